using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Loads the sprite named by the meta object at the bound index.</summary>
public class SpriteMetaIndexCollumn : OwnBindingColumn<int>
{
    public MetaObjectContainer? m_SpriteData;
    public EnumValue? m_SpriteEnum;

    [NonSerialized]
    private Image? m_Display;
    [NonSerialized]
    private AssetReferenceValue? m_SpriteValue;
    [NonSerialized]
    private Action<ContentHandle<Sprite>>? m_OnLoaded;

    public BaseEvent<int>? valueEvent
    {
        set => binding.Bind(value);
    }

    protected override void Awake() => m_Display = GetComponent<Image>();

    protected override void OnDestroy()
    {
        if (m_SpriteValue is not null)
            m_SpriteValue.Release(m_OnLoaded);
    }

    protected override void Apply(int index)
    {
        if (m_SpriteData is null || m_SpriteEnum is null || index < 0 || index >= m_SpriteData.length)
            return;
        var meta = m_SpriteData[index];
        if (meta?.m_Data is null)
            return;
        var value = Value.ReadValue(meta.m_Data, m_SpriteEnum, "SpriteMetaIndexCollumn", "sprite");
        AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, value, m_OnLoaded ??= SetImage, true);
    }

    private void SetImage(ContentHandle<Sprite> handle)
    {
        if (m_Display is not null)
            m_Display.sprite = handle.Result;
    }
}
