namespace Varnex.Plugins.Chat;

/// <summary>A chat room the player came to belong to (<see cref="state"/> true) or no longer belongs to.</summary>
public struct RoomDiscovery
{
    public PlayerId player;
    public string? roomId;
    public bool state;

    public RoomDiscovery(PlayerId player, string? roomId, bool state)
    {
        this.player = player;
        this.roomId = roomId;
        this.state = state;
    }
}
