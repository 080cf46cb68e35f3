/*
 * Sums the components of a battle's results into their totals on request, at most once for each
 * permission. A change of m_CanAddResults sets two private flags, one for experience and one for
 * currencies, and each request uses up only its own. The shared value falls back to false when
 * both are used up, so the two requests may come in either order.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.PlayerProfile;

/// <summary>Turns a battle's result components into their totals when the menu asks, each part once per battle.</summary>
public class BattleResultsApply : SceneComponent
{
    [Serializable]
    public class ResultsData
    {
        public LongEvent? m_Result;
        public LongEvent?[] m_Components = System.Array.Empty<LongEvent?>();

        /// <summary>
        /// The total is replaced, not added to: components 5, null and 7 give 12 whatever m_Result
        /// held before, and an empty list gives 0.
        /// </summary>
        public void Compute()
        {
            if (m_Result == null)
                return;
            long sum = 0;
            foreach (var component in m_Components)
            {
                if (component != null)
                    sum += component.value;
            }
            if (m_Result.value != sum)
                m_Result.value = sum;
        }
    }

    [SerializeField] private BoolEvent? m_CanAddResults;
    [SerializeField] private SOEvent? m_RequestAddXpResults;
    [SerializeField] private SOEvent? m_RequestAddCurrencyResults;
    [SerializeField] private ResultsData m_XpResults = new();
    [SerializeField] private ResultsData m_GoldResults = new();
    [SerializeField] private ResultsData m_DiamondResults = new();
    [SerializeField] private ResultsData[] m_SpecialObjectResults = System.Array.Empty<ResultsData>();

    [NonSerialized] private bool m_CanAddXp;
    [NonSerialized] private bool m_CanAddCurrency;
    [NonSerialized] private Action? m_OnCanAdd;
    [NonSerialized] private Action? m_OnXp;
    [NonSerialized] private Action? m_OnCurrency;

    protected override void Awake()
    {
        m_CanAddResults?.Register(m_OnCanAdd = OnCanAddResults);
        m_RequestAddXpResults?.Register(m_OnXp = OnAddXp);
        m_RequestAddCurrencyResults?.Register(m_OnCurrency = OnAddCurrency);
        // Picks up a permission that was already set before this object subscribed.
        OnCanAddResults();
    }

    protected override void OnDestroy()
    {
        if (m_OnCanAdd != null)
            m_CanAddResults?.Unregister(m_OnCanAdd);
        if (m_OnXp != null)
            m_RequestAddXpResults?.Unregister(m_OnXp);
        if (m_OnCurrency != null)
            m_RequestAddCurrencyResults?.Unregister(m_OnCurrency);
    }

    /// <summary>
    /// An unassigned channel counts as no permission.
    /// </summary>
    public void OnCanAddResults() => m_CanAddXp = m_CanAddCurrency = m_CanAddResults != null && m_CanAddResults.value;

    public void OnAddXp()
    {
        if (!m_CanAddXp)
            return;
        m_XpResults?.Compute();
        m_CanAddXp = false;
        ClearCanAddResults();
    }

    public void OnAddCurrency()
    {
        if (!m_CanAddCurrency)
            return;
        m_GoldResults?.Compute();
        m_DiamondResults?.Compute();
        foreach (var results in m_SpecialObjectResults)
            results?.Compute();
        m_CanAddCurrency = false;
        ClearCanAddResults();
    }

    private void ClearCanAddResults()
    {
        // After experience alone, m_CanAddCurrency keeps this true and the shared value is left as
        // it is. Writing it again could call OnCanAddResults, which would allow the finished part
        // a second time.
        bool any = m_CanAddXp || m_CanAddCurrency;
        if (m_CanAddResults != null && m_CanAddResults.value != any)
            m_CanAddResults.value = any;
    }
}
