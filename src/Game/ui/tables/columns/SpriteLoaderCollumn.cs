using Engine;
using Engine.Content;
using Fennick.Configs;

namespace Fennick.Table;

/// <summary>A meta-id sprite column that reports the start and end of each new load.</summary>
public class SpriteLoaderCollumn : SpriteMetaIdCollumn
{
    public SOEvents.SOEvent? m_OnLoadStart;
    public SOEvents.SOEvent? m_OnLoadEnd;

    protected override void LoadAssetReference(AssetReferenceValue? spriteValue)
    {
        if (!ReferenceEquals(spriteValue, m_SpriteValue))
            m_OnLoadStart?.Raise();
        base.LoadAssetReference(spriteValue);
    }

    protected override void SetImage(ContentHandle<Sprite> handle)
    {
        base.SetImage(handle);
        m_OnLoadEnd?.Raise();
    }
}
