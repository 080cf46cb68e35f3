namespace Varnex.Plugins.Chat.Commands;

/// <summary>The chat plug-in's list of the rooms of a player; sent with a {"player": id} payload.</summary>
public class RoomList(nint nativeRef) : Varnex.Commands.BaseCommand(nativeRef);
