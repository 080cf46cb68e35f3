/*
 * Decides when to raise the open-popup event. Attempt runs at Start and as the callback of the
 * availability channel and of the download flags it waits for, and each run checks the conditions
 * afresh. AssetsAvailable stops at the first item reward whose nation's content is missing and
 * registers Attempt on that nation's flag. m_FlagRegistered remembers those registrations until
 * the popup opens or the component is destroyed.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Opens the offer popup by itself, once per offer: when the offer is available, not seen yet, and the downloadable
/// content of the nations its item rewards belong to is present (otherwise it waits for that nation's flag).
/// </summary>
public class SpecialOfferShowPopup : SceneComponent
{
    [Serializable]
    public class Enums
    {
        public EnumValue m_Fallback = new();
        public EnumValue m_ItemType = new();
        public EnumValue m_ItemUnlockNation = new();
        public EnumValue m_OfferRewardId = new();
    }

    [SerializeField] private MetaObjectContainer? m_OfferRewards;
    [SerializeField] private EnumType? m_NationType;
    [SerializeField] private StringContainer? m_NationUnlockOrder;
    /// <summary>
    /// Indexed by nation; a nation with no flag here counts as downloaded and does not hold the
    /// popup back.
    /// </summary>
    [SerializeField] private BoolEvent?[] m_AssetsDownloaded = System.Array.Empty<BoolEvent?>();
    [SerializeField] private MetaObjectEvent? m_CurrentOffer;
    [SerializeField] private BoolEvent? m_OfferAvailable;
    [SerializeField] private BoolEvent? m_OfferSeen;
    [SerializeField] private SOEvent? m_OpenPopup;
    [SerializeField] private Enums m_Enums = new();

    private Action? m_OnAttempt;
    private bool m_Registered;
    /// <summary>
    /// One slot per nation index, 0 to 7, set while Attempt is registered on that nation's flag, so
    /// it is not registered twice. A longer m_AssetsDownloaded needs a longer array here.
    /// </summary>
    private readonly bool[] m_FlagRegistered = new bool[8];

    /// <summary>Times the popup was asked to open (tests).</summary>
    public int opened { get; private set; }

    private Action attempt => m_OnAttempt ??= Attempt;

    protected override void Start()
    {
        m_OfferAvailable?.Register(attempt);
        m_Registered = true;
        // Covers an offer that was already available before this component registered.
        Attempt();
    }

    protected override void OnDestroy()
    {
        if (m_Registered)
            m_OfferAvailable?.Unregister(attempt);
        m_Registered = false;
        UnregisterFlags();
    }

    public void Attempt()
    {
        // The seen flag is only read here, so opening once per offer depends on it being set
        // elsewhere once the offer is shown.
        if (m_OfferAvailable?.value != true || m_OfferSeen?.value == true || m_CurrentOffer?.value is not { } offer)
            return;
        if (!AssetsAvailable(offer))
            return;
        // Dropped before the raise, so a download that finishes later does not open the popup
        // again.
        UnregisterFlags();
        opened++;
        m_OpenPopup?.Raise();
    }

    private bool AssetsAvailable(MetaObject offer)
    {
        // the fallback check counts a fallback above 0; here 0 already needs its content
        if (OfferRewardEntries.Int(offer, m_Enums.m_Fallback, 0) < 0)
            return true;
        var entries = OfferRewardEntries.Of(m_OfferRewards, offer);
        for (int i = 0; i < (entries?.lenght ?? 0); i++)
        {
            var entry = entries![i];
            // Only entries with an item type and no reward id above 0 need a nation's content; an
            // entry with reward id 3 is passed over.
            if (entry == null || OfferRewardEntries.Int(entry, m_Enums.m_ItemType, -1) < 0 || OfferRewardEntries.Int(entry, m_Enums.m_OfferRewardId, 0) > 0)
                continue;
            int nation = OfferRewardEntries.NationAt(m_NationUnlockOrder, m_NationType, OfferRewardEntries.Int(entry, m_Enums.m_ItemUnlockNation, 0));
            var flag = nation >= 0 && nation < m_AssetsDownloaded.Length ? m_AssetsDownloaded[nation] : null;
            if (flag == null || flag.value)
                continue;
            if (nation < m_FlagRegistered.Length && !m_FlagRegistered[nation])
            {
                flag.Register(attempt);
                m_FlagRegistered[nation] = true;
            }
            // Missing nations are waited for one after another: with 2 and 5 both missing, only
            // flag 2 is registered now, and the attempt it triggers then finds 5.
            return false;
        }
        return true;
    }

    private void UnregisterFlags()
    {
        for (int i = 0; i < m_FlagRegistered.Length && i < m_AssetsDownloaded.Length; i++)
        {
            if (!m_FlagRegistered[i])
                continue;
            m_AssetsDownloaded[i]?.Unregister(attempt);
            m_FlagRegistered[i] = false;
        }
    }
}
