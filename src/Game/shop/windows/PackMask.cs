using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>A pack's mask: its sprite fills the pack's mask image and is the shape the pack's particles start on.</summary>
public sealed class PackMask
{
    private AssetReferenceValue? m_Value;
    private Image? m_Image;
    private ParticleSystem? m_Particle;
    private Action<ContentHandle<Sprite>>? m_OnSprite;

    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= OnSprite;

    /// <summary>Takes the pack's mask reference; it loads now when the pack was created, else at its creation.</summary>
    public void Set(AssetReferenceValue? mask, Image? image, ParticleSystem? particle, bool created)
    {
        m_Image = image;
        m_Particle = particle;
        AssetReferenceValue.AssignAndLoad(ref m_Value, mask, onSprite, created);
    }

    public void Created() => m_Value?.LoadAsset(onSprite);

    public void Release() => m_Value?.Release(onSprite);

    private void OnSprite(ContentHandle<Sprite> handle)
    {
        if (handle.Result is not { } sprite)
            return;
        if (m_Image != null)
            m_Image.sprite = sprite;
        if (m_Particle != null)
            m_Particle.shapeTexture = sprite;
    }
}
