/*
 * Supplies the unmanaged callbacks needed to create a library manager without the managed wrapper,
 * and keeps what they receive in static properties. Create clears both before registering, and
 * they fill only while the library is pumped.
 */
using System.Runtime.InteropServices;

namespace Game.Tests.Backend.Library;

/// <summary>Bare manager callbacks, so tests can create the library's manager and see what it hands over.</summary>
internal static unsafe class ManagerCallbacks
{
    public static nint LastRequestSender { get; private set; }

    public static List<(string? Json, bool SessionChanged)> Documents { get; } = new();

    public static nint Create()
    {
        LastRequestSender = 0;
        Documents.Clear();
        // The callbacks are passed by position, and the parameterless Nothing fills two of the
        // slots. Pointers to static methods need no delegate kept alive.
        return Varnex.Native.Varnex_Manager_Manager(&OnDataUpdate, &Nothing, &OnStart, &Ignore, &IgnoreFlag, &Nothing);
    }

    /// <summary>
    /// The flag arrives as an int, and any value but 0 counts as true.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnDataUpdate(byte* json, int sessionChanged)
        => Documents.Add((Marshal.PtrToStringUTF8((nint)json), sessionChanged != 0));

    [UnmanagedCallersOnly]
    private static void OnStart(nint requestSender) => LastRequestSender = requestSender;

    [UnmanagedCallersOnly]
    private static void Nothing()
    {
    }

    [UnmanagedCallersOnly]
    private static void Ignore(nint handle)
    {
    }

    [UnmanagedCallersOnly]
    private static void IgnoreFlag(nint handle, int flag)
    {
    }
}
