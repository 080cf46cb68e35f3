using Engine;

namespace Fennick.PlatformSpecific;

/// <summary>Keeps its object only on the platforms it is meant for; this client counts as Android.</summary>
public class PlatformSpecificObjectEnabler : SceneComponent
{
    [Flags]
    public enum EPlatforms
    {
        Nothing = 0,
        Editor = 1,
        Windows = 2,
        Android = 4,
        IOS = 8,
        Everything = 255,
    }

    public EPlatforms m_ActiveInPlatforms = EPlatforms.Everything;

    protected override void Awake() => sceneObject.SetActive((m_ActiveInPlatforms & EPlatforms.Android) != 0);
}
