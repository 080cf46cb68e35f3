using Engine;

namespace Fennick.UI;

/// <summary>The crosshair shows only while its bound value (the zoom share) is below 0.8.</summary>
public class CrossChairVisibility : SceneComponent
{
    public const float HideFrom = 0.8f;

    protected override void Start() => sceneObject.SetActive(false);

    public void ChangedValue(float value) => sceneObject.SetActive(value < HideFrom);
}
