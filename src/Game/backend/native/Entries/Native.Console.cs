/*
 * Exposes the native console, utility, log-event and DLC-file exports as managed static methods.
 * Each field ties one export name to an EntryPoint, and the matching method casts that field's
 * Address to a typed unmanaged function pointer and calls through it. The cast is unchecked, so
 * argument order, widths and return type have to agree with the native signature. Strings go out
 * through Utf8Arg and come back through Utf8Text.Take.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_BaseConsole_SetLogLevel = new("Varnex_BaseConsole_SetLogLevel");
    private static readonly EntryPoint s_BaseConsole_SetOnLogCallback = new("Varnex_BaseConsole_SetOnLogCallback");
    private static readonly EntryPoint s_Utils_GetHelper = new("Varnex_Utils_GetHelper");
    private static readonly EntryPoint s_UtilsHelper_GetCurrentTimeStampInMillis = new("Varnex_UtilsHelper_GetCurrentTimeStampInMillis");
    private static readonly EntryPoint s_RequestSender_LogEvent = new("Varnex_RequestSender_LogEvent");
    private static readonly EntryPoint s_DLCFile_GetName = new("Varnex_DLCFile_GetName");

    public static void Varnex_BaseConsole_SetLogLevel(nint console, int level)
    {
        var fn = (delegate* unmanaged<nint, int, void>)s_BaseConsole_SetLogLevel.Address;
        fn(console, level);
    }

    /// <summary>
    /// The callback is a bare function pointer and nothing here keeps its target alive. If it was
    /// made from a delegate, the caller must hold that delegate for as long as native code may call
    /// it.
    /// </summary>
    public static void Varnex_BaseConsole_SetOnLogCallback(nint console, delegate* unmanaged<byte*, int> callback)
    {
        var fn = (delegate* unmanaged<nint, delegate* unmanaged<byte*, int>, void>)s_BaseConsole_SetOnLogCallback.Address;
        fn(console, callback);
    }

    public static nint Varnex_Utils_GetHelper(nint utils)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_Utils_GetHelper.Address;
        return fn(utils);
    }

    public static ulong Varnex_UtilsHelper_GetCurrentTimeStampInMillis(nint helper, bool force)
    {
        var fn = (delegate* unmanaged<nint, int, ulong>)s_UtilsHelper_GetCurrentTimeStampInMillis.Address;
        // The pointer type declares this argument as int, so force travels as 1 or 0.
        return fn(helper, force ? 1 : 0);
    }

    public static void Varnex_RequestSender_LogEvent(nint requestSender, string? type, string? className, string? eventName, string? modifier, string? action, int value)
    {
        var fn = (delegate* unmanaged<nint, byte*, byte*, byte*, byte*, byte*, int, void>)s_RequestSender_LogEvent.Address;
        // Each text gets its own stack buffer, and the using declarations dispose at method exit,
        // after the native call has finished with the pointers.
        using var typeText = new Utf8Arg(type, stackalloc byte[Utf8Arg.StackSize], s_RequestSender_LogEvent);
        using var classNameText = new Utf8Arg(className, stackalloc byte[Utf8Arg.StackSize], s_RequestSender_LogEvent);
        using var eventNameText = new Utf8Arg(eventName, stackalloc byte[Utf8Arg.StackSize], s_RequestSender_LogEvent);
        using var modifierText = new Utf8Arg(modifier, stackalloc byte[Utf8Arg.StackSize], s_RequestSender_LogEvent);
        using var actionText = new Utf8Arg(action, stackalloc byte[Utf8Arg.StackSize], s_RequestSender_LogEvent);
        // One refused text drops the whole event: if only modifier is refused, the native function
        // is not called and the caller gets no signal.
        if (typeText.Refused || classNameText.Refused || eventNameText.Refused || modifierText.Refused || actionText.Refused)
        {
            return;
        }
        fn(requestSender, typeText.Pointer, classNameText.Pointer, eventNameText.Pointer, modifierText.Pointer, actionText.Pointer, value);
    }

    public static string? Varnex_DLCFile_GetName(nint dlcFile)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_DLCFile_GetName.Address;
        return Utf8Text.Take(fn(dlcFile));
    }
}
