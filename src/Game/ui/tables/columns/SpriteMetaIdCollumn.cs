using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Loads the sprite named by the meta object of the bound id, or a default icon.</summary>
public class SpriteMetaIdCollumn : OwnBindingColumn<string>
{
    public MetaObjectContainer? m_SpriteData;
    public EnumValue? m_SpriteEnum;
    public AssetReferenceValue? m_DefaultIcon;

    [NonSerialized]
    protected Image? m_Display;
    [NonSerialized]
    protected AssetReferenceValue? m_SpriteValue;
    [NonSerialized]
    private Action<ContentHandle<Sprite>>? m_OnLoaded;

    public BaseEvent<string>? idEvent
    {
        set => binding.Bind(value);
    }

    protected override void Awake() => m_Display = GetComponent<Image>();

    protected override void OnDestroy()
    {
        if (m_SpriteValue is not null)
            m_SpriteValue.Release(m_OnLoaded);
    }

    protected override void Apply(string id) => OnValueChanged(id);

    protected virtual void OnValueChanged(string id)
    {
        var value = m_DefaultIcon;
        var meta = string.IsNullOrEmpty(id) ? null : m_SpriteData?.Find(id);
        if (meta?.m_Data is not null && m_SpriteEnum is not null)
            value = Value.ReadValue(meta.m_Data, m_SpriteEnum, "SpriteMetaIdCollumn", "sprite");
        LoadAssetReference(value);
    }

    protected virtual void LoadAssetReference(AssetReferenceValue? spriteValue) =>
        AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, spriteValue, m_OnLoaded ??= SetImage, true);

    protected virtual void SetImage(ContentHandle<Sprite> handle)
    {
        if (m_Display is not null)
            m_Display.sprite = handle.Result;
    }
}
