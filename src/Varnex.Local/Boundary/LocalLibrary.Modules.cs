using Varnex.Local.Server;
using Varnex.Local.Server.Modules;

namespace Varnex.Local.Boundary;

/// <summary>Data modules: items the backend pushes (create, update, remove) and looked up again by identifier.</summary>
internal sealed unsafe partial class LocalLibrary
{
    private readonly Dictionary<(string Module, string Id), LocalModuleItem> m_items = new();
    private readonly List<string> m_claims = new();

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

    /// <summary>The item of that module by identifier; 0 when the module does not hold it (any more).</summary>
    public nint BaseData_Get(nint factory, string? identifier)
    {
        lock (m_lock)
        {
            var module = m_named.Values.OfType<LocalModule>().FirstOrDefault(m => m.Factory?.Handle == factory && factory != 0);
            if (module == null || identifier == null)
            {
                return 0;
            }
            return m_items.GetValueOrDefault((module.Name, identifier))?.Handle ?? 0;
        }
    }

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

    private void DeliverModule(ModuleEvent change)
    {
        LocalModuleItem item;
        LocalFactory? factory;
        lock (m_lock)
        {
            var key = (change.Item.Module, change.Item.Id);
            if (!m_items.TryGetValue(key, out var found))
            {
                found = Add(new LocalModuleItem { Item = change.Item });
                m_items[key] = found;
            }
            found.Item = change.Item;
            item = found;
            factory = (m_named.GetValueOrDefault($"module:{change.Item.Module}") as LocalModule)?.Factory;
        }
        try
        {
            if (factory != null)
            {
                var registrations = change.Change switch
                {
                    ModuleChange.Created => factory.Created,
                    ModuleChange.Updated => factory.Updated,
                    _ => factory.Removed,
                };
                foreach (var registration in Due(registrations))
                {
                    ((delegate* unmanaged<ulong, nint, int, void>)registration.Function)(registration.Id, item.Handle, 0);
                }
            }
        }
        finally
        {
            if (change.Change == ModuleChange.Removed)
            {
                lock (m_lock)
                {
                    m_items.Remove((change.Item.Module, change.Item.Id));
                    m_objects.Remove(item.Handle);
                }
            }
        }
    }

    private void DeliverWarning(WarningEvent warning)
    {
        LocalModule? module;
        lock (m_lock)
        {
            module = m_named.GetValueOrDefault("module:warning") as LocalModule;
        }
        if (module == null)
        {
            return;
        }
        var lent = Add(new LocalWarning { Code = warning.Code });
        try
        {
            foreach (var registration in Due(module.Warning))
            {
                ((delegate* unmanaged<ulong, nint, void>)registration.Function)(registration.Id, lent.Handle);
            }
        }
        finally
        {
            Remove(lent);
        }
    }

    private ModuleItem? Item(nint handle, string module) => Get<LocalModuleItem>(handle)?.Item is { } item && item.Module == module ? item : null;

    public string? Leaderboard_GetName(nint leaderboard) => Item(leaderboard, ModuleStore.Leaderboard)?.Name ?? "";

    public string? Leaderboard_GetIdentifier(nint leaderboard) => Item(leaderboard, ModuleStore.Leaderboard)?.Id ?? "";

    public string? Leaderboard_GetData(nint leaderboard) => Item(leaderboard, ModuleStore.Leaderboard)?.Data ?? "";

    public ulong Leaderboard_GetEndTime(nint leaderboard) => Item(leaderboard, ModuleStore.Leaderboard)?.EndTime ?? 0;

    public ulong Offer_GetEndTimeStamp(nint offer) => Item(offer, ModuleStore.Offer)?.EndTime ?? 0;

    public int Offer_GetCode(nint offer) => Item(offer, ModuleStore.Offer)?.Code ?? 0;

    // Unknown 3 for an item no longer held.
    public int Offer_GetState(nint offer) => Item(offer, ModuleStore.Offer)?.State ?? 3;

    /// <summary>The reward is claimed in the next pump: its apply section goes into the document and it leaves the module.</summary>
    public bool Reward_Claim(nint reward, bool force)
    {
        if (Item(reward, ModuleStore.Reward) is not { } item)
        {
            return false;
        }
        lock (m_lock)
        {
            m_claims.Add(item.Id);
        }
        return true;
    }

    private void ClaimRewards()
    {
        string[] claims;
        lock (m_lock)
        {
            if (m_claims.Count == 0)
            {
                return;
            }
            claims = m_claims.ToArray();
            m_claims.Clear();
        }
        foreach (var id in claims)
        {
            m_backend.ClaimReward(id);
        }
    }

    public int Reward_GetCode(nint reward) => Item(reward, ModuleStore.Reward)?.Code ?? 0;

    public string? Reward_GetData(nint reward) => Item(reward, ModuleStore.Reward)?.Data ?? "";

    public string? Reward_GetIdentifier(nint reward) => Item(reward, ModuleStore.Reward)?.Id ?? "";

    public void Modules_Warning_OnWarning_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            Get<LocalModule>(owner)?.Warning.Add(id, (nint)callback, callOnce);
        }
    }

    public uint Warning_GetCode(nint warning) => Get<LocalWarning>(warning)?.Code ?? 0;
}
