using Engine;
using Engine.UI;

namespace Fennick.Utils.AssetLoading;

/// <summary>Shows loaded sprite i on image i; a slot that loaded nothing clears its image.</summary>
public class SpriteLoadHandler : AssetLoadHandler<Sprite>
{
    public Image[] m_Images = System.Array.Empty<Image>();

    public override void LoadComplete()
    {
        for (int i = 0; i < m_LoadedAssets.Length && i < m_Images.Length; i++)
            m_Images[i].sprite = m_LoadedAssets[i];
    }
}
