using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The one rule for which fields are serialized (content files) and copied (<c>Instantiate</c>): instance fields named
/// <c>m_…</c> that are public or marked <see cref="SerializeFieldAttribute"/>, plus any field marked <see cref="SerializeFieldAttribute"/>;
/// never static, readonly or <see cref="NonSerializedAttribute"/> ones. Base-class fields come first.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    public static bool IsSerialized(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false))
        {
            return false;
        }
        if (field.IsDefined(typeof(SerializeFieldAttribute), true))
        {
            return true;
        }
        return field.IsPublic && field.Name.StartsWith("m_", StringComparison.Ordinal);
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSerialized(f))
                {
                    result.Add(f);
                }
            }
        }
        return result.ToArray();
    }
}
