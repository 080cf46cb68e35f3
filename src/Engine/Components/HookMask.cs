/*
 * Finds by reflection which frame hooks a component type overrides and caches the answer per type,
 * for World.RegisterComponent to choose its frame lists by.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop skips the others.</summary>
internal readonly struct HookMask
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public bool update { get; init; }
    public bool lateUpdate { get; init; }

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, static t => new HookMask
    {
        update = Overrides(t, "Update"),
        lateUpdate = Overrides(t, "LateUpdate"),
    });

    private static bool Overrides(Type t, string name)
    {
        // Empty parameter types leave overloads out; an override inherited from an intermediate
        // base class still counts.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneComponent);
    }
}
