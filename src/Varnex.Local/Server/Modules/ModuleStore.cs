using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Modules;

internal enum ModuleChange
{
    Created,
    Updated,
    Removed,
}

/// <summary>One item of a data module ("leaderboard", "offer", "reward").</summary>
internal sealed record ModuleItem(string Module, string Id, string Name, string Data, ulong EndTime, int Code, int State);

internal sealed record ModuleEvent(ModuleChange Change, ModuleItem Item) : BackendEvent;

internal sealed record WarningEvent(uint Code) : BackendEvent;

/// <summary>The items the backend pushes, seeded from the content and changeable while running (tests, tools).</summary>
internal sealed class ModuleStore
{
    public const string Leaderboard = "leaderboard";
    public const string Offer = "offer";
    public const string Reward = "reward";

    private readonly object m_lock = new();
    private readonly Dictionary<(string, string), ModuleItem> m_items = new();
    private readonly List<BackendEvent> m_events = new();

    public void Seed(JObject modules, long now)
    {
        foreach (var entry in modules["leaderboards"] as JArray ?? new JArray())
        {
            Put(new ModuleItem(Leaderboard, entry.Value<string>("id") ?? "", entry.Value<string>("name") ?? "",
                entry["data"] is { } data ? AccountStore.Compact(data) : "", End(entry, now), 0, 0));
        }
        foreach (var entry in modules["offers"] as JArray ?? new JArray())
        {
            Put(new ModuleItem(Offer, entry.Value<string>("id") ?? "", "", "", End(entry, now), entry.Value<int?>("code") ?? 0,
                entry.Value<int?>("state") ?? 1));
        }
        foreach (var entry in modules["rewards"] as JArray ?? new JArray())
        {
            Put(new ModuleItem(Reward, entry.Value<string>("id") ?? "", "",
                entry["data"] is { } data ? AccountStore.Compact(data) : "{}", 0, entry.Value<int?>("code") ?? 0, 0));
        }
        foreach (var code in modules["warnings"] as JArray ?? new JArray())
        {
            Warn(code.Value<uint>());
        }
    }

    private static ulong End(JToken entry, long now)
        => entry.Value<long?>("endInMinutes") is { } minutes ? (ulong)(now + minutes * 60_000) : entry.Value<ulong?>("end") ?? 0;

    public void Put(ModuleItem item)
    {
        lock (m_lock)
        {
            var key = (item.Module, item.Id);
            var change = m_items.ContainsKey(key) ? ModuleChange.Updated : ModuleChange.Created;
            m_items[key] = item;
            m_events.Add(new ModuleEvent(change, item));
        }
    }

    public bool Remove(string module, string id)
    {
        lock (m_lock)
        {
            if (!m_items.Remove((module, id), out var item))
            {
                return false;
            }
            m_events.Add(new ModuleEvent(ModuleChange.Removed, item));
            return true;
        }
    }

    public void Warn(uint code)
    {
        lock (m_lock)
        {
            m_events.Add(new WarningEvent(code));
        }
    }

    public ModuleItem? Find(string module, string id)
    {
        lock (m_lock)
        {
            return m_items.GetValueOrDefault((module, id));
        }
    }

    public List<BackendEvent> TakeEvents()
    {
        lock (m_lock)
        {
            var taken = m_events.ToList();
            m_events.Clear();
            return taken;
        }
    }
}
