namespace Varnex.Local.Boundary;

internal sealed class LocalCommand : LocalObject
{
    public string? Name;
    public int Type;

    /// <summary>One of the manager's built-in commands (kept for the run), not a command made by name.</summary>
    public bool BuiltIn;
    public readonly Registrations Success = new();
    public readonly Registrations Fail = new();
}

/// <summary>An answer, lent to the command's callbacks while they run.</summary>
internal sealed class LocalResponse : LocalObject
{
    public string? Json;
}

/// <summary>A failure: lent to a failure callback, or a copy the caller owns until it releases it.</summary>
internal sealed class LocalError : LocalObject
{
    public uint Code;
    public bool Repeatable;
    public bool HandledInternally;
    public bool Owned;
}

/// <summary>A send waiting in the queue: what goes to the backend and when it was queued (pump time).</summary>
internal sealed class QueuedCommand
{
    public required LocalCommand Command;
    public required Varnex.Local.Server.Commands.CommandRequest Request;
    public bool Force;
    public long QueuedAt;
}

/// <summary>The request being sent, lent to the before-send callback.</summary>
internal sealed class LocalRequestData : LocalObject
{
}
