using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>One place a player can appear, with the posture it takes there.</summary>
public sealed record SpawnPlace(Vector3 Position, PostureState Posture);

/// <summary>The spawn places of one location, by team (from the content).</summary>
public sealed record SpawnLayout(string Location, IReadOnlyList<SpawnPlace> Red, IReadOnlyList<SpawnPlace> Blue)
{
    public IReadOnlyList<SpawnPlace> For(TeamType team) => team == TeamType.Red ? Red : Blue;
}
