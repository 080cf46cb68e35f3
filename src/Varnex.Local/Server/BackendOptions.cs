namespace Varnex.Local.Server;

/// <summary>How the embedded backend runs; the defaults are those of a person playing on this machine.</summary>
public sealed class BackendOptions
{
    /// <summary>Where the database, key file and journal live; none: the user's data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Pump time between two matchmaking statuses.</summary>
    public int MatchmakingStepMillis { get; init; } = 500;

    /// <summary>The match server named when no match host is registered.</summary>
    public string MatchHost { get; init; } = "127.0.0.1";

    public int MatchPort { get; init; } = 7777;

    /// <summary>Added to the backend clock; none: the skew stored in the database (0 when none is stored).</summary>
    public long? ClockSkewMillis { get; init; }

    /// <summary>Non-forced commands wait at most this long in the queue before they go out.</summary>
    public int FlushDelayMillis { get; init; } = 1000;

    /// <summary>
    /// Where news the player must see goes (a damaged database moved aside, with its new name); none: standard error.
    /// The desktop writes it to its console and log file.
    /// </summary>
    public Action<string>? Alert { get; init; }

    /// <summary>Test switch: every answer reports a change that differs from the one made, so clients roll back.</summary>
    public bool MisreportChanges { get; set; }
}
