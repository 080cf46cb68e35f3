/*
 * Creates named commands, sends named and built-in ones, registers for their answers and reads an
 * answer's text, all through unmanaged calls into the library. The wrappers cast an entry point's
 * address to the C signature, pass flags as int 0 or 1, and turn a send's int result into true
 * when it is not 0. Strings are encoded by Utf8Arg first, and a refused one ends the wrapper with
 * 0 or false before the library is called. A send's result is not the command's outcome, which
 * arrives later through the success or failure callback.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    /// <summary>
    /// The quoted texts name the library's functions, so renaming a field or wrapper must leave
    /// them unchanged.
    /// </summary>
    private static readonly EntryPoint s_BaseCommand_BaseCommand = new("Varnex_BaseCommand_BaseCommand");
    private static readonly EntryPoint s_BaseCommand_Send = new("Varnex_BaseCommand_Send");
    private static readonly EntryPoint s_BaseCommand_SendWithData = new("Varnex_BaseCommand_SendWithData");
    private static readonly EntryPoint s_BaseCommand_OnSuccess_Register = new("Varnex_BaseCommand_OnSuccess_Register");
    private static readonly EntryPoint s_BaseCommand_OnFail_Register = new("Varnex_BaseCommand_OnFail_Register");
    private static readonly EntryPoint s_Commands_GetLeaderboard_SendWith = new("Varnex_Commands_GetLeaderboard_SendWith");
    private static readonly EntryPoint s_Commands_Deactivate_RequestDeactivation_SendWith = new("Varnex_Commands_Deactivate_RequestDeactivation_SendWith");
    private static readonly EntryPoint s_Commands_Deactivate_VerifyDeactivation_SendWith = new("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith");
    private static readonly EntryPoint s_Commands_Buy_SendWith = new("Varnex_Commands_Buy_SendWith");
    private static readonly EntryPoint s_Commands_GetFriends_SendWith = new("Varnex_Commands_GetFriends_SendWith");
    private static readonly EntryPoint s_ResponseData_GetCCRData = new("Varnex_ResponseData_GetCCRData");

    /// <summary>
    /// The type is BaseCommand.Type cast to int, so Unique arrives as 0 and Default as 1;
    /// renumbering that enum changes what the library is told.
    /// </summary>
    public static nint Varnex_BaseCommand_BaseCommand(string? name, int type)
    {
        var fn = (delegate* unmanaged<byte*, int, nint>)s_BaseCommand_BaseCommand.Address;
        // The stack buffer belongs to this method's frame and the text is disposed on return, so
        // the pointer passed below is good for this call only.
        using var nameText = new Utf8Arg(name, stackalloc byte[Utf8Arg.StackSize], s_BaseCommand_BaseCommand);
        if (nameText.Refused)
        {
            // The BaseCommand being constructed then wraps the none handle 0.
            return 0;
        }
        return fn(nameText.Pointer, type);
    }

    public static bool Varnex_BaseCommand_Send(nint command, bool force)
    {
        var fn = (delegate* unmanaged<nint, int, int>)s_BaseCommand_Send.Address;
        return fn(command, force ? 1 : 0) != 0;
    }

    public static bool Varnex_BaseCommand_SendWithData(nint command, string? json, bool force)
    {
        var fn = (delegate* unmanaged<nint, byte*, int, int>)s_BaseCommand_SendWithData.Address;
        using var jsonText = new Utf8Arg(json, stackalloc byte[Utf8Arg.StackSize], s_BaseCommand_SendWithData);
        if (jsonText.Refused)
        {
            // The caller sees the same false as when the library itself returns 0, so the result
            // alone does not tell a refused payload from a declined send.
            return false;
        }
        return fn(command, jsonText.Pointer, force ? 1 : 0) != 0;
    }

    /// <summary>The same send, the payload lent as characters (a writer's buffer) instead of a string.</summary>
    public static bool Varnex_BaseCommand_SendWithData(nint command, ReadOnlySpan<char> json, bool force)
    {
        var fn = (delegate* unmanaged<nint, byte*, int, int>)s_BaseCommand_SendWithData.Address;
        // The characters are only borrowed, so the caller's buffer must stay alive until this
        // method returns; BaseCommand.Send does that by disposing its writer after the call.
        using var jsonText = new Utf8Arg(json, stackalloc byte[Utf8Arg.StackSize], s_BaseCommand_SendWithData);
        if (jsonText.Refused)
        {
            return false;
        }
        return fn(command, jsonText.Pointer, force ? 1 : 0) != 0;
    }

    /// <summary>
    /// The success callback takes the id and one handle, the failure callback below the id and two.
    /// The pointer types keep them apart here, and the cast inside must repeat the same shape.
    /// </summary>
    public static void Varnex_BaseCommand_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)s_BaseCommand_OnSuccess_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static void Varnex_BaseCommand_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, nint, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)s_BaseCommand_OnFail_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    /// <summary>
    /// The start and count go through unchecked, so a negative or oversized range is left to the
    /// library. GetLeaderboard.SendWith has already refused a null item.
    /// </summary>
    public static bool Varnex_Commands_GetLeaderboard_SendWith(nint command, nint leaderboard, int start, int count, bool acp, bool force)
    {
        var fn = (delegate* unmanaged<nint, nint, int, int, int, int, int>)s_Commands_GetLeaderboard_SendWith.Address;
        return fn(command, leaderboard, start, count, acp ? 1 : 0, force ? 1 : 0) != 0;
    }

    public static bool Varnex_Commands_Deactivate_RequestDeactivation_SendWith(nint command, bool force)
    {
        var fn = (delegate* unmanaged<nint, int, int>)s_Commands_Deactivate_RequestDeactivation_SendWith.Address;
        return fn(command, force ? 1 : 0) != 0;
    }

    public static bool Varnex_Commands_Deactivate_VerifyDeactivation_SendWith(nint command, string? token, bool force)
    {
        var fn = (delegate* unmanaged<nint, byte*, int, int>)s_Commands_Deactivate_VerifyDeactivation_SendWith.Address;
        using var tokenText = new Utf8Arg(token, stackalloc byte[Utf8Arg.StackSize], s_Commands_Deactivate_VerifyDeactivation_SendWith);
        if (tokenText.Refused)
        {
            return false;
        }
        return fn(command, tokenText.Pointer, force ? 1 : 0) != 0;
    }

    public static bool Varnex_Commands_Buy_SendWith(nint command, string? product, string? token, bool autoRenewing, bool force)
    {
        var fn = (delegate* unmanaged<nint, byte*, byte*, int, int, int>)s_Commands_Buy_SendWith.Address;
        using var productText = new Utf8Arg(product, stackalloc byte[Utf8Arg.StackSize], s_Commands_Buy_SendWith);
        using var tokenText = new Utf8Arg(token, stackalloc byte[Utf8Arg.StackSize], s_Commands_Buy_SendWith);
        // Both texts are encoded before this test, so a purchase is not sent with only one of them
        // usable. On this early return both are still disposed, the token first.
        if (productText.Refused || tokenText.Refused)
        {
            return false;
        }
        return fn(command, productText.Pointer, tokenText.Pointer, autoRenewing ? 1 : 0, force ? 1 : 0) != 0;
    }

    /// <summary>
    /// The kind is Settings.Identifier cast to int, so a lookup by player id passes 0. The
    /// identifiers are one text, a JSON array: two players make one string with two elements, not
    /// two arguments.
    /// </summary>
    public static bool Varnex_Commands_GetFriends_SendWith(nint command, int kind, string? identifiers, bool force)
    {
        var fn = (delegate* unmanaged<nint, int, byte*, int, int>)s_Commands_GetFriends_SendWith.Address;
        using var identifiersText = new Utf8Arg(identifiers, stackalloc byte[Utf8Arg.StackSize], s_Commands_GetFriends_SendWith);
        if (identifiersText.Refused)
        {
            return false;
        }
        return fn(command, kind, identifiersText.Pointer, force ? 1 : 0) != 0;
    }

    /// <summary>
    /// Goes through the raw read below and lets Utf8Text.Take turn the pointer into a string, for
    /// callers that do not want to handle native memory.
    /// </summary>
    public static string? Varnex_ResponseData_GetCCRData(nint responseData, int index)
        => Utf8Text.Take(Varnex_ResponseData_TakeCCRData(responseData, index));

    /// <summary>The answer's text as the library gives it, NUL-terminated UTF-8 or null; the caller frees it with <see cref="FreeText"/>.</summary>
    internal static byte* Varnex_ResponseData_TakeCCRData(nint responseData, int index)
    {
        // The pointer is returned without copying or freeing the text. A caller that drops it
        // leaks the memory, and one that frees it must have finished reading first.
        var fn = (delegate* unmanaged<nint, int, byte*>)s_ResponseData_GetCCRData.Address;
        return fn(responseData, index);
    }
}
