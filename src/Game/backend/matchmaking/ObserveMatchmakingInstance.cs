/*
 * Reads each event of the matchmaking channel into a MatchData and hands it to a single stored
 * callback. The factory ties new instances to the channel name. A caller registers through the
 * dispatcher before calling Update, because an event that finds no callback is dropped.
 */
using Fennick.Utils;
using Varnex.Subscriptions;
using Varnex.Utils;

namespace Fennick.Backend;

/// <summary>One subscription to "observe-matchmaking": each channel event is read as a <see cref="MatchData"/> on the pump thread.</summary>
public class ObserveMatchmakingInstance : ISubscriptionInstance
{
    public class MatchData
    {
        public string? ip;
        public int port;
        public string? sess;
        public EMatchmakingRequestCode status = EMatchmakingRequestCode.Unknown;
    }

    public delegate void OnMatch(MatchData? data);

    private OnMatch? m_Callback;
    private bool m_CallOnce;

    public ObserveMatchmakingInstance(string? channel) : base(channel)
    {
    }

    public Dispatcher<OnMatch> GetOnMatchDispatcher() => new((callback, callOnce) =>
    {
        // There is one slot, so a second registration replaces the first.
        m_Callback = callback;
        m_CallOnce = callOnce;
    });

    public void Update() => Update(new { });

    public override void OnEvent(string? data)
    {
        var callback = m_Callback;
        if (callback == null)
        {
            return;
        }
        // The outcome of the read is not checked: the callback runs with whatever match holds, so
        // receivers must handle null.
        BackendJson.TryDeserialize<MatchData>(data, out var match, nameof(ObserveMatchmakingInstance), nameof(OnEvent));
        callback(match);
        if (m_CallOnce)
        {
            m_Callback = null;
            m_CallOnce = false;
        }
    }
}

/// <summary>The factory of the matchmaking channel's instances.</summary>
public class ObserveMatchmakingFactory : BaseSubscriptionTempl<ObserveMatchmakingInstance>
{
    public const string Channel = "observe-matchmaking";

    public ObserveMatchmakingFactory(Func<string?, ObserveMatchmakingInstance> create) : base(Channel, create)
    {
    }
}
