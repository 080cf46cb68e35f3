/*
 * Answers the C entry points for factories, leaderboards, offers, rewards and warnings by
 * forwarding them to the test fake. An entry point boxes its arguments into an array and passes
 * them to Enter with its own name; Enter asks the current fake, and a conversion chained onto the
 * result gives the C return type. The registration entry points drop the result, because they
 * return void. The name string is what tells the fake which call was made, so it has to stay equal
 * to the method name.
 */
using System.Runtime.InteropServices;
using Fennick.TestFixtures.Backend;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_FactoryDataModule_GetFactory(nint module)
        => Enter("Varnex_FactoryDataModule_GetFactory", [module]).ToHandle();

    /// <summary>
    /// The text is read before Enter runs, so the fake gets what Utf8.Read returns and not the
    /// caller's raw pointer.
    /// </summary>
    [UnmanagedCallersOnly]
    private static nint Varnex_BaseData_Get(nint factory, byte* identifier)
        => Enter("Varnex_BaseData_Get", [factory, Utf8.Read(identifier)]).ToHandle();

    /// <summary>
    /// A function pointer can't be boxed into an object array, so it travels as nint; whoever fires
    /// it must cast it back to this exact signature.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Create_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
        => Enter("Varnex_Factory_Create_Register", [owner, id, (nint)callback, callOnce != 0]);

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

    [UnmanagedCallersOnly]
    private static ulong Varnex_Leaderboard_GetEndTime(nint leaderboard)
        => Enter("Varnex_Leaderboard_GetEndTime", [leaderboard]).ToUInt64();

    [UnmanagedCallersOnly]
    private static ulong Varnex_Offer_GetEndTimeStamp(nint offer)
        => Enter("Varnex_Offer_GetEndTimeStamp", [offer]).ToUInt64();

    [UnmanagedCallersOnly]
    private static int Varnex_Offer_GetCode(nint offer)
        => Enter("Varnex_Offer_GetCode", [offer]).ToInt32();

    [UnmanagedCallersOnly]
    private static int Varnex_Offer_GetState(nint offer)
        => Enter("Varnex_Offer_GetState", [offer]).ToInt32();

    /// <summary>
    /// A force of 0 reaches the fake as false, and 1 or -1 as true.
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
    /// This callback takes two arguments where the factory callbacks take three, so the two kinds
    /// of stored pointer can't be invoked through one signature.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Varnex_Modules_Warning_OnWarning_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, int callOnce)
        => Enter("Varnex_Modules_Warning_OnWarning_Register", [owner, id, (nint)callback, callOnce != 0]);

    [UnmanagedCallersOnly]
    private static uint Varnex_Warning_GetCode(nint warning)
        => Enter("Varnex_Warning_GetCode", [warning]).ToUInt32();
}
