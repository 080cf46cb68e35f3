using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>One stored field of a content type.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo info)
    {
        Info = info;
    }

    public FieldInfo Info { get; }
    public string Name => Info.Name;
    public Type FieldType => Info.FieldType;

    public object? GetValue(object target) => Info.GetValue(target);
    public void SetValue(object target, object? value) => Info.SetValue(target, value);
}

/// <summary>
/// The stored fields of a type: <c>m_</c> fields that are public or marked <c>[SerializeField]</c>, base class
/// fields first. Callback lists and other run-time state (delegates, <c>[NonSerialized]</c>, read-only fields) are left out.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, SerializedField[]> s_Cache = new();

    public static IReadOnlyList<SerializedField> Of(Type type) => s_Cache.GetOrAdd(type, Build);

    public static SerializedField? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name) return f;
        }
        return null;
    }

    private static SerializedField[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && !IsCoreBase(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<SerializedField>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsStored(f)) result.Add(new SerializedField(f));
            }
        }
        return result.ToArray();
    }

    internal static bool IsStored(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (!f.Name.StartsWith("m_", StringComparison.Ordinal)) return false;
        if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), true)) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute), true)) return false;
        return !typeof(Delegate).IsAssignableFrom(f.FieldType);
    }

    // The engine's own base classes keep their state (name, enabled, parent) outside the field contract.
    private static bool IsCoreBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(ConfigAsset) || t == typeof(SceneComponent);
}
