namespace Engine.Content;

/// <summary>Why a download from the remote side failed.</summary>
public enum RemoteFailure
{
    Offline,
    NotEnoughSpace,
    Missing,
    ReadWrite,
}

/// <summary>The failure of a download, a catalogue check or a catalogue update.</summary>
public sealed class RemoteContentException : Exception
{
    public RemoteContentException(RemoteFailure reason, string message, Exception? inner = null)
        : base(message, inner)
    {
        Reason = reason;
    }

    public RemoteFailure Reason { get; }
}
