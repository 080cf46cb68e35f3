using System.Numerics;

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// Where players appear: the content's places of the location when it has them; else each team on a line of its own,
/// facing the other across the field, standing or kneeling in turn. Relocating moves a player to the next free point.
/// </summary>
internal static class SpawnPoints
{
    public const int PointsPerTeam = 8;
    public const float FieldDepth = 120;
    public const float Spacing = 12;

    public static int Count(SpawnLayout? layout, FlatBuffers.TeamType team) => layout?.For(team).Count ?? PointsPerTeam;

    public static Vector3 Position(SpawnLayout? layout, FlatBuffers.TeamType team, int point) =>
        layout is null ? Position(team, point) : layout.For(team)[point % layout.For(team).Count].Position;

    public static FlatBuffers.PostureState Posture(SpawnLayout? layout, FlatBuffers.TeamType team, int point) =>
        layout is null ? Posture(point) : layout.For(team)[point % layout.For(team).Count].Posture;

    public static Vector3 Position(FlatBuffers.TeamType team, int point)
    {
        var x = (point % PointsPerTeam - (PointsPerTeam - 1) / 2f) * Spacing;
        return new Vector3(x, point % 2 == 0 ? 0 : 2, team == FlatBuffers.TeamType.Red ? 0 : FieldDepth);
    }

    /// <summary>Euler angles in degrees: red looks along +z, blue along −z.</summary>
    public static Vector3 Rotation(FlatBuffers.TeamType team) => new(0, team == FlatBuffers.TeamType.Red ? 0 : 180, 0);

    /// <summary>The middle of the opposing team's places, which a player of <paramref name="team"/> faces.</summary>
    public static Vector3 OpposingCentre(SpawnLayout? layout, FlatBuffers.TeamType team)
    {
        var opponents = team == FlatBuffers.TeamType.Red ? FlatBuffers.TeamType.Blue : FlatBuffers.TeamType.Red;
        var count = Count(layout, opponents);
        var sum = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            sum += Position(layout, opponents, i);
        }
        return count > 0 ? sum / count : Vector3.Zero;
    }

    /// <summary>Euler angles in degrees (y the yaw, from +z towards +x) of a player at <paramref name="from"/> looking at <paramref name="to"/> across the ground.</summary>
    public static Vector3 Facing(Vector3 from, Vector3 to)
    {
        var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);
        return new Vector3(0, yaw < 0 ? yaw + 360 : yaw, 0);
    }

    /// <summary>The rotation of a player at <paramref name="from"/> aiming at <paramref name="to"/>: yaw, then pitch (positive looks down).</summary>
    public static Quaternion Aim(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    public static FlatBuffers.PostureState Posture(int point) => point % 2 == 0 ? FlatBuffers.PostureState.Standing : FlatBuffers.PostureState.Kneeling;

    public static readonly Vector3 ArmOffset = new(0, 1.5f, 0);

    public static Vector4 Color(FlatBuffers.TeamType team) => team == FlatBuffers.TeamType.Red ? new Vector4(0.8f, 0.2f, 0.2f, 1) : new Vector4(0.2f, 0.3f, 0.8f, 1);
}
