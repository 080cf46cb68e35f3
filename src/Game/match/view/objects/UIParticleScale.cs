using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.Particles;

/// <summary>
/// Keeps an effect drawn inside the canvas the same size relative to the screen: its scale is the scale it was made
/// with, times the screen's height (or width) over the reference screen's.
/// </summary>
public class UIParticleScale : UIBehaviour
{
    public enum ScaleBy
    {
        Width = 0,
        Height = 1,
    }

    public Vector2 m_RefScreen = new(1920f, 1080f);
    public ScaleBy m_ScaleBy = ScaleBy.Height;
    public UIParticleSystem m_UIParticle;
    public float m_OriginalScale = -1f;

    protected override void Awake()
    {
        if (m_UIParticle == null)
            m_UIParticle = GetComponent<UIParticleSystem>()!;
        Rescale();
    }

    protected override void OnRectTransformDimensionsChange() => Rescale();

    public void Rescale()
    {
        if (m_UIParticle == null)
            return;
        if (MathF.Abs(m_OriginalScale + 1f) < 0.0001f)
            m_OriginalScale = m_UIParticle.scale;
        float screen = m_ScaleBy == ScaleBy.Height ? Screen.height : Screen.width;
        float reference = m_ScaleBy == ScaleBy.Height ? m_RefScreen.Y : m_RefScreen.X;
        if (!(reference > 0f))
        {
            Engine.Log.Error($"{nameof(UIParticleScale)}::{nameof(Rescale)} reference screen {m_RefScreen} on {sceneObject.name} has no size; skipped", this);
            return;
        }
        m_UIParticle.scale = screen / reference * m_OriginalScale;
    }
}
