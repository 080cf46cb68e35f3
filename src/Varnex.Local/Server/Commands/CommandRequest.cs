namespace Varnex.Local.Server.Commands;

/// <summary>One command as it reaches the backend: its wire name, its payload text and the built-in arguments.</summary>
internal sealed class CommandRequest
{
    public required string Name { get; init; }

    /// <summary>Built-in commands have their own table; a named command with a built-in's name is still unknown.</summary>
    public bool BuiltIn { get; init; }

    public string? Payload { get; init; }

    /// <summary>Deactivation: the token of the second step (none in the first).</summary>
    public string? Token { get; init; }

    public bool Verify { get; init; }

    public string? LeaderboardId { get; init; }

    public int Start { get; init; }

    public int Count { get; init; }

    public string? Identifiers { get; init; }

    public string? Product { get; init; }
}

/// <summary>An answer record (JSON) or a failure code.</summary>
internal readonly record struct CommandOutcome(bool Ok, string? Answer, uint Code, bool Repeatable)
{
    public static CommandOutcome Success(string answer) => new(true, answer, 0, false);

    public static CommandOutcome Failure(uint code, bool repeatable = false) => new(false, null, code, repeatable);
}
