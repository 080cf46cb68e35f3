/*
 * Tells pollers what a MessageEvent reports.
 */
namespace Fennick.Transport;

public enum MessageEventType
{
    Connected = 0,
    Data = 1,
    /// <summary>
    /// Polling this makes MessageServer forget the connection.
    /// </summary>
    Disconnected = 2,
}
