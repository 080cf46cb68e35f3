using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// The commands of one pump share a transaction with a savepoint each: what a failing one did is undone alone, what
/// the storage loses fails as unable to connect, and no answer leaves before the commit. Read back from the file
/// through a connection of the test's own.
/// </summary>
public unsafe class BatchTests
{
    private static string s_path = "";
    private static (long Revision, string Document, string? Setting)? s_seenAtFirstAnswer;

    private static (long Revision, string Document, string? Setting) ReadFile()
    {
        using var connection = new SqliteConnection($"Data Source={s_path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT revision, document, (SELECT value FROM settings WHERE key = 'test-written') FROM accounts";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        return (reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2));
    }

    [UnmanagedCallersOnly]
    private static void OnFirstAnswer(ulong id, nint response)
    {
        // What another process sees at the moment the answer arrives.
        s_seenAtFirstAnswer = ReadFile();
        ((delegate* unmanaged<ulong, nint, void>)&Harness.OnSuccess)(id, response);
    }

    private static LocalBackend Started(Harness harness)
    {
        harness.Start();
        Harness.Pump(0);
        s_path = Path.Combine(harness.Directory, DataLocation.DatabaseName);
        s_seenAtFirstAnswer = null;
        Harness.Reset();
        return Varnex.Abi.Exports.Library.Backend;
    }

    /// <summary>Changes the document and a stored row, then fails the way <paramref name="fail"/> says.</summary>
    private static void AddWritingRule(LocalBackend backend, string name, Action<CommandContext> fail)
        => backend.Table.AddNamed(name, c =>
        {
            c.Document["gold"] = 777_777;
            c.Changed = true;
            c.Backend.Store.PutSetting("test-written", name, c.Transaction);
            fail(c);
        });

    [Fact]
    public void AFailingCommandInAPumpIsRolledBackAloneAndEveryAnswerComesAfterTheOneCommit()
    {
        using var harness = new Harness();
        var backend = Started(harness);
        AddWritingRule(backend, "test-refused", _ => throw new CommandFailure(ErrorCodes.ValidationFailedFromServer, "refused after writing"));
        var revision = ReadFile().Revision;

        var text = Harness.Text("setcharacters");
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(text, 1);
        NativeMemory.Free(text);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, 1, &OnFirstAnswer, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, 1, &Harness.OnFail, 0);
        var payload = Harness.Text("{\"chars\": [1]}");
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, payload, 1);
        NativeMemory.Free(payload);
        var refused = Harness.Send("test-refused", "{}");
        var last = Harness.Send("setlocation", "{\"loc\": \"Farmland\"}");

        Harness.Pump();

        Assert.Equal(ErrorCodes.ValidationFailedFromServer, Harness.Failures[refused]);
        Assert.True(Harness.Answers.ContainsKey(1) && Harness.Answers.ContainsKey(last));
        // Already at the first answer, the file holds both successful commands and nothing of the refused one.
        var (seenRevision, seenDocument, seenSetting) = s_seenAtFirstAnswer!.Value;
        Assert.Equal(revision + 2, seenRevision);
        var stored = JObject.Parse(seenDocument);
        Assert.Equal("[1]", stored["mtchStp"]!["chars"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("Farmland", stored["mtchStp"]!["loc"]!.Value<string>());
        Assert.NotEqual(777_777, stored["gold"]!.Value<long>());
        Assert.Null(seenSetting);
        // One document per change, in order, the last one as stored.
        Assert.Equal(2, Harness.Documents.Count);
        Assert.True(JToken.DeepEquals(stored, Harness.LastDocument()));
    }

    [Fact]
    public void WhenTheStorageEndsTheTransactionTheEarlierCommandsOfItsBatchFailRepeatablyAndTheLaterOnesAreStored()
    {
        using var harness = new Harness();
        var backend = Started(harness);
        // What SQLite does itself on a full disk or an I/O error: the whole transaction is rolled back.
        AddWritingRule(backend, "test-storage-lost", c =>
        {
            c.Backend.Store.Database.Statement("ROLLBACK").Run();
            throw new SqliteException("disk I/O error", 10);
        });
        var revision = ReadFile().Revision;

        var before = Harness.Send("setcharacters", "{\"chars\": [1]}");
        var lost = Harness.Send("test-storage-lost", "{}");
        var after = Harness.Send("setcharacters", "{\"chars\": [2]}");
        Harness.Pump();

        Assert.Equal(ErrorCodes.CannotConnect, Harness.Failures[before]);
        Assert.True(Harness.Repeatable[before]);
        Assert.Equal(ErrorCodes.CannotConnect, Harness.Failures[lost]);
        Assert.True(Harness.Answers.ContainsKey(after));
        var (storedRevision, document, setting) = ReadFile();
        Assert.Equal(revision + 1, storedRevision);
        Assert.Equal("[2]", JObject.Parse(document)["mtchStp"]!["chars"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Null(setting);
        Assert.Equal(document, Assert.Single(Harness.Documents));
        Assert.Contains(Harness.Lines, l => l.Contains("rolled back 1 command(s) of the batch", StringComparison.Ordinal));
    }

    [Fact]
    public void ACommitThatFailsFailsEveryCommandOfItsBatchStoresNoneAndTheNextPumpWorks()
    {
        using var harness = new Harness();
        var backend = Started(harness);
        // A foreign key checked only at the commit: a post in a room that does not exist.
        AddWritingRule(backend, "test-fails-at-commit", c =>
        {
            c.Backend.Store.Database.Execute("PRAGMA defer_foreign_keys = ON", c.Transaction);
            c.Backend.Store.Database.Execute(
                "INSERT INTO posts (room, idx, author, time, body, seq) VALUES ('no such room', 1, 'nobody', 0, '', -1)", c.Transaction);
        });
        var (revision, document, _) = ReadFile();

        var ids = new[]
        {
            Harness.Send("setcharacters", "{\"chars\": [1]}"),
            Harness.Send("test-fails-at-commit", "{}"),
            Harness.Send("setlocation", "{\"loc\": \"Farmland\"}"),
        };
        Harness.Pump();

        Assert.All(ids, id => Assert.Equal(ErrorCodes.CannotConnect, Harness.Failures[id]));
        Assert.All(ids, id => Assert.True(Harness.Repeatable[id]));
        Assert.Empty(Harness.Answers);
        Assert.Empty(Harness.Documents);
        Assert.Equal((revision, document, (string?)null), ReadFile());
        Assert.Contains(Harness.Lines, l => l.Contains("the commit failed", StringComparison.Ordinal));

        var again = Harness.Send("setcharacters", "{\"chars\": [2]}");
        Harness.Pump();
        Assert.True(Harness.Answers.ContainsKey(again));
        Assert.Equal(revision + 1, ReadFile().Revision);
        Assert.Equal("[2]", Harness.LastDocument()["mtchStp"]!["chars"]!.ToString(Newtonsoft.Json.Formatting.None));
    }
}
