using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// One kind of seasonal object: its health, the time it takes to stand up again after a kill, the points a kill earns,
/// and the figure a shot meets (an upright cylinder from the ground, as wide and high as its template draws it).
/// </summary>
public sealed record SpecialObjectRule(SpecialObjectType Type, int Health, double RespawnSeconds, int Score, float Radius, float Height);

/// <summary>A seasonal event of the match rules: the kinds of object it stands on the location's object places, in turn.</summary>
public sealed record SeasonalEvent(string Name, IReadOnlyList<SpecialObjectRule> Objects);

/// <summary>A place of a location where a seasonal object stands, with its heading in degrees.</summary>
public sealed record ObjectPlace(Vector3 Position, float Heading);

/// <summary>A seasonal object of one match: the server owns its health and its destruction.</summary>
internal sealed class SpecialObjectState
{
    public SpecialObjectState(int id, SpecialObjectRule rule, ObjectPlace place)
    {
        Id = id;
        Rule = rule;
        Position = place.Position;
        Heading = place.Heading;
        Health = rule.Health;
    }

    public int Id { get; }

    public SpecialObjectRule Rule { get; }

    public Vector3 Position { get; }

    public float Heading { get; }

    public int Health { get; set; }

    public double RespawnAt { get; set; } = double.MaxValue;

    public bool Standing => Health > 0;

    // What the next snapshot carries for it: its place (it stood up), its health with the cause.
    public bool SpawnPending { get; set; } = true;

    public ActionType? StatusCause { get; set; } = ActionType.Respawn;

    public bool HasRecord => SpawnPending || StatusCause != null;

    public void ClearPending()
    {
        SpawnPending = false;
        StatusCause = null;
    }
}
