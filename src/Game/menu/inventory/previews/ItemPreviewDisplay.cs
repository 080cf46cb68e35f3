/*
 * Fills the base preview from an equipment record: SetItemId finds the record in the list of the
 * current upgrade nation and puts its icon, price and rank on the display. The base class calls it
 * on an id change and SetAvailable right after it, so the button's visibility follows the item
 * state. After a paid click SendCommand sends the purchase, then equips the item if the slot is
 * empty. The record kept in m_ItemMeta by SetItemId is the one handed to the equipment.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Game.UI;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The preview of an equipment item of one type, looked up among the items of the upgrade nation. Buying the first
/// item of its type for that nation also equips it.
/// </summary>
public class ItemPreviewDisplay : BaseItemPreview
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Icon = new();
        public EnumValue m_Gold = new();
        public EnumValue m_Diamond = new();
        public EnumValue m_Rank = new();
    }

    [SerializeField] private PlayerEquippedItemObjectEvents? m_PlayerEquipmentEvents;
    [SerializeField] private EItemType m_ItemType;
    [SerializeField] private MetaObjectContainerContainer? m_Meta;
    [SerializeField] private IntEvent? m_UpgradeNationIndex;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private MetaSpriteContainerIndexDisplay? m_RequiredRank;
    [SerializeField] private SceneObject? m_Locked;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private MetaObject? m_ItemMeta;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSprite;

    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= OnSprite;

    protected override void OnDestroy() => m_SpriteValue?.Release(onSprite);

    public override EItemType GetItemType() => m_ItemType;

    public override void SetAvailable(ItemState? state) => ShowBuyOrLocked(state != null && state.CheckFlag(EItemState.Available), m_Locked);

    /// <summary>
    /// The index is read from the channel at each use; -1 stands for no channel, and both callers
    /// treat a negative index as no nation.
    /// </summary>
    private int nation => m_UpgradeNationIndex?.value ?? -1;

    public override void SetItemId(string id)
    {
        int n = nation;
        var meta = m_Meta != null && n >= 0 && n < m_Meta.length ? m_Meta[n]?.Find(id) : null;
        // an id this nation does not list leaves the preview as it was
        if (meta == null)
            return;
        m_ItemMeta = meta;
        const string owner = nameof(ItemPreviewDisplay);
        try
        {
            // Each value is read before the first is shown, so a failed read leaves the old icon,
            // price and rank together instead of mixing two items.
            var icon = Value.ReadValue(meta, m_Enums.m_Icon, owner, "icon");
            int gold = Value.ReadValue<IntValue, int>(meta, m_Enums.m_Gold, owner, "gold");
            int diamond = Value.ReadValue<IntValue, int>(meta, m_Enums.m_Diamond, owner, "diamond");
            int rank = Value.ReadValue<IntValue, int>(meta, m_Enums.m_Rank, owner, "rank");
            AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, onSprite, true);
            // A diamond price wins: gold 500 with diamond 20 shows 20 diamonds, while 0 and 0
            // shows 0 gold.
            m_BuyableDisplay?.SetCurrencyAndCost(gold, diamond, ECurrencyType.Gold);
            m_RequiredRank?.SetIndex(rank);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"ItemPreviewDisplay::SetItemId {id}: {e.Message}", this);
        }
    }

    public override void SendCommand(int stateChange)
    {
        // The purchase is sent first, so the equip command below follows the command that makes
        // the item owned.
        base.SendCommand(stateChange);
        int n = nation;
        // A name already in this nation's slot for the type means the player has something
        // equipped, and the purchase must not replace it.
        if (n < 0 || m_PlayerEquipmentEvents == null || m_ItemState == null
            || !string.IsNullOrEmpty(m_PlayerEquipmentEvents.GetEquippedItemName(n, (int)m_ItemType)))
            return;
        m_PlayerEquipmentEvents.UpdateEquipment(n, (int)m_ItemType, m_ItemMeta);
        VarnexEquip.Send(new VarnexEquip.RequestData((ENationType)n, m_ItemType, m_Current), true);
        m_ItemState.SetFlag(EItemState.Equipped);
    }

    private void OnSprite(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
