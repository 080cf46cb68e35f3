using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Varnex.Abi;

internal static unsafe partial class Exports
{
    [UnmanagedCallersOnly]
    private static nint Varnex_FactoryDataModule_GetFactory(nint module)
    {
        try { return Library.FactoryDataModule_GetFactory(module); }
        catch (Exception e) { Fault("Varnex_FactoryDataModule_GetFactory", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static nint Varnex_BaseData_Get(nint factory, byte* identifier)
    {
        try { return Library.BaseData_Get(factory, Utf8.Read(identifier)); }
        catch (Exception e) { Fault("Varnex_BaseData_Get", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Create_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
    {
        try { Library.Factory_Create_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Factory_Create_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Update_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
    {
        try { Library.Factory_Update_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Factory_Update_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Factory_Remove_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, int callOnce)
    {
        try { Library.Factory_Remove_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Factory_Remove_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Leaderboard_GetName(nint leaderboard)
    {
        try { return Utf8.Alloc(Library.Leaderboard_GetName(leaderboard)); }
        catch (Exception e) { Fault("Varnex_Leaderboard_GetName", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Leaderboard_GetIdentifier(nint leaderboard)
    {
        try { return Utf8.Alloc(Library.Leaderboard_GetIdentifier(leaderboard)); }
        catch (Exception e) { Fault("Varnex_Leaderboard_GetIdentifier", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Leaderboard_GetData(nint leaderboard)
    {
        try { return Utf8.Alloc(Library.Leaderboard_GetData(leaderboard)); }
        catch (Exception e) { Fault("Varnex_Leaderboard_GetData", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static ulong Varnex_Leaderboard_GetEndTime(nint leaderboard)
    {
        try { return Library.Leaderboard_GetEndTime(leaderboard); }
        catch (Exception e) { Fault("Varnex_Leaderboard_GetEndTime", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static ulong Varnex_Offer_GetEndTimeStamp(nint offer)
    {
        try { return Library.Offer_GetEndTimeStamp(offer); }
        catch (Exception e) { Fault("Varnex_Offer_GetEndTimeStamp", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Offer_GetCode(nint offer)
    {
        try { return Library.Offer_GetCode(offer); }
        catch (Exception e) { Fault("Varnex_Offer_GetCode", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Offer_GetState(nint offer)
    {
        try { return Library.Offer_GetState(offer); }
        catch (Exception e) { Fault("Varnex_Offer_GetState", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Reward_Claim(nint reward, int force)
    {
        try { return Library.Reward_Claim(reward, force != 0) ? 1 : 0; }
        catch (Exception e) { Fault("Varnex_Reward_Claim", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static int Varnex_Reward_GetCode(nint reward)
    {
        try { return Library.Reward_GetCode(reward); }
        catch (Exception e) { Fault("Varnex_Reward_GetCode", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Reward_GetData(nint reward)
    {
        try { return Utf8.Alloc(Library.Reward_GetData(reward)); }
        catch (Exception e) { Fault("Varnex_Reward_GetData", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static byte* Varnex_Reward_GetIdentifier(nint reward)
    {
        try { return Utf8.Alloc(Library.Reward_GetIdentifier(reward)); }
        catch (Exception e) { Fault("Varnex_Reward_GetIdentifier", e); return default; }
    }

    [UnmanagedCallersOnly]
    private static void Varnex_Modules_Warning_OnWarning_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, int callOnce)
    {
        try { Library.Modules_Warning_OnWarning_Register(owner, id, callback, callOnce != 0); }
        catch (Exception e) { Fault("Varnex_Modules_Warning_OnWarning_Register", e); }
    }

    [UnmanagedCallersOnly]
    private static uint Varnex_Warning_GetCode(nint warning)
    {
        try { return Library.Warning_GetCode(warning); }
        catch (Exception e) { Fault("Varnex_Warning_GetCode", e); return default; }
    }
}
