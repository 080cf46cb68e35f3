using System.Reflection;

namespace Fennick.Backend;

/// <summary>
/// Which types an object graph may hold: primitives, decimal, text, enumerations, one-dimensional arrays and lists of
/// those, and non-generic [Serializable] records of the game's own assemblies. Nothing else is ever built from stored
/// bytes, so blob content cannot make the reader construct an arbitrary framework type.
/// </summary>
internal static class ObjectGraphTypes
{
    private static readonly Dictionary<Type, ObjectGraphTag> s_Simple = new()
    {
        [typeof(bool)] = ObjectGraphTag.Boolean,
        [typeof(byte)] = ObjectGraphTag.Byte,
        [typeof(sbyte)] = ObjectGraphTag.SByte,
        [typeof(short)] = ObjectGraphTag.Int16,
        [typeof(ushort)] = ObjectGraphTag.UInt16,
        [typeof(int)] = ObjectGraphTag.Int32,
        [typeof(uint)] = ObjectGraphTag.UInt32,
        [typeof(long)] = ObjectGraphTag.Int64,
        [typeof(ulong)] = ObjectGraphTag.UInt64,
        [typeof(float)] = ObjectGraphTag.Single,
        [typeof(double)] = ObjectGraphTag.Double,
        [typeof(char)] = ObjectGraphTag.Char,
        [typeof(decimal)] = ObjectGraphTag.Decimal,
        [typeof(string)] = ObjectGraphTag.String,
    };

    private static readonly Dictionary<ObjectGraphTag, Type> s_ByTag = s_Simple.ToDictionary(p => p.Value, p => p.Key);
    private static readonly Dictionary<Type, FieldInfo[]> s_Fields = new();
    private static readonly object s_Lock = new();

    public static bool TryGetSimpleTag(Type type, out ObjectGraphTag tag) => s_Simple.TryGetValue(type, out tag);

    public static Type? SimpleType(ObjectGraphTag tag) => s_ByTag.TryGetValue(tag, out var type) ? type : null;

    public static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A record or enumeration the graph may name.</summary>
    public static bool IsAllowedNamed(Type type)
    {
        if (type.IsEnum) return IsGameAssembly(type.Assembly);
        return (type.IsClass || (type.IsValueType && !type.IsPrimitive))
            && !type.IsAbstract && !type.IsGenericType && !type.IsPointer && !type.IsByRefLike
            && !typeof(Delegate).IsAssignableFrom(type) && !typeof(Exception).IsAssignableFrom(type)
            && !typeof(Engine.EngineObject).IsAssignableFrom(type)
            && type.IsDefined(typeof(SerializableAttribute), false)
            && IsGameAssembly(type.Assembly);
    }

    /// <summary>A declared field or element type the graph can carry.</summary>
    public static bool IsAllowedDeclared(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return IsAllowedDeclared(underlying);
        if (type == typeof(object) || s_Simple.ContainsKey(type)) return true;
        if (type.IsArray) return type.GetArrayRank() == 1 && IsAllowedDeclared(type.GetElementType()!);
        if (IsList(type)) return IsAllowedDeclared(type.GetGenericArguments()[0]);
        return IsAllowedNamed(type);
    }

    private static bool IsGameAssembly(Assembly assembly)
    {
        var name = assembly.GetName().Name ?? "";
        return !(assembly == typeof(object).Assembly || name is "mscorlib" or "netstandard"
            || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name.StartsWith("Newtonsoft", StringComparison.Ordinal));
    }

    /// <summary>Finds a named type among the assemblies already loaded; never loads one.</summary>
    public static Type? Resolve(string fullName, string assemblyName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !string.Equals(assembly.GetName().Name, assemblyName, StringComparison.Ordinal)) continue;
            var type = assembly.GetType(fullName, throwOnError: false, ignoreCase: false);
            if (type is not null && IsAllowedNamed(type)) return type;
        }
        return null;
    }

    /// <summary>The stored fields of a record, base type first, each in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_Lock)
        {
            if (s_Fields.TryGetValue(type, out var cached)) return cached;
        }
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))
                .OrderBy(f => f.MetadataToken));
        }
        var result = fields.ToArray();
        lock (s_Lock) s_Fields[type] = result;
        return result;
    }
}
