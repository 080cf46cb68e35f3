using Fennick.Configs;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Loads the sprite named by the meta object at the bound index.</summary>
public class SpriteMetaIndexCollumn : MetaSpriteColumn<int>
{
    /// <summary>The bound observable (none until bound).</summary>
    public BaseEvent<int>? m_ValueEvent => binding.observable;

    public BaseEvent<int>? valueEvent
    {
        set => binding.Bind(value);
    }

    protected override void Apply(int index)
    {
        var meta = m_SpriteData is null || m_SpriteEnum is null || index < 0 || index >= m_SpriteData.length ? null : m_SpriteData[index];
        if (meta?.m_Data is not null)
            LoadAssetReference(Value.ReadValue(meta.m_Data, m_SpriteEnum!, "SpriteMetaIndexCollumn", "sprite"));
        else if (m_HideWithoutSprite)
            LoadAssetReference(null);
    }
}
