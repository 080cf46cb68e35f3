global using FaceToFace = Fennick.TestFixtures.Match.FaceToFace;
using System.Numerics;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Matches;

namespace Match.Local.Tests;

/// <summary>Points a person's traced aim where a test wants it, as the person's swipes would.</summary>
internal static class Aiming
{
    /// <summary>No sway and no kick: the aim is exactly where the test turned it.</summary>
    public static readonly SwayConfig Still = FaceToFace.Still;

    public static readonly Vector3 BodyCentre = new(0, 0.9f, 0);

    /// <summary>Turns the aim onto the middle of the target's head or body.</summary>
    public static void At(Combatant shooter, Combatant target, bool head = false) =>
        At(shooter, target.Position + (head ? HitVolumes.Head : BodyCentre));

    public static void At(Combatant shooter, Vector3 point) => At(shooter, point, shooter.Position + HitVolumes.Eye(shooter.Posture));

    /// <summary>Turns the aim so that the line from <paramref name="from"/> meets <paramref name="point"/>.</summary>
    public static void At(Combatant shooter, Vector3 point, Vector3 from)
    {
        var d = point - from;
        const float toDegrees = 180f / MathF.PI;
        var yaw = MathF.Atan2(d.X, d.Z) * toDegrees;
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * toDegrees;
        shooter.AimAngles = new Vector2(pitch - shooter.Rotation.X, yaw - shooter.Rotation.Y);
    }
}
