namespace Engine.Content;

/// <summary>Releases the instance it sits on when its object is destroyed, so the template's load is released with it.</summary>
public class ContentSelfRelease : SceneComponent
{
    protected override void OnDestroy() => ContentKeys.ReleaseInstance(sceneObject);
}
