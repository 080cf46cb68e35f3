using System.Numerics;
using Engine;

namespace Fennick.Game.Player;

/// <summary>An editor note of a posture's camera offset on the first-person rig.</summary>
public class PostureCameraOffsetComponent : SceneComponent
{
    [SerializeField] public Vector3 CameraOffset;
}
