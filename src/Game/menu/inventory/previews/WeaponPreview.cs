/*
 * Shows a weapon found by id: rank and price come from its WeaponContainer record, name and icon
 * from a separate display record with the same id. Awake builds the MetaNameIcon that draws the
 * name and icon, SetItemId feeds it, and OnDestroy releases it. The base class handles the id
 * channel and the purchase.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Configs.Language;
using Fennick.Game.UI;
using Fennick.UI.Elements;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>The preview of a weapon, priced from its base record; its name and icon come from the weapon's display data.</summary>
public class WeaponPreview : BaseItemPreview
{
    [SerializeField] private WeaponContainer? m_Weapons;
    [SerializeField] private MetaSpriteContainerIndexDisplay? m_RequiredRank;
    [SerializeField] private SceneObject? m_Locked;
    [SerializeField] private MetaObjectContainer? m_DisplayData;
    [SerializeField] private EnumValue m_IconEnum = new();
    [SerializeField] private EnumValue m_NameEnum = new();
    [SerializeField] private Text? m_Name;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private LocalizedTextValued? m_RequiredPhrase;

    [NonSerialized] private MetaNameIcon? m_Visual;

    protected override void Awake()
    {
        m_Visual = new MetaNameIcon(m_Name, m_Icon);
        m_Visual.Created();
    }

    protected override void OnDestroy() => m_Visual?.Release();

    public override EItemType GetItemType() => EItemType.weapons;

    public override void SetAvailable(ItemState? state) => ShowBuyOrLocked(state != null && state.CheckFlag(EItemState.Available), m_Locked);

    public override void SetItemId(string id)
    {
        var weapon = m_Weapons?.Find(id);
        if (weapon == null)
        {
            Log.Error($"WeaponPreview::SetItemId {id} is no weapon of {m_Weapons?.name ?? "nothing"}", this);
            return;
        }
        // The unlock rank is used twice: as the index of the rank display and as the value put
        // into the required-rank phrase.
        m_RequiredRank?.SetIndex(weapon.m_UnlockRank);
        m_RequiredPhrase?.SetValue(new object?[] { weapon.m_UnlockRank });
        var price = weapon.m_BaseValues;
        // Missing base values count as 0 for both prices, which shows 0 gold; a diamond price
        // above 0 wins over gold.
        m_BuyableDisplay?.SetCurrencyAndCost(price?.m_InstantPurchaseGold ?? 0, price?.m_InstantPurchaseDiamond ?? 0, ECurrencyType.Gold);
        // Rank and price are already set here, so a weapon without a display record only leaves
        // the name and icon untouched.
        if (m_DisplayData?.Find(id) is not { } meta)
            return;
        try
        {
            m_Visual?.Show(meta, m_NameEnum, m_IconEnum, nameof(WeaponPreview));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"WeaponPreview::SetItemId {id}: {e.Message}", this);
        }
    }
}
