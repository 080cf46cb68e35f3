using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server;

/// <summary>
/// Commands run in batches: the commands of one pump share a transaction, each under a savepoint of its own, so one
/// full sync stores them all. A command that fails is rolled back to its savepoint alone. Nothing of a batch counts
/// before its commit: the documents go out after it, and when the storage loses the transaction (at a step or at
/// the commit) every command of it that had succeeded fails as unable to connect.
/// </summary>
internal sealed partial class LocalBackend
{
    private const string Savepoint = "SAVEPOINT command";
    private const string ReleaseSavepoint = "RELEASE command";
    private const string RollbackToSavepoint = "ROLLBACK TO command";

    // The batch's open transaction, the index of its first outcome, and what it changes once it commits.
    private SqliteTransaction? m_transaction;
    private int m_transactionFirst;
    private long m_transactionDelivered;
    private long m_transactionChanges;
    private readonly List<DocumentEvent?> m_uncommitted = new();

    private readonly CommandRequest[] m_single = new CommandRequest[1];
    private readonly List<CommandOutcome> m_singleOutcome = new(1);

    /// <summary>One command in a batch of its own.</summary>
    public CommandOutcome Execute(CommandRequest request)
    {
        m_single[0] = request;
        m_singleOutcome.Clear();
        try
        {
            Execute(m_single, m_singleOutcome);
        }
        finally
        {
            m_single[0] = null!;
        }
        return m_singleOutcome[0];
    }

    /// <summary>Runs the commands in order as one batch; their outcomes are added to <paramref name="outcomes"/> in the same order.</summary>
    public void Execute(IReadOnlyList<CommandRequest> requests, List<CommandOutcome> outcomes)
    {
        m_uncommitted.Clear();
        try
        {
            for (var i = 0; i < requests.Count; i++)
            {
                outcomes.Add(Run(requests[i], outcomes));
            }
            Commit(outcomes);
        }
        finally
        {
            if (m_transaction != null)
            {
                // Something escaped before the commit: nothing of the batch is stored.
                Lose(outcomes);
            }
        }
    }

    private CommandOutcome Run(CommandRequest request, List<CommandOutcome> outcomes)
    {
        if (Unavailable)
        {
            return CommandOutcome.Failure(ErrorCodes.CannotConnect, repeatable: true);
        }
        if (!KeyAccepted || Account == null)
        {
            return CommandOutcome.Failure(ErrorCodes.ApplicationInvalid);
        }
        var handler = Table.Find(request);
        if (handler == null)
        {
            m_log(LogLevels.Basic, $"Varnex.Local: unknown command \"{request.Name}\"");
            return CommandOutcome.Failure(ErrorCodes.CommandNotFound);
        }
        if (m_logs(LogLevels.Detailed))
        {
            m_log(LogLevels.Detailed, $"Varnex.Local: command \"{request.Name}\"");
        }
        JToken? payload = null;
        if (!string.IsNullOrWhiteSpace(request.Payload))
        {
            try
            {
                using var reader = JsonText.Reader(request.Payload);
                payload = JToken.ReadFrom(reader);
                while (reader.Read())
                {
                    if (reader.TokenType != JsonToken.Comment)
                    {
                        throw new JsonReaderException("text after the JSON value");
                    }
                }
            }
            catch (JsonReaderException e)
            {
                m_log(LogLevels.Basic, $"Varnex.Local: the payload of \"{request.Name}\" is not JSON: {e.Message}");
                return CommandOutcome.Failure(ErrorCodes.JsonMalformed);
            }
        }
        CommandContext context;
        DocumentEvent? saved = null;
        long revision;
        var inSavepoint = false;
        try
        {
            var store = Store;
            if (m_transaction == null)
            {
                m_transaction = store.Database.Begin();
                m_transactionFirst = outcomes.Count;
                m_transactionDelivered = m_deliveredRevision;
                m_transactionChanges = store.Database.TotalChanges;
            }
            store.Database.Statement(Savepoint).Run();
            inSavepoint = true;
            var now = Clock.NowMillis;
            (var document, revision) = Document(store, m_transaction, now);
            m_cache = null;
            context = new CommandContext
            {
                Backend = this,
                Request = request,
                Account = Account,
                Document = document,
                Transaction = m_transaction,
                Now = now,
                Payload = payload,
            };
            handler(context);
            if (context.Deleted)
            {
                store.Delete(m_transaction, Account);
            }
            else if (context.Changed)
            {
                saved = DocumentEvent.Pooled(store.SaveDocument(m_transaction, Account, context.Document, revision + 1, now), context.SessionChanged);
            }
            store.Database.Statement(ReleaseSavepoint).Run();
            inSavepoint = false;
            saved ??= context.Resend && !context.Deleted ? new DocumentEvent(AccountStore.Compact(context.Document), context.SessionChanged) : null;
            if (!context.Deleted && (context.Changed || (!context.Touched && context.Document == document)))
            {
                m_cache = (Account, context.Changed ? revision + 1 : revision, context.Document);
            }
        }
        catch (CommandFailure failure)
        {
            saved?.Release();
            Undo(inSavepoint, request, outcomes);
            m_log(LogLevels.Detailed, $"Varnex.Local: \"{request.Name}\" refused ({failure.Code}): {failure.Message}");
            return CommandOutcome.Failure(failure.Code);
        }
        catch (SqliteException e) when (StorageErrors.CannotBeUsed(e))
        {
            saved?.Release();
            Undo(inSavepoint, request, outcomes);
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.Execute: \"{request.Name}\" failed: the storage cannot be used ({e.Message}); answered as unable to connect");
            return CommandOutcome.Failure(ErrorCodes.CannotConnect, repeatable: true);
        }
        catch (Exception e)
        {
            // Whatever a rule throws, this command alone fails; the pump answers every other one.
            saved?.Release();
            Undo(inSavepoint, request, outcomes);
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.Execute: \"{request.Name}\" failed: {e.GetType().Name}: {e.Message}");
            return CommandOutcome.Failure(ErrorCodes.UnknownFromServer, Table.FaultsRepeatable(request));
        }
        if (context.Changed || context.Resend)
        {
            m_deliveredRevision = context.Changed ? revision + 1 : revision;
        }
        if (context.Deleted || saved != null)
        {
            // none stands for the deletion
            m_uncommitted.Add(context.Deleted ? null : saved);
        }
        var answer = context.Answer;
        if (Options.MisreportChanges)
        {
            answer["gold"] = (answer.Value<long?>("gold") ?? 0) + 1;
        }
        return CommandOutcome.Success(context.AnswerNull ? "null" : AccountStore.Compact(answer));
    }

    /// <summary>Takes a failed command back to its savepoint; when that cannot be done, the whole transaction goes.</summary>
    private void Undo(bool inSavepoint, CommandRequest request, List<CommandOutcome> outcomes)
    {
        if (m_transaction == null)
        {
            return;
        }
        var database = Store.Database;
        var undone = !inSavepoint;
        if (inSavepoint && database.InTransaction)
        {
            try
            {
                database.Statement(RollbackToSavepoint).Run();
                database.Statement(ReleaseSavepoint).Run();
                undone = true;
            }
            catch (SqliteException e)
            {
                m_log(LogLevels.Detailed, $"Varnex.Local.Server.LocalBackend.Execute: \"{request.Name}\" rollback: {e.Message}");
            }
        }
        // A full disk or an I/O error makes SQLite roll the whole transaction back itself.
        if (!undone || !database.InTransaction)
        {
            Lose(outcomes);
        }
    }

    private void Commit(List<CommandOutcome> outcomes)
    {
        if (m_transaction == null)
        {
            return;
        }
        var database = Store.Database;
        try
        {
            m_transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.Execute: the commit failed ({e.Message})");
            Lose(outcomes);
            return;
        }
        var wrote = database.TotalChanges != m_transactionChanges;
        m_transaction.Dispose();
        m_transaction = null;
        if (wrote)
        {
            Feed.MarkWritten();
        }
        foreach (var document in m_uncommitted)
        {
            if (document == null)
            {
                m_log(LogLevels.Basic, $"Varnex.Local: the account {Account} was deleted");
            }
            else
            {
                Outbox.Add(document);
            }
        }
        m_uncommitted.Clear();
    }

    /// <summary>The open transaction is rolled back: every command of it that had succeeded fails, its documents stay unsent.</summary>
    private void Lose(List<CommandOutcome> outcomes)
    {
        var lost = 0;
        for (var i = m_transactionFirst; i < outcomes.Count; i++)
        {
            if (outcomes[i].Ok)
            {
                outcomes[i] = CommandOutcome.Failure(ErrorCodes.CannotConnect, repeatable: true);
                lost++;
            }
        }
        if (lost > 0)
        {
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.Execute: the storage rolled back {lost} command(s) of the batch; answered as unable to connect");
        }
        foreach (var document in m_uncommitted)
        {
            document?.Release();
        }
        m_uncommitted.Clear();
        m_cache = null;
        m_deliveredRevision = m_transactionDelivered;
        var transaction = m_transaction;
        m_transaction = null;
        try
        {
            if (transaction != null && Store.Database.InTransaction)
            {
                transaction.Rollback();
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            m_log(LogLevels.Detailed, $"Varnex.Local.Server.LocalBackend.Execute: rollback: {e.Message}");
        }
        finally
        {
            try
            {
                transaction?.Dispose();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                m_log(LogLevels.Detailed, $"Varnex.Local.Server.LocalBackend.Execute: rollback: {e.Message}");
            }
        }
    }

    /// <summary>The stored document (the cached one while its revision is current) and its revision.</summary>
    private (JObject Document, long Revision) Document(AccountStore store, SqliteTransaction transaction, long now)
    {
        var account = Account!;
        if (store.Revision(transaction, account) is not { } revision)
        {
            return (CreateAccount(store, transaction, account, "", now), 1);
        }
        if (m_cache is { } cached && cached.Account == account && cached.Revision == revision)
        {
            return (cached.Document, revision);
        }
        return (store.LoadDocument(transaction, account)!.Value.Document, revision);
    }
}
