using Engine;
using Fennick.VarnexData;

namespace Fennick.Backend;

public partial class VarnexClient
{
    /// <summary>How long quit waits for the worker's last pass before it gives up on releasing the manager.</summary>
    public static readonly TimeSpan s_JoinTimeout = TimeSpan.FromSeconds(2);

    private Thread? m_Thread;
    private volatile bool m_Running;

    public bool isWorkerRunning => m_Thread is { IsAlive: true };

    private void StartWorker(Varnex.Manager<PlayerDocument> manager)
    {
        m_Running = true;
        VarnexSend.NoteWorkerStarting();
        var clock = workerClock;
        m_Thread = new Thread(() => Run(manager, clock)) { IsBackground = true, Name = "Varnex worker" };
        m_Thread.Start();
    }

    /// <summary>
    /// The worker loop: pump with the seconds since the last pass, then sleep the rest of the period (nothing when a
    /// pass took the whole period). It reads only its own manager reference and stops before the next pass once told.
    /// </summary>
    private void Run(Varnex.Manager<PlayerDocument> manager, IWorkerClock clock)
    {
        var warmed = false;
        var frequency = (double)clock.TicksPerSecond;
        var last = clock.NowTicks;
        while (m_Running)
        {
            var start = clock.NowTicks;
            try
            {
                manager.OnUpdate((float)((start - last) / frequency));
            }
            catch (Exception e)
            {
                LogError($"{nameof(VarnexClient)}::{nameof(Run)} {e.Message}");
            }
            last = start;
            if (!warmed)
            {
                // After the sign-in's pump, which the first document waits for, and beside the next pumps, so that no
                // answer waits for it either.
                warmed = true;
                _ = Task.Run(WarmDocumentContracts);
            }
            VarnexSend.NotePass(m_Running);
            var elapsed = (int)((clock.NowTicks - start) * 1000 / clock.TicksPerSecond);
            var sleep = k_ThreadTimeout - elapsed;
            if (sleep >= 1 && m_Running)
            {
                clock.Sleep(sleep);
            }
        }
        VarnexSend.NotePass(false);
    }

    /// <summary>
    /// Stops the worker, waits for its last pass and only then releases the manager. Inside a dispatcher drain the
    /// worker may be waiting to post, so the wait and the release move to the end of the frame.
    /// </summary>
    public void Quit()
    {
        m_Running = false;
        if (m_Thread != null && Fennick.Utils.Async.IsDrainingOnCurrentThread)
        {
            EngineHost.postLateUpdate += FinishQuitAfterDrain;
            return;
        }
        FinishQuit();
    }

    private void FinishQuitAfterDrain()
    {
        EngineHost.postLateUpdate -= FinishQuitAfterDrain;
        FinishQuit();
    }

    private void FinishQuit()
    {
        var thread = m_Thread;
        if (thread != null && thread != Thread.CurrentThread && !thread.Join(s_JoinTimeout))
        {
            // Still pumping: releasing now would pull the manager from under it.
            LogError($"{nameof(VarnexClient)}::{nameof(Quit)} the worker did not stop in time; the manager is left to it");
            return;
        }
        m_Thread = null;
        EventLogger.Uninstall(m_EventLogger);
        // A quitting game destroys none of its objects: the chat's instances go here, with the manager that made
        // them, or the next client in this process would watch its rooms on them and discover nothing.
        ObserveChats.Release();
        m_Manager?.Release();
        m_Manager = null;
        m_Settings = null;
        m_Clock = null;
        requestSender = null;
    }

    // A first read builds the JSON contracts of its record types by reflection, which takes a noticeable time; done
    // here for every type of the document, the later documents and answers find them built.
    private static void WarmDocumentContracts()
    {
        try
        {
            BackendJson.WarmContracts(typeof(PlayerDocument));
        }
        catch (Exception e)
        {
            LogError($"{nameof(VarnexClient)}::{nameof(WarmDocumentContracts)} {e.Message}");
        }
    }
}
