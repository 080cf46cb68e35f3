using System.Diagnostics;

namespace Engine;

/// <summary>
/// The frame loop. Each <see cref="Step"/> runs one frame: time advance, pending <c>Start</c>s, delayed calls and routines,
/// <c>Update</c>, <c>LateUpdate</c>, end-of-frame routines, deferred destroys, then the quit notifications once
/// <see cref="Application.quitRequested"/> is set.
/// The desktop drives it with real time: <c>while (!Application.quitRequested) { host.Step(frameSeconds); draw; }</c>
/// then <see cref="Shutdown"/>; it reports focus, pause and low memory through the <c>Notify…</c> methods.
/// The engine's state is process-wide: there is one world, whichever host steps it.
/// </summary>
public class EngineHost
{
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private bool m_quitDelivered;

    /// <summary>Runs after the time advance, before any <c>Start</c> of the frame (input, main-thread queues).</summary>
    public static event Action? earlyUpdate;

    /// <summary>Runs after every <c>Update</c>, before <c>LateUpdate</c> (animation).</summary>
    public static event Action? preLateUpdate;

    /// <summary>Runs after every <c>LateUpdate</c>, before the end-of-frame routines (layout, drawing lists).</summary>
    public static event Action? postLateUpdate;

    /// <summary>Raised by <see cref="Reset"/> so subsystems drop their own state.</summary>
    public static event Action? resetting;

    public EngineHost()
    {
        Time.UseRealClock(static () => s_clock.Elapsed.TotalSeconds);
    }

    /// <summary>True once the quit notifications have gone out.</summary>
    public bool hasQuit => m_quitDelivered;

    /// <summary>One frame of <paramref name="unscaledDeltaSeconds"/> seconds; the time scale applies to the scaled clock.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        Time.Advance(unscaledDeltaSeconds);
        EventRaise.Each(earlyUpdate, "EngineHost.earlyUpdate");
        World.RunStarts();
        Scheduler.RunInvokes();
        Scheduler.RunRoutines(false);
        World.RunUpdates();
        EventRaise.Each(preLateUpdate, "EngineHost.preLateUpdate");
        World.RunLateUpdates();
        EventRaise.Each(postLateUpdate, "EngineHost.postLateUpdate");
        Scheduler.RunRoutines(true);
        World.RunDeferredDestroys();
        World.Compact();
        if (Application.quitRequested)
        {
            DeliverQuit();
        }
    }

    public void NotifyFocus(bool hasFocus)
    {
        if (Application.isFocused == hasFocus)
        {
            return;
        }
        BroadcastFocus(hasFocus);
        Application.SetFocus(hasFocus);
    }

    // The lambda's closure lives in its own method: captured in the caller it would be made on every call,
    // and the desktop asks every frame.
    private void BroadcastFocus(bool hasFocus) => World.Broadcast(c => c.CallFocus(hasFocus));

    private void BroadcastPause(bool paused) => World.Broadcast(c => c.CallPause(paused));

    public void NotifyPause(bool paused)
    {
        if (Application.isPaused == paused)
        {
            return;
        }
        BroadcastPause(paused);
        Application.SetPaused(paused);
    }

    public void NotifyLowMemory()
    {
        World.Broadcast(static c => c.CallLowMemory());
        Application.RaiseLowMemory();
    }

    /// <summary>Delivers the quit notifications if they have not gone out yet (the window was closed, say) and saves changed settings.</summary>
    public void Shutdown()
    {
        Application.Quit();
        DeliverQuit();
    }

    private void DeliverQuit()
    {
        if (m_quitDelivered)
        {
            return;
        }
        m_quitDelivered = true;
        World.Broadcast(static c => c.CallQuit());
        Application.RaiseQuitting();
        StoredSettings.SaveIfChanged();
    }

    /// <summary>A fresh world: no scenes or objects, time at zero, default application and screen state, empty in-memory settings.</summary>
    public virtual void Reset()
    {
        World.Reset();
        Time.Reset();
        Application.Reset();
        Screen.Reset();
        QualitySettings.Reset();
        StoredSettings.Reset();
        m_quitDelivered = false;
        EventRaise.Each(resetting, "EngineHost.resetting");
    }
}
