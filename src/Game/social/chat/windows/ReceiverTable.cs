namespace Fennick.Table.Chats;

/// <summary>The list of private rooms, one receiver row each.</summary>
public class ReceiverTable : Table<ChatData, ChatRowData>
{
}
