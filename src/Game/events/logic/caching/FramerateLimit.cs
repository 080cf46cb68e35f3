using Engine;

namespace Fennick.Utils;

/// <summary>Holds one engine frame rate for its lifetime.</summary>
public class FramerateLimit : SceneComponent
{
    public int m_Fps;

    protected override void Awake() => Application.targetFrameRate = m_Fps;

    protected override void OnDestroy() => Application.targetFrameRate = -1;
}
