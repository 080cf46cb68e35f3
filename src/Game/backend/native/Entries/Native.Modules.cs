/*
 * Gives managed access to the data behind the modules: factories and their items, leaderboards,
 * offers, rewards and warnings. A module handle leads to a factory through
 * Varnex_FactoryDataModule_GetFactory, and Varnex_BaseData_Get then looks up an item in that
 * factory by text identifier. The getters read one value from an item handle per call, while the
 * Register methods pass native code a callback with an owner and an id. All handles are nint, so
 * passing the wrong kind is not caught at compile time.
 */
using Varnex.Binding;

namespace Varnex;

public static unsafe partial class Native
{
    private static readonly EntryPoint s_FactoryDataModule_GetFactory = new("Varnex_FactoryDataModule_GetFactory");
    private static readonly EntryPoint s_BaseData_Get = new("Varnex_BaseData_Get");
    private static readonly EntryPoint s_Factory_Create_Register = new("Varnex_Factory_Create_Register");
    private static readonly EntryPoint s_Factory_Update_Register = new("Varnex_Factory_Update_Register");
    private static readonly EntryPoint s_Factory_Remove_Register = new("Varnex_Factory_Remove_Register");
    private static readonly EntryPoint s_Leaderboard_GetName = new("Varnex_Leaderboard_GetName");
    private static readonly EntryPoint s_Leaderboard_GetIdentifier = new("Varnex_Leaderboard_GetIdentifier");
    private static readonly EntryPoint s_Leaderboard_GetData = new("Varnex_Leaderboard_GetData");
    private static readonly EntryPoint s_Leaderboard_GetEndTime = new("Varnex_Leaderboard_GetEndTime");
    private static readonly EntryPoint s_Offer_GetEndTimeStamp = new("Varnex_Offer_GetEndTimeStamp");
    private static readonly EntryPoint s_Offer_GetCode = new("Varnex_Offer_GetCode");
    private static readonly EntryPoint s_Offer_GetState = new("Varnex_Offer_GetState");
    private static readonly EntryPoint s_Reward_Claim = new("Varnex_Reward_Claim");
    private static readonly EntryPoint s_Reward_GetCode = new("Varnex_Reward_GetCode");
    private static readonly EntryPoint s_Reward_GetData = new("Varnex_Reward_GetData");
    private static readonly EntryPoint s_Reward_GetIdentifier = new("Varnex_Reward_GetIdentifier");
    private static readonly EntryPoint s_Modules_Warning_OnWarning_Register = new("Varnex_Modules_Warning_OnWarning_Register");
    private static readonly EntryPoint s_Warning_GetCode = new("Varnex_Warning_GetCode");

    /// <summary>
    /// Its result is the factory argument that Varnex_BaseData_Get expects. A 0 from the native
    /// side comes through unchanged.
    /// </summary>
    public static nint Varnex_FactoryDataModule_GetFactory(nint module)
    {
        var fn = (delegate* unmanaged<nint, nint>)s_FactoryDataModule_GetFactory.Address;
        return fn(module);
    }

    /// <summary>
    /// A result of 0 can come from the native lookup or from a refused identifier, and the return
    /// value does not say which.
    /// </summary>
    public static nint Varnex_BaseData_Get(nint factory, string? identifier)
    {
        var fn = (delegate* unmanaged<nint, byte*, nint>)s_BaseData_Get.Address;
        // The entry's Address has already been read by this point, so it is resolved even when the
        // identifier turns out to be refused.
        using var identifierText = new Utf8Arg(identifier, stackalloc byte[Utf8Arg.StackSize], s_BaseData_Get);
        if (identifierText.Refused)
        {
            return 0;
        }
        return fn(factory, identifierText.Pointer);
    }

    /// <summary>
    /// The callback receives a ulong, a handle and an int, and returns nothing. It shares this
    /// signature with the update and remove registrations, so one target can be given to all three
    /// if it can tell the events apart.
    /// </summary>
    public static void Varnex_Factory_Create_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)s_Factory_Create_Register.Address;
        // callOnce is sent as 1 or 0 and acted on by the native side; this class does not count
        // calls or unregister anything.
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    public static void Varnex_Factory_Update_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)s_Factory_Update_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    /// <summary>
    /// Despite the name, this registers a callback for removals; it does not cancel a registration
    /// made through the create or update methods.
    /// </summary>
    public static void Varnex_Factory_Remove_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, int, void>, int, void>)s_Factory_Remove_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    /// <summary>
    /// The native byte pointer goes straight into Utf8Text.Take and is not kept, so callers only
    /// ever see the managed string, which may be null.
    /// </summary>
    public static string? Varnex_Leaderboard_GetName(nint leaderboard)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Leaderboard_GetName.Address;
        return Utf8Text.Take(fn(leaderboard));
    }

    public static string? Varnex_Leaderboard_GetIdentifier(nint leaderboard)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Leaderboard_GetIdentifier.Address;
        return Utf8Text.Take(fn(leaderboard));
    }

    public static string? Varnex_Leaderboard_GetData(nint leaderboard)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Leaderboard_GetData.Address;
        return Utf8Text.Take(fn(leaderboard));
    }

    /// <summary>
    /// The full 64-bit value is returned as is, with no conversion to a date type; the unit is
    /// decided by the native side.
    /// </summary>
    public static ulong Varnex_Leaderboard_GetEndTime(nint leaderboard)
    {
        var fn = (delegate* unmanaged<nint, ulong>)s_Leaderboard_GetEndTime.Address;
        return fn(leaderboard);
    }

    public static ulong Varnex_Offer_GetEndTimeStamp(nint offer)
    {
        var fn = (delegate* unmanaged<nint, ulong>)s_Offer_GetEndTimeStamp.Address;
        return fn(offer);
    }

    public static int Varnex_Offer_GetCode(nint offer)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Offer_GetCode.Address;
        return fn(offer);
    }

    /// <summary>
    /// State comes back as a bare int, so giving its values meaning is left to the caller.
    /// </summary>
    public static int Varnex_Offer_GetState(nint offer)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Offer_GetState.Address;
        return fn(offer);
    }

    /// <summary>
    /// force goes in as 1 or 0, and the int that comes back is true for any non-zero value. False
    /// is the only failure detail available.
    /// </summary>
    public static bool Varnex_Reward_Claim(nint reward, bool force)
    {
        var fn = (delegate* unmanaged<nint, int, int>)s_Reward_Claim.Address;
        return fn(reward, force ? 1 : 0) != 0;
    }

    public static int Varnex_Reward_GetCode(nint reward)
    {
        var fn = (delegate* unmanaged<nint, int>)s_Reward_GetCode.Address;
        return fn(reward);
    }

    public static string? Varnex_Reward_GetData(nint reward)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Reward_GetData.Address;
        return Utf8Text.Take(fn(reward));
    }

    public static string? Varnex_Reward_GetIdentifier(nint reward)
    {
        var fn = (delegate* unmanaged<nint, byte*>)s_Reward_GetIdentifier.Address;
        return Utf8Text.Take(fn(reward));
    }

    /// <summary>
    /// This callback takes only a ulong and a handle, without the trailing int of the factory
    /// callbacks, so the same target cannot serve both.
    /// </summary>
    public static void Varnex_Modules_Warning_OnWarning_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, bool callOnce)
    {
        var fn = (delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)s_Modules_Warning_OnWarning_Register.Address;
        fn(owner, id, callback, callOnce ? 1 : 0);
    }

    /// <summary>
    /// Warning codes are unsigned, as in Varnex_Error_GetCode, while the offer and reward codes are
    /// signed ints. Keep each type matched to its export when editing.
    /// </summary>
    public static uint Varnex_Warning_GetCode(nint warning)
    {
        var fn = (delegate* unmanaged<nint, uint>)s_Warning_GetCode.Address;
        return fn(warning);
    }
}
