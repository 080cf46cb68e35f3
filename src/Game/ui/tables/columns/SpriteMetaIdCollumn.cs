using Fennick.Configs;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Loads the sprite named by the meta object of the bound id, or a default icon.</summary>
public class SpriteMetaIdCollumn : MetaSpriteColumn<string>
{
    public AssetReferenceValue? m_DefaultIcon;

    /// <summary>The bound observable (none until bound).</summary>
    public BaseEvent<string>? m_IdEvent => binding.observable;

    public BaseEvent<string>? idEvent
    {
        set => binding.Bind(value);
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
}
