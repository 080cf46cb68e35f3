using System.Globalization;
using Engine;
using Fennick.Utils;

namespace Fennick.Backend;

/// <summary>
/// The one observation of the matchmaking channel. Every start and stop begins a new generation, so an event that
/// was posted to the main thread before a stop never reaches the search that comes after it.
/// </summary>
public static class ObserveMatchmaking
{
    private static ObserveMatchmakingFactory? s_Factory;
    private static ObserveMatchmakingInstance? s_Subscription;
    private static Action<ObserveMatchmakingInstance.MatchData?>? s_PendingOnMatchCallback;
    private static int s_Generation;

    public static bool isObserving => s_Subscription != null;

    public static void Start(Action<ObserveMatchmakingInstance.MatchData?> callback)
    {
        var factory = Factory();
        try
        {
            if (s_Subscription != null)
            {
                throw new InvalidOperationException("Already observing");
            }
            var generation = ++s_Generation;
            var instance = factory.Create();
            instance.GetOnMatchDispatcher().Register(data => OnMatch(data, generation), false);
            s_Subscription = instance;
            s_PendingOnMatchCallback = callback;
            instance.Update();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Varnex:{0}:update:[ CRASH ]: {1}", factory.GetChannel(), e.Message));
        }
    }

    public static void Stop()
    {
        var factory = Factory();
        try
        {
            if (s_Subscription == null)
            {
                throw new InvalidOperationException("Not observing");
            }
            s_Subscription.Release();
            s_Subscription = null;
            // What the old search had posted is stale from here on.
            s_Generation++;
            s_PendingOnMatchCallback = null;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Varnex:{0}:update:[ CRASH ]: {1}", factory.GetChannel(), e.Message));
        }
    }

    /// <summary>Pump thread: the event goes to the main thread, where only the search it belongs to hears it.</summary>
    private static void OnMatch(ObserveMatchmakingInstance.MatchData? data, int generation) => Async.SendToMainThread(() =>
    {
        if (generation != s_Generation || s_PendingOnMatchCallback is not { } callback)
        {
            return;
        }
        try
        {
            callback(data);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Varnex:{0}:response:[ CRASH ]: {1}", ObserveMatchmakingFactory.Channel, e.Message));
            callback(null);
        }
    });

    private static ObserveMatchmakingFactory Factory()
        => s_Factory ??= new ObserveMatchmakingFactory(channel => new ObserveMatchmakingInstance(channel));

    internal static void ResetForTests()
    {
        s_Subscription = null;
        s_PendingOnMatchCallback = null;
        s_Factory = null;
        s_Generation = 0;
    }
}
