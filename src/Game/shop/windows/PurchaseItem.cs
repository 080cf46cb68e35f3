using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>One pack of a shop grid: its name in the meta data and, when configured, its icon.</summary>
public class PurchaseItem : SceneComponent
{
    [SerializeField] protected Image? m_IconField;
    [SerializeField] protected EnumValue? m_IconEnum;
    [SerializeField] protected string m_ItemId = string.Empty;
    protected AssetReferenceValue? m_SpriteValue;
    protected bool m_Created;
    // a pack's mask, loaded with the icon; items without one leave it empty
    [NonSerialized] protected readonly PackMask m_MaskValue = new();
    private Action<ContentHandle<Sprite>>? m_OnIcon;

    public string itemId => m_ItemId;

    protected override void Awake()
    {
        m_Created = true;
        m_SpriteValue?.LoadAsset(m_OnIcon ??= OnIcon);
        m_MaskValue.Created();
    }

    protected override void OnDestroy()
    {
        m_SpriteValue?.Release(m_OnIcon);
        m_MaskValue.Release();
    }

    public virtual void TryBuy() { }

    public virtual void SetTier(MetaContainer? tiers) { }

    public virtual void SetBase(MetaObject? meta)
    {
        if (meta == null)
            return;
        var icon = m_IconEnum != null && m_IconEnum.enumType != null ? meta.Get(m_IconEnum) as AssetReferenceValue : null;
        AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, m_OnIcon ??= OnIcon, m_Created);
        m_ItemId = meta.name;
    }

    /// <summary>The deal badge shows for a deal index of 0 or more, and then every index display below it shows that index.</summary>
    protected static void ShowDeal(SceneObject? badge, int deal)
    {
        if (badge == null)
            return;
        badge.SetActive(deal >= 0);
        if (deal < 0)
            return;
        foreach (var index in badge.GetComponentsInChildren<Fennick.UI.Elements.IIndex>(true))
            index.SetIndex(deal);
    }

    private void OnIcon(ContentHandle<Sprite> handle)
    {
        if (m_IconField != null && handle.Result is { } sprite)
            m_IconField.sprite = sprite;
    }
}
