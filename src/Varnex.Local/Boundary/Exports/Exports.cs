using Varnex.Local.Boundary;

namespace Varnex.Abi;

/// <summary>
/// The [UnmanagedCallersOnly] entry points. Nothing may unwind into the caller's native frame, so every entry
/// point catches, counts and reports its own failure and returns a zero result.
/// </summary>
internal static unsafe partial class Exports
{
    private static readonly Dictionary<string, nint> s_table = Build();
    private static volatile LocalLibrary s_library = new();
    private static int s_faults;

    public static IReadOnlyDictionary<string, nint> Table => s_table;

    public static LocalLibrary Library => s_library;

    public static int Faults => Volatile.Read(ref s_faults);

    /// <summary>A fresh library, as in a new process.</summary>
    internal static void Reset(Varnex.Local.Server.BackendOptions? options = null)
    {
        var old = s_library;
        var host = old.MatchHost;
        s_library = new LocalLibrary(options);
        s_library.MatchHost = host;
        old.Dispose();
        Interlocked.Exchange(ref s_faults, 0);
    }

    private static void Fault(string entryPoint, Exception e)
    {
        Interlocked.Increment(ref s_faults);
        try
        {
            Console.Error.WriteLine($"Varnex.Local: {entryPoint} failed: {e.GetType().Name}: {e.Message}");
        }
        catch
        {
            // Nothing left to report to.
        }
    }
}
