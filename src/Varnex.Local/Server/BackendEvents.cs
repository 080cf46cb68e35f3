namespace Varnex.Local.Server;

/// <summary>What the backend has to tell the library's callers, delivered by the pump in its order of kinds.</summary>
internal abstract record BackendEvent;

internal sealed record DocumentEvent(string Json, bool SessionChanged) : BackendEvent;

internal sealed record ChannelEvent(string Channel, string Json) : BackendEvent;

internal sealed record BlobEvent(string Name, byte[] Data) : BackendEvent;

internal sealed record LogEvent(int Level, string Line) : BackendEvent;

/// <summary>Console levels: a line goes out when its level is at most the level set.</summary>
internal static class LogLevels
{
    public const int Basic = 1;
    public const int Detailed = 2;
    public const int All = 3;
}
