namespace Varnex.Local.Boundary;

/// <summary>No data items exist yet: look-ups give the none handle and item reads give empty values.</summary>
internal sealed unsafe partial class LocalLibrary
{
    public nint FactoryDataModule_GetFactory(nint module)
    {
        lock (m_lock)
        {
            if (Get<LocalModule>(module) is not { } found)
            {
                return 0;
            }
            found.Factory ??= Add(new LocalFactory());
            return found.Factory.Handle;
        }
    }

    public nint BaseData_Get(nint factory, string? identifier) => 0;

    private void RegisterItem(nint owner, Func<LocalFactory, Registrations> which, ulong id, nint callback, bool callOnce)
    {
        lock (m_lock)
        {
            if (Get<LocalFactory>(owner) is { } factory)
            {
                which(factory).Add(id, callback, callOnce);
            }
        }
    }

    public void Factory_Create_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
        => RegisterItem(owner, f => f.Created, id, (nint)callback, callOnce);

    public void Factory_Update_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
        => RegisterItem(owner, f => f.Updated, id, (nint)callback, callOnce);

    public void Factory_Remove_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
        => RegisterItem(owner, f => f.Removed, id, (nint)callback, callOnce);

    public string? Leaderboard_GetName(nint leaderboard) => "";

    public string? Leaderboard_GetIdentifier(nint leaderboard) => "";

    public string? Leaderboard_GetData(nint leaderboard) => "";

    public ulong Leaderboard_GetEndTime(nint leaderboard) => 0;

    public ulong Offer_GetEndTimeStamp(nint offer) => 0;

    public int Offer_GetCode(nint offer) => 0;

    public int Offer_GetState(nint offer) => 3;

    public bool Reward_Claim(nint reward, bool force) => false;

    public int Reward_GetCode(nint reward) => 0;

    public string? Reward_GetData(nint reward) => "";

    public string? Reward_GetIdentifier(nint reward) => "";

    public void Modules_Warning_OnWarning_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            Get<LocalModule>(owner)?.Warning.Add(id, (nint)callback, callOnce);
        }
    }

    public uint Warning_GetCode(nint warning) => 0;
}
