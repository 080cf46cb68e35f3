using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The fields a content file holds: the engine's serialized fields (<see cref="SerializedFields"/>) without the state the
/// base classes keep under their own keys (a component's <c>enabled</c>) and without callback lists.
/// </summary>
internal static class StoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name) return f;
        }
        return null;
    }

    private static FieldInfo[] Collect(Type type) =>
        SerializedFields.Of(type)
            .Where(f => f.DeclaringType != typeof(SceneComponent) && f.DeclaringType != typeof(ConfigAsset) && f.DeclaringType != typeof(EngineObject))
            .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .ToArray();
}
