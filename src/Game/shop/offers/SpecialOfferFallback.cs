using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Checks whether the current offer holds something the player already owns, so that it is replaced by its fallback.
/// A request or any inventory change enables the component; its next frame disables it and runs one check, so many
/// changes in one frame cost one check.
/// </summary>
public class SpecialOfferFallback : SceneComponent
{
    /// <summary>Item types whose states are watched: weapons, helmets, armour and binoculars.</summary>
    public const int WatchedItemTypes = 4;

    [Serializable]
    public class Enums
    {
        public EnumValue m_Fallback = new();
        public EnumValue m_ItemType = new();
        public EnumValue m_UnlockOrder = new();
        public EnumValue m_UnlockNation = new();
        public EnumValue m_RewardForOfferId = new();
    }

    [SerializeField] private MetaObjectContainer? m_OfferRewards;
    [SerializeField] private EnumType? m_NationType;
    [SerializeField] private StringContainer? m_NationUnlockOrder;
    [SerializeField] private MetaObjectEvent? m_CurrentOffer;
    [SerializeField] private SOEvent? m_RequestFallbackCheck;
    [SerializeField] private BoolEvent? m_OfferAvailable;
    [SerializeField] private BoolEvent? m_FallbackNeeded;
    [SerializeField] private MetaObjectList? m_OwnedCrests;
    [SerializeField] private ItemStateContainer?[] m_ItemStates = System.Array.Empty<ItemStateContainer?>();
    [SerializeField] private MetaNationItemsContainer? m_ItemContainers;
    [SerializeField] private Enums m_Enums = new();

    private Action? m_OnChange;
    private bool m_RequestRegistered, m_Watching;
    private readonly List<ItemState> m_WatchedStates = new();

    /// <summary>Checks run (tests).</summary>
    public int checks { get; private set; }

    private Action onChange => m_OnChange ??= EnableForOneFrame;

    protected override void Start()
    {
        m_RequestFallbackCheck?.Register(onChange);
        m_RequestRegistered = true;
        RegisterItemChanges();
    }

    protected override void OnDestroy()
    {
        if (m_RequestRegistered)
            m_RequestFallbackCheck?.Unregister(onChange);
        m_RequestRegistered = false;
        UnregisterItemChanges();
    }

    private void EnableForOneFrame() => enabled = true;

    protected override void Update()
    {
        enabled = false;
        Check();
    }

    /// <summary>Starts watching the inventory: every item state of the watched types and the owned crests.</summary>
    public void RegisterItemChanges()
    {
        if (m_Watching)
            return;
        m_Watching = true;
        for (int type = 0; type < WatchedItemTypes && type < m_ItemStates.Length; type++)
        {
            foreach (var state in m_ItemStates[type]?.data ?? System.Array.Empty<ItemState>())
            {
                if (state == null)
                    continue;
                state.Register(onChange, nameof(SpecialOfferFallback));
                m_WatchedStates.Add(state);
            }
        }
        m_OwnedCrests?.Register(onChange);
    }

    public void UnregisterItemChanges()
    {
        if (!m_Watching)
            return;
        m_Watching = false;
        foreach (var state in m_WatchedStates)
            state.Unregister(onChange, nameof(SpecialOfferFallback));
        m_WatchedStates.Clear();
        m_OwnedCrests?.Unregister(onChange);
    }

    public void Check()
    {
        checks++;
        if (m_OfferAvailable?.value != true || m_CurrentOffer?.value is not { } offer)
            return;
        if (NeedsFallback(offer) && m_FallbackNeeded != null)
            m_FallbackNeeded.value = true;
    }

    /// <summary>An offer with a fallback needs it when one of its rewards, in order, is a crest or an item the player owns.</summary>
    public bool NeedsFallback(MetaObject offer)
    {
        if (OfferRewardEntries.Int(offer, m_Enums.m_Fallback, 0) <= 0)
            return false;
        var entries = OfferRewardEntries.Of(m_OfferRewards, offer);
        for (int i = 0; i < (entries?.lenght ?? 0); i++)
        {
            if (entries![i] is { } entry && (OwnsCrest(entry) || OwnsItem(entry)))
                return true;
        }
        return false;
    }

    private bool OwnsCrest(BaseMetaData entry)
    {
        int crest = OfferRewardEntries.Int(entry, m_Enums.m_RewardForOfferId, 0);
        if (crest <= 0 || m_OwnedCrests == null)
            return false;
        string name = OfferRewardEntries.Name(crest);
        foreach (var owned in m_OwnedCrests.data)
        {
            if (owned != null && string.Equals(owned.name, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private bool OwnsItem(BaseMetaData entry)
    {
        int type = OfferRewardEntries.Int(entry, m_Enums.m_ItemType, -1);
        if (type < 0)
            return false;
        int place = OfferRewardEntries.Int(entry, m_Enums.m_UnlockNation, 0);
        // an item of a nation the player has not unlocked cannot be offered: it counts as owned
        if (place > (m_NationUnlockOrder?.length ?? 0) - 1)
            return true;
        int nation = OfferRewardEntries.NationAt(m_NationUnlockOrder, m_NationType, place);
        if (nation < 0 || m_ItemContainers == null || nation >= m_ItemContainers.m_Nations.Length)
            return false;
        var lists = m_ItemContainers[nation];
        if (lists == null || type >= lists.length || lists[type] is not { } list)
            return false;
        int order = OfferRewardEntries.Int(entry, m_Enums.m_UnlockOrder, -1);
        if (order < 0 || order >= list.length || list[order] is not { } item)
            return false;
        var states = type < m_ItemStates.Length ? m_ItemStates[type] : null;
        return states?.Get(item.name)?.CheckFlag(EItemState.Bought) == true;
    }
}
