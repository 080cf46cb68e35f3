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

    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private Action? m_WriteName;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSprite;

    private Action writeName => m_WriteName ??= WriteName;
    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= OnSprite;

    protected override void OnDestroy()
    {
        m_SpriteValue?.Release(onSprite);
        m_NamePhrase?.Unregister(writeName);
    }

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
        m_RequiredRank?.SetIndex(weapon.m_UnlockRank);
        m_RequiredPhrase?.SetValue(new object?[] { weapon.m_UnlockRank });
        var price = weapon.m_BaseValues;
        m_BuyableDisplay?.SetCurrencyAndCost(price?.m_InstantPurchaseGold ?? 0, price?.m_InstantPurchaseDiamond ?? 0, ECurrencyType.Gold);
        if (m_DisplayData?.Find(id) is not { } meta)
            return;
        try
        {
            var icon = Value.ReadValue(meta, m_IconEnum, nameof(WeaponPreview), "icon");
            var phrase = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_NameEnum, nameof(WeaponPreview), "name");
            AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, onSprite, true);
            PhraseId.AssignAndRegister(ref m_NamePhrase, phrase, writeName, true, true);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"WeaponPreview::SetItemId {id}: {e.Message}", this);
        }
    }

    private void WriteName()
    {
        if (m_Name != null && m_NamePhrase != null)
            m_Name.text = m_NamePhrase.phrase;
    }

    private void OnSprite(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
