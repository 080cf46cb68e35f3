namespace Engine;

/// <summary>
/// The debug log: levels, numbered channels (0 is the general one) and an optional context object.
/// Lines go to the console, to a rolling file once <see cref="EnableFileSink"/> is called (the desktop does), and to open captures.
/// Values registered with <see cref="AddSecret"/> are masked in every sink.
/// </summary>
public static class Log
{
    public const long DefaultFileBytes = 2 * 1024 * 1024;
    public const string DefaultFileName = "fennick.log";

    private static readonly object s_lock = new();
    private static readonly List<LogCapture> s_captures = new();
    private static readonly HashSet<int> s_mutedChannels = new();
    private static readonly Dictionary<string, string[]> s_secrets = new(StringComparer.Ordinal);
    private static string[] s_patterns = Array.Empty<string>();
    private static RollingFileSink? s_file;

    // What IsWritten reads without the lock (callers ask it for every line they might build): the number of open
    // captures and the muted channels below 64, each written under the lock next to what it mirrors.
    private static int s_captureCount;
    private static long s_mutedLow;

    /// <summary>Lines below this level skip the console and the file (captures get everything).</summary>
    public static LogLevel minimumLevel { get; set; } = LogLevel.Debug;

    public static bool consoleEnabled { get; set; } = true;

    /// <summary>Lines below this level skip the console only; the file still keeps them.</summary>
    public static LogLevel consoleLevel { get; set; } = LogLevel.Debug;

    public static string? filePath => s_file?.path;

    public static void Debug(string message, EngineObject? context = null) => Write(LogLevel.Debug, 0, message, context);

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, 0, message, context);

    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, 0, message, context);

    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, 0, message, context);

    public static void Exception(Exception exception, EngineObject? context = null) => Exception(exception, context, null);

    public static void Exception(Exception exception, EngineObject? context, string? where)
    {
        var head = where is null ? "" : where + ": ";
        Write(LogLevel.Error, 0, $"{head}{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);
    }

    /// <summary>Whether a line of this level and channel would reach any sink or capture (so callers can skip building it).</summary>
    public static bool IsWritten(LogLevel level, int channel)
    {
        if (Volatile.Read(ref s_captureCount) > 0)
        {
            return true;
        }
        if (level < minimumLevel)
        {
            return false;
        }
        if ((uint)channel < 64)
        {
            return (Volatile.Read(ref s_mutedLow) & (1L << channel)) == 0;
        }
        lock (s_lock)
        {
            return !s_mutedChannels.Contains(channel);
        }
    }

    public static void Write(LogLevel level, int channel, string message, EngineObject? context = null)
    {
        string? ctx = null;
        if (context is not null)
        {
            // a destroyed context is still worth naming
            ctx = context.ToString();
        }
        var line = new LogLine(level, channel, Scrub(message ?? ""), ctx is null ? null : Scrub(ctx), DateTime.UtcNow);
        lock (s_lock)
        {
            foreach (var c in s_captures)
            {
                c.Add(line);
            }
            if (level < minimumLevel || s_mutedChannels.Contains(channel))
            {
                return;
            }
            var text = line.ToString();
            if (consoleEnabled && level >= consoleLevel)
            {
                if (level >= LogLevel.Warning)
                {
                    Console.Error.WriteLine(text);
                }
                else
                {
                    Console.WriteLine(text);
                }
            }
            s_file?.Write(text);
        }
    }

    public static void SetChannelEnabled(int channel, bool enabled)
    {
        lock (s_lock)
        {
            if (enabled)
            {
                s_mutedChannels.Remove(channel);
            }
            else
            {
                s_mutedChannels.Add(channel);
            }
            if ((uint)channel < 64)
            {
                Volatile.Write(ref s_mutedLow, enabled ? s_mutedLow & ~(1L << channel) : s_mutedLow | (1L << channel));
            }
        }
    }

    /// <summary>
    /// Masks this value wherever it would appear in a line (tokens, passwords once known), whatever its length, also in its
    /// JSON-escaped and URL-encoded forms.
    /// </summary>
    public static void AddSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return;
        }
        lock (s_lock)
        {
            if (s_secrets.TryAdd(secret, SecretForms.Of(secret)))
            {
                RebuildPatterns();
            }
        }
    }

    public static void RemoveSecret(string? secret)
    {
        if (secret is null)
        {
            return;
        }
        lock (s_lock)
        {
            if (s_secrets.Remove(secret))
            {
                RebuildPatterns();
            }
        }
    }

    private static void RebuildPatterns()
    {
        s_patterns = s_secrets.Values.SelectMany(static f => f).Distinct(StringComparer.Ordinal)
            .OrderByDescending(static p => p.Length).ThenBy(static p => p, StringComparer.Ordinal).ToArray();
    }

    private static string Scrub(string text)
    {
        string[] patterns;
        lock (s_lock)
        {
            patterns = s_patterns;
        }
        return SecretForms.Mask(text, patterns);
    }

    public static LogCapture Capture()
    {
        var cap = new LogCapture();
        lock (s_lock)
        {
            s_captures.Add(cap);
            Volatile.Write(ref s_captureCount, s_captures.Count);
        }
        return cap;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (s_lock)
        {
            s_captures.Remove(capture);
            Volatile.Write(ref s_captureCount, s_captures.Count);
        }
    }

    /// <summary>Starts the rolling file sink (default: fennick.log in the data directory).</summary>
    public static void EnableFileSink(string? path = null, long maxBytes = DefaultFileBytes)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = new RollingFileSink(path ?? Path.Combine(Application.persistentDataPath, DefaultFileName), maxBytes);
        }
    }

    public static void DisableFileSink()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }
}
