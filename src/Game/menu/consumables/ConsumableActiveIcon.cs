/*
 * Publishes the icon of the followed consumable. ChangeItem starts loading the sprite for a new id
 * and UpdateSprite receives it, while OnCount and OnZero choose between that sprite and the zero
 * icon. m_Count and m_ActiveIcon carry the state between these callbacks.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The followed consumable's icon, or the zero icon when there is none of it (when so set) or no such consumable.</summary>
public class ConsumableActiveIcon : ConsumableActive
{
    [SerializeField] private bool m_UseZeroIcon;
    [SerializeField] private Sprite? m_ZeroIcon;
    [SerializeField] private MetaObjectContainer m_Items;
    [SerializeField] private EnumValue m_IconEnum = new();
    [SerializeField] private SpriteEvent m_ActiveSprite;

    [NonSerialized] private Sprite? m_ActiveIcon;
    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private long m_Count;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSprite;

    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= UpdateSprite;

    protected override void OnCreate() => m_ActiveIcon = m_ZeroIcon;

    protected override void OnDestroyed() => m_SpriteValue?.Release(onSprite);

    public AssetReferenceValue? GetValue(MetaObject? meta) => meta?.Get(m_IconEnum) as AssetReferenceValue;

    protected override void ChangeItem(string id) => AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, GetValue(m_Items?.Find(id)), onSprite, true);

    protected override void OnZero()
    {
        // Without the zero icon option, an existing consumable keeps its own icon at 0; only an id
        // without an entry falls through.
        if (!m_UseZeroIcon && m_ActiveData != null)
            return;
        m_Count = 0;
        m_ActiveSprite?.SetValue(m_ZeroIcon!);
    }

    protected override void OnCount(long count)
    {
        m_Count = count;
        m_ActiveSprite?.SetValue(m_ActiveIcon!);
    }

    public void UpdateSprite(ContentHandle<Sprite> handle)
    {
        // Kept even when the zero icon is shown, so that a later OnCount has the loaded sprite
        // ready.
        m_ActiveIcon = handle.Result;
        m_ActiveSprite?.SetValue((m_Count == 0 && m_UseZeroIcon ? m_ZeroIcon : handle.Result)!);
    }
}
