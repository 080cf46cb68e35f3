namespace Varnex.Local.Boundary;

internal sealed class LocalSubscriptionFactory : LocalObject
{
    public string? Channel;
}

/// <summary>A subscription the caller implements: events go to its function with the reference it chose.</summary>
internal sealed class LocalSubscriptionInstance : LocalObject
{
    public nint Reference;
    public nint OnEvent;
    public string? Channel;
    public string? Arguments;

    /// <summary>Started by an update; its channel's events reach it until it is released.</summary>
    public bool Active;
}

internal sealed class LocalDiscoverRoomsInstance : LocalObject
{
    public bool WatchingSelf;
    public readonly Registrations RoomDiscovered = new();
}

internal sealed class LocalWatchRoomInstance : LocalObject
{
    public readonly HashSet<string> Rooms = new();
    public readonly Registrations RoomMessageChange = new();
}
