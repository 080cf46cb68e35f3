/*
 * Records the commands the game sends and delivers their answers later, through the pump. Sent
 * looks for a script under the command's name and, if there is one, queues DeliverAnswer;
 * otherwise the send waits until a test calls Answer. DeliverAnswer creates the response and error
 * objects, runs the matching callbacks and then ends those objects' lives. The lists and flags are
 * guarded by m_lock, which is not held around the callback loop.
 */
namespace Fennick.TestFixtures.Backend;

public sealed unsafe partial class FakeVarnex
{
    private readonly Dictionary<string, FakeAnswer> m_scripts = new();
    private readonly List<FakeSend> m_sends = new();
    private int m_answersDelivered;

    /// <summary>Every later send of the command by this name is answered so, in the pump after the send.</summary>
    public void Script(string command, FakeAnswer answer)
    {
        lock (m_lock)
        {
            m_scripts[command] = answer;
        }
    }

    public IReadOnlyList<FakeSend> Sends
    {
        get
        {
            lock (m_lock)
            {
                // A snapshot, so a test can enumerate it while further sends arrive; the FakeSend
                // objects in it are shared and still change.
                return m_sends.ToArray();
            }
        }
    }

    /// <summary>Sends whose answer has not been delivered yet, scheduled or not.</summary>
    public IReadOnlyList<FakeSend> Unanswered
    {
        get
        {
            lock (m_lock)
            {
                return m_sends.Where(s => !s.Answered).ToArray();
            }
        }
    }

    /// <summary>Answers delivered to the game (each reaching every callback registered on its command).</summary>
    public int AnswersDelivered => Volatile.Read(ref m_answersDelivered);

    /// <summary>Answers a send that had no script, in the next pump.</summary>
    public void Answer(FakeSend send, FakeAnswer answer)
    {
        lock (m_lock)
        {
            send.Answer = answer;
        }
        Enqueue(() => DeliverAnswer(send, answer));
    }

    private object? Sent(FakeCall call, string? payload)
    {
        var command = Use(call.EntryPoint, call.Args[0], FakeObjectKind.Command);
        if (command == null)
        {
            return false;
        }
        var send = new FakeSend(command, call.EntryPoint, payload, call.Args, call.ThreadId);
        FakeAnswer? answer = null;
        lock (m_lock)
        {
            if (Recording)
            {
                m_sends.Add(send);
            }
            // The script is looked up at send time, so a later Script call does not alter a send
            // already queued. The null check is needed because a dictionary rejects a null key.
            if (command.Name != null && m_scripts.TryGetValue(command.Name, out answer))
            {
                send.Answer = answer;
            }
        }
        if (answer != null)
        {
            Enqueue(() => DeliverAnswer(send, answer));
        }
        return true;
    }

    private void DeliverAnswer(FakeSend send, FakeAnswer answer)
    {
        var response = NewObject(FakeObjectKind.ResponseData, send.Name);
        Set(response, "Json", answer.Json);
        FakeObject? error = null;
        if (!answer.Succeeds)
        {
            error = NewObject(FakeObjectKind.Error, send.Name);
            Set(error, "Code", answer.Code);
            Set(error, "Repeatable", answer.Repeatable);
            Set(error, "HandledInternally", answer.HandledInternally);
        }
        lock (m_lock)
        {
            // Set before the callbacks run, so a callback that reads Unanswered no longer finds
            // this send.
            send.Answered = true;
        }
        var kind = answer.Succeeds ? "CommandSuccess" : "CommandFail";
        // With no matching registration the loop does nothing, yet the answer still counts as
        // delivered.
        foreach (var registration in RegistrationsOf(send.Command, kind))
        {
            if (answer.Succeeds)
            {
                Invoke(send.Command, registration,
                    () => ((delegate* unmanaged<ulong, nint, void>)registration.Function)(registration.Id, response.Handle));
            }
            else
            {
                Invoke(send.Command, registration,
                    () => ((delegate* unmanaged<ulong, nint, nint, void>)registration.Function)(registration.Id, response.Handle, error!.Handle));
            }
        }
        // Counted after the callbacks, so a callback reading AnswersDelivered does not yet see its
        // own answer.
        Interlocked.Increment(ref m_answersDelivered);
        // The answer and the error handed to the callbacks live only while they run.
        lock (m_lock)
        {
            response.Alive = false;
            if (error != null)
            {
                error.Alive = false;
            }
            // When nothing is recorded, the finished objects are also dropped from the table,
            // which keeps long runs from growing it.
            if (!Recording)
            {
                m_objects.Remove(response.Handle);
                if (error != null)
                {
                    m_objects.Remove(error.Handle);
                }
                // A command created through Varnex_BaseCommand_BaseCommand has a "Type" and goes
                // with its answer; one without it stays available for later sends.
                if (send.Command.Get("Type") != null)
                {
                    m_objects.Remove(send.Command.Handle);
                }
            }
        }
    }
}
