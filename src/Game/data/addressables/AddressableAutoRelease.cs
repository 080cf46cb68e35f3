using Engine;
using Engine.Content;

namespace Fennick.Utils;

/// <summary>Releases the instance it sits on, as one the asset system made, when its object is destroyed.</summary>
public class AddressableAutoRelease : SceneComponent
{
    protected override void OnDestroy() => ContentKeys.ReleaseInstance(sceneObject);
}
