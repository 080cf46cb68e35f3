/*
 * Declares the delegate shapes that game code hands to Registry and that its dispatch invokes with
 * managed views: handles become wrapper objects, C texts become strings and int flags become
 * bools. A string parameter is null when the library passed a null pointer.
 */
using Varnex.Context;
using Varnex.Plugins.Chat;
using Varnex.Utils;

namespace Varnex.Callbacks;

/// <summary>The game-side callables behind each library callback kind.</summary>
public static class Native
{
    public delegate void PlayerIdentifierStateChanged(Session.PlayerIdentifierState state, string? playerIdentifier);

    public delegate void BlobDataUpdate(Blob blob, bool fromCache);

    public delegate void BlobDataUpdateSuccess(Blob blob, bool fromCache);

    public delegate void BlobDataUpdateFail(Blob blob, bool fromCache);

    public delegate void OnWarning(Warning warning);

    public delegate void CommandSuccess(ResponseData responseData);

    /// <summary>The error is an owned copy: it stays readable after the callback returns.</summary>
    public delegate void CommandFail(ResponseData responseData, Error error);

    public delegate void ItemCreated(BaseData item, bool cached);

    public delegate void ItemUpdated(BaseData item, bool cached);

    public delegate void ItemRemoved(BaseData item, bool cached);

    public delegate void Plugins_Chat_RoomDiscovered(RoomDiscovery discovery);

    public delegate void Plugins_Chat_RoomMessageChange(string? roomId, uint index, Message message);

    /// <summary>
    /// The one callable here with a result: OnLogCallback hands true back to the library as 1 and
    /// false as 0.
    /// </summary>
    public delegate bool LogCallback(string? line);
}
