/*
 * Keeps entities as numbered slots and their components in one dictionary-backed store per struct
 * type, keyed by slot index. CreateEntity hands out a slot with a version, and the handle is
 * accepted only while that version still matches. Component calls check the handle first, then go
 * to the store of their type. Queries hold only a type list and call back into Match, which
 * intersects the stores afresh, so their results reflect the world at the time of the call.
 */
namespace Engine;

/// <summary>
/// Entities carrying plain struct components, at most one of each kind: add (or replace), set, read, remove, and
/// read-only queries for the entities that have a given set of kinds. <see cref="defaultWorld"/> is renewed by every
/// world reset. Main thread only.
/// </summary>
public sealed class EntityWorld
{
    private static EntityWorld s_Default = new("Default World");

    /// <summary>
    /// Current version of each slot, indexed by Entity.index. The list never shrinks, because a
    /// slot's version must outlive its entity for old handles to be told apart.
    /// </summary>
    private readonly List<int> m_Versions = new();
    private readonly Stack<int> m_Free = new();
    private readonly Dictionary<Type, IStore> m_Stores = new();

    static EntityWorld()
    {
        // Swaps in a new world instead of emptying the old one, so a reference or query kept
        // across a reset still works on the old world. Read defaultWorld again after a reset.
        EngineHost.resetting += static () => s_Default = new EntityWorld("Default World");
    }

    public EntityWorld(string name = "")
    {
        this.name = name ?? "";
    }

    public static EntityWorld defaultWorld => s_Default;

    public string name { get; }

    public int entityCount { get; private set; }

    public Entity CreateEntity()
    {
        int index;
        if (m_Free.Count > 0)
        {
            index = m_Free.Pop();
        }
        else
        {
            index = m_Versions.Count;
            m_Versions.Add(0);
        }
        // Raises an even version to the next odd one. Slot 0 starts at 0 and is handed out as 1;
        // destroying it makes 2, and reuse gives 3, so the handle (0:1) no longer matches.
        var version = m_Versions[index] + 1;
        m_Versions[index] = version;
        entityCount++;
        return new Entity(index, version);
    }

    /// <summary>
    /// The version test rejects the default handle, whose version is 0; the bounds tests must come
    /// before the list is indexed.
    /// </summary>
    public bool Exists(Entity entity) =>
        entity.version > 0 && entity.index >= 0 && entity.index < m_Versions.Count && m_Versions[entity.index] == entity.version;

    public bool DestroyEntity(Entity entity)
    {
        if (!Exists(entity))
        {
            return false;
        }
        // Stores know only the slot index, not the version, so they must be emptied here or the
        // slot's next entity would inherit these components.
        foreach (var s in m_Stores.Values)
        {
            s.Remove(entity.index);
        }
        // odd versions are live, even ones free, so a stale handle never matches again
        m_Versions[entity.index]++;
        m_Free.Push(entity.index);
        entityCount--;
        return true;
    }

    /// <summary>Adds the component, or replaces the one the entity has; true when it was new.</summary>
    public bool AddComponent<T>(Entity entity, T value) where T : struct
    {
        Require(entity, nameof(AddComponent));
        return StoreOf<T>().Set(entity.index, value);
    }

    /// <summary>Replaces a component the entity has; false (and a logged error) when it has none of that kind.</summary>
    public bool SetComponent<T>(Entity entity, T value) where T : struct
    {
        Require(entity, nameof(SetComponent));
        var store = StoreOf<T>();
        if (!store.Has(entity.index))
        {
            Log.Error($"EntityWorld.SetComponent: {entity} has no {typeof(T).Name}");
            return false;
        }
        store.Set(entity.index, value);
        return true;
    }

    public bool HasComponent<T>(Entity entity) where T : struct =>
        Exists(entity) && m_Stores.TryGetValue(typeof(T), out var s) && s.Has(entity.index);

    public bool TryGetComponent<T>(Entity entity, out T value) where T : struct
    {
        value = default;
        // The cast holds because StoreOf is the one place that adds stores, and it files each
        // Store<T> under typeof(T).
        return Exists(entity) && m_Stores.TryGetValue(typeof(T), out var s) && ((Store<T>)s).TryGet(entity.index, out value);
    }

    /// <summary>A copy of the entity's component; throws when the entity is gone or lacks that kind.</summary>
    public T GetComponent<T>(Entity entity) where T : struct
    {
        Require(entity, nameof(GetComponent));
        if (!TryGetComponent<T>(entity, out var value))
        {
            throw new InvalidOperationException($"EntityWorld.GetComponent: {entity} has no {typeof(T).Name}");
        }
        return value;
    }

    public bool RemoveComponent<T>(Entity entity) where T : struct =>
        Exists(entity) && m_Stores.TryGetValue(typeof(T), out var s) && s.Remove(entity.index);

    public EntityQuery CreateQuery(params Type[] componentTypes)
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        if (componentTypes.Length == 0 || componentTypes.Any(static t => t is null || !t.IsValueType))
        {
            throw new ArgumentException("EntityWorld.CreateQuery: a query needs one or more struct component types", nameof(componentTypes));
        }
        // Duplicates are dropped, since asking for a kind twice would only repeat the same test in
        // Match.
        return new EntityQuery(this, componentTypes.Distinct().ToArray());
    }

    public EntityQuery Query<T1>() where T1 : struct => CreateQuery(typeof(T1));

    public EntityQuery Query<T1, T2>() where T1 : struct where T2 : struct => CreateQuery(typeof(T1), typeof(T2));

    public EntityQuery Query<T1, T2, T3>() where T1 : struct where T2 : struct where T3 : struct => CreateQuery(typeof(T1), typeof(T2), typeof(T3));

    internal Entity[] Match(Type[] types)
    {
        var stores = new IStore[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            // A kind with no store has never been added to an entity here, so nothing can match.
            if (!m_Stores.TryGetValue(types[i], out var s))
            {
                return Array.Empty<Entity>();
            }
            stores[i] = s;
        }
        // walk the smallest store, then test the others
        var smallest = stores.OrderBy(static s => s.count).First();
        var result = new List<Entity>();
        // Sorted because dictionary keys come in no promised order. With stores holding slots {5,
        // 2, 0} and {2, 5, 7, 9}, the first is walked as 0, 2, 5 and the result is slots 2 and 5.
        foreach (var index in smallest.indices.OrderBy(static i => i))
        {
            if (stores.All(s => s.Has(index)))
            {
                // DestroyEntity clears the stores, so an index found in them is live and its
                // current version makes a valid handle.
                result.Add(new Entity(index, m_Versions[index]));
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Guards the add, set and get calls, which throw on a dead handle; the has, try-get, remove
    /// and destroy calls return false instead.
    /// </summary>
    private void Require(Entity entity, string method)
    {
        if (!Exists(entity))
        {
            throw new ArgumentException($"EntityWorld.{method}: {entity} does not exist in {name}", nameof(entity));
        }
    }

    private Store<T> StoreOf<T>() where T : struct
    {
        if (!m_Stores.TryGetValue(typeof(T), out var s))
        {
            s = new Store<T>();
            m_Stores[typeof(T)] = s;
        }
        return (Store<T>)s;
    }

    /// <summary>
    /// The view of a store without its component type, which lets DestroyEntity and Match work
    /// across stores of different kinds.
    /// </summary>
    private interface IStore
    {
        int count { get; }

        IEnumerable<int> indices { get; }

        bool Has(int index);

        bool Remove(int index);
    }

    private sealed class Store<T> : IStore where T : struct
    {
        private readonly Dictionary<int, T> m_Values = new();

        public int count => m_Values.Count;

        public IEnumerable<int> indices => m_Values.Keys;

        public bool Has(int index) => m_Values.ContainsKey(index);

        public bool Remove(int index) => m_Values.Remove(index);

        public bool TryGet(int index, out T value) => m_Values.TryGetValue(index, out value);

        public bool Set(int index, T value)
        {
            // Must be read before the write below, after which the key is present either way.
            var added = !m_Values.ContainsKey(index);
            m_Values[index] = value;
            return added;
        }
    }
}
