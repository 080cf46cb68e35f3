namespace Engine;

/// <summary>One logged line as a sink sees it; <see cref="context"/> names the object it is about, if any.</summary>
public readonly record struct LogLine(LogLevel level, int channel, string message, string? context, DateTime timeUtc)
{
    public override string ToString()
    {
        var ctx = context is null ? "" : $" [{context}]";
        var ch = channel == 0 ? "" : $" #{channel}";
        return $"{timeUtc:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)}{ch}{ctx} {message}";
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
