/*
 * Counts on enable and on each call of the received event while the component is enabled. Count
 * first sums kills by currency in m_Totals and then writes each sum to its channel.
 */
using Engine;
using Fennick.DataTransfer;
using SOEvents;
using FB = Fennick.FlatBuffers;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Turns the match's kills of seasonal special objects into the event currency earned, one channel per currency,
/// whenever the server's reward record arrives.
/// </summary>
public class VarnexOfferBattleEndCurrencies : SceneComponent
{
    [Serializable]
    public class Source
    {
        public FB.SpecialObjectType m_Object;
        public LongEvent? m_Currency;
        public long m_PerKill = 1;
    }

    [SerializeField] private MatchRewardsData? m_MatchRewards;
    [SerializeField] private Source[] m_Sources = System.Array.Empty<Source>();

    /// <summary>
    /// Keyed by the channel itself, so sources that name the same currency share one sum.
    /// </summary>
    [NonSerialized] private readonly Dictionary<LongEvent, long> m_Totals = new();
    private Action? m_OnReceived;

    private Action received => m_OnReceived ??= Count;

    protected override void OnEnable()
    {
        m_MatchRewards?.received?.Register(received);
        // The record may have arrived before this component was enabled, and then no further event
        // would trigger the count.
        Count();
    }

    protected override void OnDisable() => m_MatchRewards?.received?.Unregister(received);

    public void Count()
    {
        if (m_MatchRewards == null || m_MatchRewards.received?.value != true)
            return;
        m_Totals.Clear();
        foreach (var source in m_Sources)
        {
            if (source?.m_Currency is not { } currency)
                continue;
            long kills = m_MatchRewards.data.GetSpecialObjectKillCount(source.m_Object);
            // With 3 kills at 1 each and 2 kills at 5 each for one currency, the sum is 3 + 10 =
            // 13.
            m_Totals[currency] = (m_Totals.TryGetValue(currency, out var sum) ? sum : 0) + kills * source.m_PerKill;
        }
        foreach (var (currency, total) in m_Totals)
            currency.value = total;
    }
}
