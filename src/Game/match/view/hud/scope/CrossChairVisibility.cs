using Engine;

namespace Fennick.UI;

/// <summary>The crosshair shows only while its bound value (the zoom share) is below 0.8.</summary>
public class CrossChairVisibility : SceneComponent
{
    public const float HideFrom = 0.8f;

    private bool m_ValueReceived;

    /// <summary>Hidden until a value says otherwise; a value that came before the first frame is kept, not hidden again.</summary>
    protected override void Start()
    {
        if (!m_ValueReceived)
            sceneObject.SetActive(false);
    }

    public void ChangedValue(float value)
    {
        m_ValueReceived = true;
        sceneObject.SetActive(value < HideFrom);
    }
}
