/*
 * Provides the fake entry points for factories, leaderboards, offers, rewards and warnings, and
 * publishes their addresses by name. A caller finds an address in the table that AddModules fills
 * and calls it with the C signature; the entry point converts flags and text, calls Enter, and
 * converts the result to its return type. The method, its name string, its table key and its
 * pointer type describe the same export four times, so a change to one has to be carried to the
 * others.
 */
using System.Runtime.InteropServices;

namespace Fennick.TestFixtures.Backend;

internal static unsafe partial class FakeExports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_FactoryDataModule_GetFactory(nint module)
        => Enter("Varnex_FactoryDataModule_GetFactory", [module]).ToHandle();

    /// <summary>
    /// The identifier is converted by FakeText.Read before the call is passed on, so a script can
    /// compare it as a managed value.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_BaseData_Get(nint factory, byte* identifier)
        => Enter("Varnex_BaseData_Get", [factory, FakeText.Read(identifier)]).ToHandle();

    /// <summary>
    /// The owner handle and the id go through unchanged. The id is also the first argument of the
    /// callback, which is how a receiver can match an event to its registration.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Create_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Factory_Create_Register", [owner, id, (nint)callback, callOnce != 0]);

    /// <summary>
    /// It has the same signature as the create and remove registrations, so only the name string
    /// separates the three; a wrong string copied here would compile and report the wrong event.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Update_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Factory_Update_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Remove_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Factory_Remove_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static byte* Varnex_Leaderboard_GetName(nint leaderboard)
        => Enter("Varnex_Leaderboard_GetName", [leaderboard]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Leaderboard_GetIdentifier(nint leaderboard)
        => Enter("Varnex_Leaderboard_GetIdentifier", [leaderboard]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Leaderboard_GetData(nint leaderboard)
        => Enter("Varnex_Leaderboard_GetData", [leaderboard]).ToText();

    /// <summary>
    /// The value is carried as an unsigned 64-bit number from the result to the caller, so it isn't
    /// cut to 32 bits on the way.
    /// </summary>
    [UnmanagedCallersOnly]
    private static ulong Varnex_Leaderboard_GetEndTime(nint leaderboard)
        => Enter("Varnex_Leaderboard_GetEndTime", [leaderboard]).ToUInt64();

    [UnmanagedCallersOnly]
    private static ulong Varnex_Offer_GetEndTimeStamp(nint offer)
        => Enter("Varnex_Offer_GetEndTimeStamp", [offer]).ToUInt64();

    /// <summary>
    /// Offer codes and states are signed, so a negative scripted value can be returned as it is.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Varnex_Offer_GetCode(nint offer)
        => Enter("Varnex_Offer_GetCode", [offer]).ToInt32();

    [UnmanagedCallersOnly]
    private static int Varnex_Offer_GetState(nint offer)
        => Enter("Varnex_Offer_GetState", [offer]).ToInt32();

    /// <summary>
    /// The result goes back as an int because bool isn't blittable and can't appear in the
    /// signature of an UnmanagedCallersOnly method.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int Varnex_Reward_Claim(nint reward, int force)
        => Enter("Varnex_Reward_Claim", [reward, force != 0]).ToBool();

    [UnmanagedCallersOnly]
    private static int Varnex_Reward_GetCode(nint reward)
        => Enter("Varnex_Reward_GetCode", [reward]).ToInt32();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Reward_GetData(nint reward)
        => Enter("Varnex_Reward_GetData", [reward]).ToText();

    [UnmanagedCallersOnly]
    private static byte* Varnex_Reward_GetIdentifier(nint reward)
        => Enter("Varnex_Reward_GetIdentifier", [reward]).ToText();

    /// <summary>
    /// The callback gets the id and one handle, with no trailing int as in the factory events.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Modules_Warning_OnWarning_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, int callOnce)
        => Enter("Varnex_Modules_Warning_OnWarning_Register", [owner, id, (nint)callback, callOnce != 0]);

    /// <summary>
    /// The code is unsigned here, while offers and rewards return theirs as a signed int; the table
    /// entry has to say uint as well.
    /// </summary>
    [UnmanagedCallersOnly]
    private static uint Varnex_Warning_GetCode(nint warning)
        => Enter("Varnex_Warning_GetCode", [warning]).ToUInt32();

    /// <summary>
    /// The order of the entries doesn't matter, because each has its own key. The table must exist
    /// before the call, since this method only adds to it.
    /// </summary>
    private static void AddModules(Dictionary<string, nint> table)
    {
        // The inner cast names the unmanaged signature that the compiler checks against the
        // method; the outer cast to nint then drops it, so the table can hold addresses of
        // different shapes.
        table["Varnex_FactoryDataModule_GetFactory"] = (nint)(delegate* unmanaged<nint, nint>)&Varnex_FactoryDataModule_GetFactory;
        table["Varnex_BaseData_Get"] = (nint)(delegate* unmanaged<nint, byte*, nint>)&Varnex_BaseData_Get;
        table["Varnex_Factory_Create_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Factory_Create_Register;
        table["Varnex_Factory_Update_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Factory_Update_Register;
        table["Varnex_Factory_Remove_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)&Varnex_Factory_Remove_Register;
        table["Varnex_Leaderboard_GetName"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Leaderboard_GetName;
        table["Varnex_Leaderboard_GetIdentifier"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Leaderboard_GetIdentifier;
        table["Varnex_Leaderboard_GetData"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Leaderboard_GetData;
        table["Varnex_Leaderboard_GetEndTime"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_Leaderboard_GetEndTime;
        table["Varnex_Offer_GetEndTimeStamp"] = (nint)(delegate* unmanaged<nint, ulong>)&Varnex_Offer_GetEndTimeStamp;
        table["Varnex_Offer_GetCode"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Offer_GetCode;
        table["Varnex_Offer_GetState"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Offer_GetState;
        // The three ints and handles read as handle, force flag, then the int result, since the
        // return type comes last.
        table["Varnex_Reward_Claim"] = (nint)(delegate* unmanaged<nint, int, int>)&Varnex_Reward_Claim;
        table["Varnex_Reward_GetCode"] = (nint)(delegate* unmanaged<nint, int>)&Varnex_Reward_GetCode;
        table["Varnex_Reward_GetData"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Reward_GetData;
        table["Varnex_Reward_GetIdentifier"] = (nint)(delegate* unmanaged<nint, byte*>)&Varnex_Reward_GetIdentifier;
        // The nested callback type is shorter than in the factory entries above, so those lines
        // can't be copied here unchanged.
        table["Varnex_Modules_Warning_OnWarning_Register"] = (nint)(delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)&Varnex_Modules_Warning_OnWarning_Register;
        table["Varnex_Warning_GetCode"] = (nint)(delegate* unmanaged<nint, uint>)&Varnex_Warning_GetCode;
    }
}
