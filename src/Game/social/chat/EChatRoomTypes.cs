namespace Fennick.VarnexData;

/// <summary>The kind of a chat room; it also indexes the per-type room lists.</summary>
public enum EChatRoomTypes
{
    Global = 0,
    Private = 1,
    Squad = 2,
}
