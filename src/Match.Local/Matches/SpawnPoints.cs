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

    public static FlatBuffers.PostureState Posture(int point) => point % 2 == 0 ? FlatBuffers.PostureState.Standing : FlatBuffers.PostureState.Kneeling;

    public static readonly Vector3 ArmOffset = new(0, 1.5f, 0);

    public static Vector4 Color(FlatBuffers.TeamType team) => team == FlatBuffers.TeamType.Red ? new Vector4(0.8f, 0.2f, 0.2f, 1) : new Vector4(0.2f, 0.3f, 0.8f, 1);
}
