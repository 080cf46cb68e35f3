namespace Fennick.MatchLocal.Matches;

/// <summary>One seat of a match: a person (with a connection once they arrive) or a bot.</summary>
internal sealed class Combatant
{
    public required int Id { get; init; }

    public required string ProfileId { get; init; }

    public required string SessionId { get; init; }

    public required string Name { get; init; }

    public required FlatBuffers.TeamType Team { get; init; }

    public bool IsBot { get; init; }

    public int ConnectionId { get; set; } = -1;

    public int Health { get; set; }

    public int Ammo { get; set; }

    public double NextShotAt { get; set; }

    public double ReloadUntil { get; set; }

    public double RespawnAt { get; set; }

    public double AimReadyAt { get; set; }

    public int? Target { get; set; }

    public int Score { get; set; }

    public int Kills { get; set; }

    public int Deaths { get; set; }

    public int Hits { get; set; }

    public int BotKills { get; set; }

    public bool Alive => Health > 0;
}
