using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>One place a player can appear, with the posture it takes there.</summary>
public sealed record SpawnPlace(Vector3 Position, PostureState Posture);

/// <summary>The spawn places of one location, by team (from the content).</summary>
public sealed record SpawnLayout(string Location, IReadOnlyList<SpawnPlace> Red, IReadOnlyList<SpawnPlace> Blue)
{
    /// <summary>Where a seasonal event's objects stand at this location.</summary>
    public IReadOnlyList<ObjectPlace> ObjectPlaces { get; init; } = Array.Empty<ObjectPlace>();

    public IReadOnlyList<SpawnPlace> For(TeamType team) => team == TeamType.Red ? Red : Blue;
}
