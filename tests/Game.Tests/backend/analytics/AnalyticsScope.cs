/*
 * Gives an analytics test a known start, since the SDKs, the event loggers and the Async queue are
 * static and outlive a test. The constructor replaces them and begins capturing the log, and
 * Dispose clears them again. Make builds the component under test, and RecordingEventLogger stands
 * in for the backend sink. Tests sharing this state must not run at the same time.
 */
using Engine;
using Fennick.Backend;
using Fennick.Utils;
using Platform.Analytics;
using Platform.Attribution;
using Platform.Social;

namespace Game.Tests.Backend.Analytics;

/// <summary>A fresh engine and fresh SDK stand-ins; the installed event loggers are removed afterwards.</summary>
internal sealed class AnalyticsScope : IDisposable
{
    /// <summary>
    /// With analyticsStarted false the dependency check is not run, so a test can run it itself or
    /// see events kept from the SDK.
    /// </summary>
    public AnalyticsScope(bool analyticsStarted = true)
    {
        host = new HeadlessHost();
        Async.ClearForTests();
        AppAnalytics.current = new AppAnalytics();
        Attribution.current = new Attribution();
        SocialNetwork.current = new SocialNetwork();
        if (analyticsStarted)
            AppAnalytics.current.CheckAndFixDependenciesAsync(_ => { });
        log = Log.Capture();
    }

    public HeadlessHost host { get; }

    public LogCapture log { get; }

    public AppAnalytics sdk => AppAnalytics.current;

    /// <summary>A component on an inactive object, so its fields are set before it wakes.</summary>
    public static T Make<T>(Action<T> setup) where T : SceneComponent
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        setup(component);
        // The component wakes here, after setup, so by the time Make returns it has already
        // reacted to its fields.
        holder.SetActive(true);
        return component;
    }

    public void Dispose()
    {
        // A logger left behind would receive the events of later tests.
        PredefinedVarnexEvent.s_EventLogger = null;
        ParameteredVarnexEvent.s_EventLogger = null;
        AppAnalytics.current = new AppAnalytics();
        Attribution.current = new Attribution();
        SocialNetwork.current = new SocialNetwork();
        Async.ClearForTests();
        log.Dispose();
        host.Reset();
    }
}

/// <summary>Records what the backend's event sink was given.</summary>
internal sealed class RecordingEventLogger : IEventLogger
{
    public List<(string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value, string? playerId)> events { get; } = new();

    public void LogEvent(string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value, string? playerId)
        => events.Add((type, eventClass, eventObject, modifier, action, value, playerId));
}
