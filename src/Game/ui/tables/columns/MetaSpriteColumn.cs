using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.Table;

/// <summary>Shared body of the columns that load their image's sprite through a meta object; the held load is released at destruction.</summary>
public abstract class MetaSpriteColumn<T> : OwnBindingColumn<T>
{
    public MetaObjectContainer? m_SpriteData;
    public EnumValue? m_SpriteEnum;
    /// <summary>An id with no sprite hides the image: a recycled row must not keep the sprite of the row it showed before.</summary>
    public bool m_HideWithoutSprite;

    [NonSerialized]
    protected Image? m_Display;
    [NonSerialized]
    protected AssetReferenceValue? m_SpriteValue;
    [NonSerialized]
    private Action<ContentHandle<Sprite>>? m_OnLoaded;

    protected override void Awake() => m_Display = GetComponent<Image>();

    protected override void OnDestroy()
    {
        if (m_SpriteValue is not null)
            m_SpriteValue.Release(m_OnLoaded);
    }

    protected virtual void LoadAssetReference(AssetReferenceValue? spriteValue)
    {
        AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, spriteValue, m_OnLoaded ??= SetImage, true);
        // the row may be bound before this column's object has woken
        if (spriteValue is null && m_HideWithoutSprite && (m_Display ??= GetComponent<Image>()) is { } display)
        {
            display.sprite = null;
            display.enabled = false;
        }
    }

    protected virtual void SetImage(ContentHandle<Sprite> handle)
    {
        if (m_Display is null)
            return;
        m_Display.sprite = handle.Result;
        if (m_HideWithoutSprite)
            m_Display.enabled = handle.Result is not null;
    }
}
