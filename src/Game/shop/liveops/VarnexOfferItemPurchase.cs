/*
 * Fills a shop row with an item's name, nation and tier, and decides from the item's state whether
 * the base class may offer it. A purchase advances that state locally and sends the resulting step
 * instead of the fixed one the base would send. The name is a registered phrase: UpdateName writes
 * its text, and OnDestroy ends the registration. OpenPreview publishes the item and nation that
 * SetBaseLiveop stored.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>An event-shop row selling an item (weapon, helmet, armour, …) with its name, tier and nation.</summary>
public class VarnexOfferItemPurchase : VarnexOfferPurchase
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Tier = new();
        public EnumValue m_Nation = new();
        public EnumValue m_Name = new();
    }

    [SerializeField] private StringEvent? m_OpenedPreviewItem;
    [SerializeField] private IntEvent? m_OpenedPreviewNation;
    [SerializeField] private ItemStateContainer? m_ItemState;
    [SerializeField] private SceneComponent? m_TierDisplay;
    [SerializeField] private SceneComponent? m_NationDisplay;
    [SerializeField] private Text? m_NameField;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private int m_NationIndex;
    private Action? m_OnName;

    private Action nameUpdate => m_OnName ??= UpdateName;

    public override void SetBaseLiveop(MetaObject item, VarnexOfferItemData data)
    {
        // An item without an integer nation value gets index 0, and the tier below is treated the
        // same way.
        m_NationIndex = item.Get(m_Enums.m_Nation) is IntValue nation ? nation.value : 0;
        var phrase = (item.Get(m_Enums.m_Name) as PhraseIdValue)?.value;
        // A pooled row comes here again with another item, so the phrase lives in a field passed
        // by ref; OnDestroy hands back the same field and callback.
        PhraseId.AssignAndRegister(ref m_NamePhrase, phrase, nameUpdate, true, true);
        (m_NationDisplay as IIndex)?.SetIndex(m_NationIndex);
        (m_TierDisplay as IIndex)?.SetIndex(item.Get(m_Enums.m_Tier) is IntValue tier ? tier.value : 0);
        base.SetBaseLiveop(item, data);
    }

    /// <summary>Available while the item is offered or carries no flag; owned and unknown items are not for sale.</summary>
    public override bool IsPurchaseAvailable()
    {
        // An unassigned container ends here as well as an unknown id: the row is locked and the
        // error logged.
        if (m_ItemState?.Get(m_ItemId) is not { } state)
        {
            Log.Error($"VarnexOfferItemPurchase::IsPurchaseAvailable {m_ItemId} has no item state", this);
            return false;
        }
        return state.CheckFlag(EItemState.Available) || state.GetState() == EItemState.Nothing;
    }

    public override void OnBuySuccess()
    {
        // SetPurchaseState both changes the local state and returns the step to report; without a
        // state, the step is Purchased. The base method is not called, since it would send the
        // purchase a second time.
        int step = m_ItemState?.Get(m_ItemId) is { } state ? state.SetPurchaseState((int)EPurchaseState.Purchased) : (int)EPurchaseState.Purchased;
        Send(step);
    }

    public void OpenPreview()
    {
        // Nation goes first, so a listener on the item event that also reads the nation finds the
        // one belonging to this item.
        if (m_OpenedPreviewNation != null)
            m_OpenedPreviewNation.value = m_NationIndex;
        if (m_OpenedPreviewItem != null)
            m_OpenedPreviewItem.value = m_ItemId;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, nameUpdate);
    }

    private void UpdateName()
    {
        // A missing phrase writes an empty text, which clears the name a reused row showed before.
        if (m_NameField != null)
            m_NameField.text = m_NamePhrase?.phrase ?? string.Empty;
    }
}
