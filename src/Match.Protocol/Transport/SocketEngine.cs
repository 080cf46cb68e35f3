using System.Globalization;

namespace Fennick.Transport;

/// <summary>
/// The runtime's socket engine, set up for the transport: its event threads run the receive and send
/// completions themselves instead of handing each to a pool thread (one wake-up fewer each way), and there is
/// a fixed number of them. The runtime reads both once, when the first socket starts, so a process that serves
/// connections calls <see cref="Configure"/> first thing in Main. The transport's completions only take short
/// locks and never block, which is what running them on the event threads asks.
/// </summary>
public static class SocketEngine
{
    public const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
    public const string EventThreads = "DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT";

    /// <summary>What <see cref="Configure"/> sets, for a process started by another (a benchmark job).</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Variables { get; } =
    [
        new(InlineCompletions, "1"),
        // Inline completions otherwise take one event thread per core, past the server's thread budget on a big machine.
        new(EventThreads, Math.Clamp(Environment.ProcessorCount, 1, 4).ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>Sets the engine's variables the environment does not already give; before any socket is used.</summary>
    public static void Configure()
    {
        foreach ((string name, string value) in Variables)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
                Environment.SetEnvironmentVariable(name, value);
        }
    }
}
