/*
 * Carries out one turn of the library's work. Pump admits a single caller and PumpOnce runs the
 * steps in a fixed order: pending deliveries, sign-in, commands, blobs and rewards, then events,
 * social feed and console. Each step follows one pattern: copy or take what is due from the shared
 * state under m_lock, leave the lock, then call the backend and the game's callbacks. Work that a
 * callback adds to a queue already drained therefore waits for a later pump. The list fields are
 * scratch space owned by the running pump and rely on Pump's guard instead of the lock.
 */
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Modules;

namespace Varnex.Local.Boundary;

/// <summary>
/// The pump: every callback is delivered from here, on the calling thread, never under the library's lock. One pump
/// at a time; a pump called from inside a callback (or from a second thread meanwhile) returns at once.
/// </summary>
internal sealed unsafe partial class LocalLibrary
{
    /// <summary>
    /// The backend's clock as of the latest pump. Commands are stamped with it and their age is
    /// measured against it, so it stands still between pumps and both sides of the subtraction use
    /// the same clock.
    /// </summary>
    private long m_backendPumpMillis;
    /// <summary>
    /// Together with m_reopenPending this asks OpenSession for a sign-in at the next pump; both are
    /// read and cleared there under the lock.
    /// </summary>
    private bool m_startPending;
    private bool m_reopenPending;
    /// <summary>
    /// Null until OpenSession has run; afterwards the backend's account as of the last sign-in.
    /// SendCommands passes on no nickname change while it is null.
    /// </summary>
    private string? m_playerId;
    /// <summary>
    /// The nickname the backend is known to hold. SendCommands compares the settings with it, so it
    /// must be updated along with the settings whenever the stored name wins, or the same name
    /// would be sent back.
    /// </summary>
    private string? m_nickSent;

    private void Pump(float seconds)
    {
        // The exchange tests and takes the flag in one step, so two threads can't both get in. The
        // loser doesn't wait: waiting inside a callback would deadlock on the pump that is running
        // that callback.
        if (Interlocked.Exchange(ref m_pumping, 1) == 1)
        {
            return;
        }
        try
        {
            PumpOnce(seconds);
        }
        finally
        {
            // Released in a finally, because a step that throws would otherwise leave the flag at
            // 1 and turn every later pump into a no-op.
            Volatile.Write(ref m_pumping, 0);
        }
    }

    private void PumpOnce(float seconds)
    {
        // Time moves first, so that the copy taken below, and all ages computed from it in this
        // pump, include the seconds just passed.
        m_backend.Advance(seconds);
        lock (m_lock)
        {
            m_backendPumpMillis = m_backend.PumpMillis;
        }
        // The order matters: sign-in precedes the commands, and events come after commands, blobs
        // and rewards, so whatever those steps leave in the backend's outbox is delivered in this
        // same pump, after the command answers.
        RunPending();
        OpenSession();
        SendCommands();
        WriteBlobs();
        ClaimRewards();
        m_backend.Tick();
        m_backend.FollowStoredDocument();
        DeliverEvents();
        DeliverSocial();
        DeliverConsole();
    }

    private void RunPending()
    {
        Action[] due;
        lock (m_lock)
        {
            if (m_pending.Count == 0)
            {
                return;
            }
            // Copied and cleared under the lock, then run outside it. A delivery that adds another
            // pending one doesn't extend this loop; the new one runs at the next pump.
            due = m_pending.ToArray();
            m_pending.Clear();
        }
        foreach (var delivery in due)
        {
            delivery();
        }
    }

    /// <summary>After a start (or a change of account): sign in, then the start callback and the identifier state.</summary>
    private void OpenSession()
    {
        LocalManager? manager;
        string? key, social, nick;
        bool first;
        lock (m_lock)
        {
            if (!m_startPending && !m_reopenPending)
            {
                return;
            }
            // Must be read before the flags are cleared. If a start and a change of account are
            // both pending, one sign-in serves both and it counts as the first start.
            first = m_startPending;
            // Cleared before the sign-in, not after it, so a request made while Start or a
            // callback runs survives for the next pump.
            m_startPending = m_reopenPending = false;
            manager = m_manager;
            key = m_settings?.SecretKey;
            social = m_settings?.GooglePlayIdentifier;
            nick = m_settings?.Nick ?? "";
        }
        var accepted = m_backend.Start(key, social, nick);
        // The nickname is the account's: one stored earlier is what the library holds from now on.
        var stored = accepted ? m_backend.StoredNick() : "";
        lock (m_lock)
        {
            m_playerId = m_backend.Account;
            // A stored name replaces the one in the settings, and m_nickSent gets the same value.
            // With "A" in the settings and "B" stored, both become "B" and SendCommands sees no
            // change to send; with nothing stored, "A" stays and counts as sent.
            if (stored.Length > 0 && m_settings != null)
            {
                m_settings.Nick = stored;
            }
            m_nickSent = stored.Length > 0 ? stored : nick;
        }
        // The start callback runs even when the backend did not accept the sign-in, but only for a
        // first start. A change of account is reported through the identifier state alone.
        if (first && manager is { OnStart: not 0 })
        {
            var sender = Add(new LocalRequestSender());
            ((delegate* unmanaged<nint, void>)manager.OnStart)(sender.Handle);
        }
        if (!accepted || m_session == null)
        {
            return;
        }
        // One unmanaged copy serves all registrations and is freed after the loop, so a callback
        // that needs the text later has to copy it.
        var text = Utf8.Alloc(m_playerId);
        try
        {
            // Loaded 0 at the first start, Changed 2 when another account took over.
            foreach (var registration in Due(m_session.PlayerIdentifierState))
            {
                ((delegate* unmanaged<ulong, int, byte*, void>)registration.Function)(registration.Id, first ? 0 : 2, text);
            }
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(text);
        }
    }

    // Reused by every pump (one pump at a time), so a pump with nothing due allocates nothing.
    private readonly List<QueuedCommand> m_due = new();
    private readonly List<QueuedCommand> m_expired = new();
    /// <summary>
    /// Outcomes are collected here and handed out only when all batches are done, so no answer runs
    /// while commands are still being executed.
    /// </summary>
    private readonly List<(LocalCommand Command, CommandOutcome Outcome)> m_answers = new();
    /// <summary>
    /// Within a batch, entry n of m_outcomes belongs to entry n of m_requests; SendCommands pairs
    /// them by position only.
    /// </summary>
    private readonly List<CommandRequest> m_requests = new();
    private readonly List<CommandOutcome> m_outcomes = new();

    /// <summary>
    /// Works in stages: pick the due and expired commands under the lock, pass on a changed
    /// nickname, execute the due ones in batches, and finally answer everything. Each command taken
    /// off the queue ends in exactly one of the two lists and gets one answer.
    /// </summary>
    private void SendCommands()
    {
        var due = m_due;
        var expired = m_expired;
        due.Clear();
        expired.Clear();
        bool started;
        int batchSize;
        string? nick = null;
        lock (m_lock)
        {
            started = m_manager is { Started: true };
            var paused = m_manager is { Paused: true };
            var now = m_backendPumpMillis;
            // Before a start the whole queue is taken, ignoring delay and pause, and fails below
            // with CannotConnect instead of waiting.
            if (!started)
            {
                due.AddRange(m_queue);
                m_queue.Clear();
            }
            else if (!paused)
            {
                // Consumed only when not paused, so a flush requested during a pause takes effect
                // in the first pump after it.
                var flush = m_flushRequested;
                m_flushRequested = false;
                // One forced command flushes the whole queue, not just itself; commands queued
                // ahead of it thus still go out ahead of it.
                for (var i = 0; i < m_queue.Count && !flush; i++)
                {
                    flush = m_queue[i].Force;
                }
                TakeWhere(m_queue, due, flush ? -1 : Options.FlushDelayMillis, now);
            }
            // Looks only at what is still queued, so a command that is due in this pump is sent,
            // not timed out. Zero turns expiry off. With a timeout of 5000, a command stamped 1000
            // during a pause expires in the first pump whose clock reads 6000 or more.
            var timeout = m_settings?.Timeout ?? 0;
            if (timeout > 0)
            {
                TakeWhere(m_queue, expired, timeout, now);
            }
            // Zero means no limit: with int.MaxValue everything due goes into a single batch.
            batchSize = m_settings is { MaxCommandsInBatch: > 0 } settings ? (int)settings.MaxCommandsInBatch : int.MaxValue;
            if (m_settings != null && m_settings.Nick != m_nickSent && m_playerId != null)
            {
                // Marked as sent under the lock before the call is made, so each change is passed
                // on once.
                m_nickSent = nick = m_settings.Nick;
            }
        }
        // Stands before the early return, since a nickname change has to go out even when no
        // command is due, and ahead of any commands that are.
        if (nick != null)
        {
            m_backend.SetNick(nick);
        }
        if (due.Count == 0 && expired.Count == 0)
        {
            return;
        }
        var answers = m_answers;
        answers.Clear();
        var renamed = false;
        if (!started)
        {
            foreach (var queued in due)
            {
                Console(LogLevels.Basic, $"Varnex.Local: command \"{queued.Request.Name}\" failed: the library has not been started");
                answers.Add((queued.Command, CommandOutcome.Failure(ErrorCodes.CannotConnect)));
            }
        }
        else
        {
            var requests = m_requests;
            for (var first = 0; first < due.Count; first += batchSize)
            {
                BeforeSend();
                // Added as long, because first plus int.MaxValue could overflow an int. Five due
                // commands with a batch size of 2 give the ranges 0 to 2, 2 to 4 and 4 to 5, end
                // excluded.
                var end = (int)Math.Min((long)first + batchSize, due.Count);
                requests.Clear();
                for (var i = first; i < end; i++)
                {
                    // Goes by the command's name, not its outcome; the stored nickname is read
                    // again even if the rename failed.
                    renamed |= due[i].Request.Name == "editnick";
                    requests.Add(due[i].Request);
                }
                Execute(requests, m_outcomes);
                for (var i = first; i < end; i++)
                {
                    // Outcomes are numbered from the start of the batch, while i runs over all due
                    // commands, hence the subtraction.
                    answers.Add((due[i].Command, m_outcomes[i - first]));
                }
            }
            requests.Clear();
            m_outcomes.Clear();
        }
        // a rename is the account's: the library's nickname follows it before the answer and the next document
        if (renamed)
        {
            var stored = m_backend.StoredNick();
            lock (m_lock)
            {
                if (stored.Length > 0 && m_settings != null)
                {
                    m_settings.Nick = m_nickSent = stored;
                }
            }
        }
        foreach (var queued in expired)
        {
            Console(LogLevels.Basic, $"Varnex.Local: command \"{queued.Request.Name}\" timed out");
            // An expired command never reached the backend, and its outcome is flagged repeatable.
            answers.Add((queued.Command, CommandOutcome.Failure(ErrorCodes.Timeout, repeatable: true)));
        }
        due.Clear();
        expired.Clear();
        for (var i = 0; i < answers.Count; i++)
        {
            Answer(answers[i].Command, answers[i].Outcome);
        }
        answers.Clear();
    }

    /// <summary>Moves the commands queued at least <paramref name="age"/> ago (all of them for a negative age), in order.</summary>
    private static void TakeWhere(List<QueuedCommand> queue, List<QueuedCommand> into, long age, long now)
    {
        // Compacts the queue in place. kept never runs ahead of i, so no unread entry is
        // overwritten. With an age of 100 and waits of 120, 40 and 200, the first and third move
        // to the other list, the second slides to index 0, and the last two slots are cut off.
        var kept = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            var queued = queue[i];
            if (age < 0 || now - queued.QueuedAt >= age)
            {
                into.Add(queued);
            }
            else
            {
                queue[kept++] = queued;
            }
        }
        queue.RemoveRange(kept, queue.Count - kept);
    }

    /// <summary>
    /// One batch's outcomes, in order (one transaction, answered after its commit); whatever escapes the server fails
    /// the batch, so the pump still answers every command.
    /// </summary>
    private void Execute(List<CommandRequest> requests, List<CommandOutcome> outcomes)
    {
        outcomes.Clear();
        try
        {
            m_backend.Execute(requests, outcomes);
        }
        catch (Exception e)
        {
            Console(LogLevels.Basic, $"Varnex.Local.Boundary.LocalLibrary.Execute: a batch of {requests.Count} command(s) failed: {e.GetType().Name}: {e.Message}");
            // Drops outcomes added before the exception. If three requests yield one outcome and
            // then throw, the caller still finds three entries, all failures, which its indexing
            // by position depends on.
            outcomes.Clear();
            foreach (var _ in requests)
            {
                outcomes.Add(CommandOutcome.Failure(ErrorCodes.UnknownFromServer));
            }
        }
    }

    private void BeforeSend()
    {
        var function = m_manager?.OnBeforeSend ?? 0;
        if (function == 0)
        {
            return;
        }
        // The request object has a handle only while the callback runs; the game can't use it
        // afterwards. SendCommands calls this once per batch, not per command.
        var request = Add(new LocalRequestData());
        try
        {
            ((delegate* unmanaged<nint, void>)function)(request.Handle);
        }
        finally
        {
            Remove(request);
        }
    }

    private readonly List<BackendEvent> m_events = new();

    /// <summary>Module, subscription, blob, document, in that order; within a kind, as they arose.</summary>
    private void DeliverEvents()
    {
        var events = m_events;
        events.Clear();
        // Only the module events need an open, available session. The outbox below is drained in
        // any case, and a failed read is logged without holding it back.
        if (m_backend.Account is { } account && m_backend.SessionOpen && !m_backend.Unavailable)
        {
            try
            {
                m_backend.Modules.TakeEvents(account, events);
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                Console(LogLevels.Basic, $"Varnex.Local.Boundary.LocalLibrary.DeliverEvents: the data modules cannot be read: {e.Message}");
            }
        }
        // Moved out before the first callback, so events that arise during delivery stay in the
        // outbox for the next pump and the list isn't altered while it is looped over.
        events.AddRange(m_backend.Outbox);
        m_backend.Outbox.Clear();
        if (events.Count == 0)
        {
            return;
        }
        var sessionChanged = false;
        foreach (var found in events)
        {
            sessionChanged |= found is DocumentEvent { SessionChanged: true };
        }
        if (sessionChanged)
        {
            // Added before the passes below, so that after a session change the game gets the
            // session's blob values ahead of the document that announces it.
            events.AddRange(SessionBlobs());
        }
        foreach (var found in events)
        {
            if (found is ModuleEvent module)
            {
                DeliverModule(module);
            }
        }
        // Warnings have a pass of their own, between the module events and the channel events.
        foreach (var found in events)
        {
            if (found is WarningEvent warning)
            {
                DeliverWarning(warning);
            }
        }
        foreach (var found in events)
        {
            if (found is ChannelEvent channel)
            {
                DeliverChannel(channel);
            }
        }
        foreach (var found in events)
        {
            if (found is BlobEvent blob)
            {
                DeliverBlobValue(blob);
            }
        }
        foreach (var found in events)
        {
            if (found is DocumentEvent document)
            {
                DeliverDocument(document);
            }
        }
        events.Clear();
    }

    private void DeliverDocument(DocumentEvent document)
    {
        var function = m_manager?.OnDataUpdate ?? 0;
        if (function == 0)
        {
            // The document has to be released on both paths, with or without a callback. On the
            // other path its text is read first, since the release follows directly.
            document.Release();
            return;
        }
        var text = Utf8.Alloc(document.Text);
        document.Release();
        try
        {
            ((delegate* unmanaged<byte*, int, void>)function)(text, document.SessionChanged ? 1 : 0);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(text);
        }
    }

    private void DeliverChannel(ChannelEvent channel)
    {
        // An array made under the lock, so callbacks may create or release instances while the
        // loop below runs. Only active instances whose channel matches exactly are included; with
        // none, the event is dropped.
        LocalSubscriptionInstance[] listeners;
        lock (m_lock)
        {
            listeners = m_objects.Values.OfType<LocalSubscriptionInstance>()
                .Where(i => i.Active && i.OnEvent != 0 && i.Channel == channel.Channel)
                .ToArray();
        }
        if (listeners.Length == 0)
        {
            return;
        }
        var text = Utf8.Alloc(channel.Json);
        try
        {
            foreach (var instance in listeners)
            {
                ((delegate* unmanaged<nint, byte*, void>)instance.OnEvent)(instance.Reference, text);
            }
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(text);
        }
    }
}
