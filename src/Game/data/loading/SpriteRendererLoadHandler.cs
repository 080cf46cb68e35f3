using Engine;

namespace Fennick.Utils.AssetLoading;

/// <summary>Shows loaded sprite i on world sprite renderer i; a slot that loaded nothing leaves its renderer as it was.</summary>
public class SpriteRendererLoadHandler : AssetLoadHandler<Sprite>
{
    public SpriteRenderer[] m_Renderers = System.Array.Empty<SpriteRenderer>();

    public override void LoadComplete()
    {
        for (int i = 0; i < m_LoadedAssets.Length && i < m_Renderers.Length; i++)
        {
            if (m_LoadedAssets[i] is { } sprite && m_Renderers[i] != null)
                m_Renderers[i].sprite = sprite;
        }
    }
}
