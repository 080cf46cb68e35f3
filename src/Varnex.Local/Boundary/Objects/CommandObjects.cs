namespace Varnex.Local.Boundary;

internal sealed class LocalCommand : LocalObject
{
    public string? Name;
    public int Type;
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
