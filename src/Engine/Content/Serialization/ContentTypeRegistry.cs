using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Maps the type names written in content files to types. Only configuration assets, scene components and
/// <c>[Serializable]</c> value classes of the engine and of assemblies that reference it are known, so a
/// content file cannot make the loader construct an arbitrary type.
/// </summary>
public static class ContentTypeRegistry
{
    private static readonly object s_Lock = new();
    private static readonly HashSet<Assembly> s_Assemblies = new();
    private static readonly Dictionary<string, List<Type>> s_ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> s_WrittenNames = new();
    private static bool s_Scanned;
    // Set by the load event without the lock: the runtime raises it while it holds its own loader lock, and a scan
    // holds this lock while it loads, so waiting for the lock there can deadlock two threads.
    private static volatile bool s_Dirty;

    /// <summary>Tests: the lock the registry holds while it scans.</summary>
    internal static object syncRoot => s_Lock;

    /// <summary>Adds an assembly whose content types should be resolvable (loaded assemblies that reference the engine are found on their own).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (s_Lock)
        {
            EnsureScanned();
            AddLocked(assembly);
        }
    }

    /// <summary>Resolves a short, nested (<c>Outer.Inner</c>) or full type name to a content type assignable to <paramref name="baseType"/>.</summary>
    public static bool TryResolve(string typeName, Type baseType, out Type type, out string error)
    {
        type = typeof(object);
        if (string.IsNullOrWhiteSpace(typeName))
        {
            error = "empty type name";
            return false;
        }
        lock (s_Lock)
        {
            EnsureScanned();
            if (!s_ByName.TryGetValue(typeName, out var candidates))
            {
                error = $"unknown type \"{typeName}\"";
                return false;
            }
            Type? found = null;
            int matches = 0;
            foreach (var c in candidates)
            {
                if (!baseType.IsAssignableFrom(c)) continue;
                if (found == c) continue;
                found = c;
                matches++;
            }
            if (found is null)
            {
                error = $"type \"{typeName}\" is not a {baseType.Name}";
                return false;
            }
            if (matches > 1)
            {
                error = $"type name \"{typeName}\" is ambiguous: write the full name";
                return false;
            }
            type = found;
            error = "";
            return true;
        }
    }

    /// <summary>The name the writer puts into content files: the short name when it is unambiguous, else the full name.</summary>
    public static string NameOf(Type type)
    {
        lock (s_Lock)
        {
            EnsureScanned();
            if (s_WrittenNames.TryGetValue(type, out var name)) return name;
            name = FullName(type);
            foreach (var candidate in new[] { type.Name, NestedName(type) })
            {
                if (s_ByName.TryGetValue(candidate, out var list) && list.Count == 1 && list[0] == type)
                {
                    name = candidate;
                    break;
                }
            }
            s_WrittenNames[type] = name;
            return name;
        }
    }

    /// <summary>True for the types a content file may name.</summary>
    public static bool IsContentType(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsEnum || type.IsPrimitive)
            return false;
        if (typeof(ConfigAsset).IsAssignableFrom(type) || typeof(SceneComponent).IsAssignableFrom(type))
            return true;
        return IsSerializableValueType(type);
    }

    internal static bool IsSerializableValueType(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsEnum || type.IsPrimitive)
            return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || typeof(Exception).IsAssignableFrom(type))
            return false;
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return false;
        if (IsFrameworkAssembly(type.Assembly)) return false;
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static void EnsureScanned()
    {
        if (s_Scanned && !s_Dirty) return;
        if (!s_Scanned)
        {
            s_Scanned = true;
            AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => s_Dirty = true;
        }
        s_Dirty = false;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (ReferencesEngine(a)) AddLocked(a);
        }
    }

    private static bool ReferencesEngine(Assembly assembly)
    {
        var engine = typeof(ConfigAsset).Assembly;
        if (assembly == engine) return true;
        if (assembly.IsDynamic || IsFrameworkAssembly(assembly)) return false;
        var engineName = engine.GetName().Name;
        foreach (var r in assembly.GetReferencedAssemblies())
        {
            if (r.Name == engineName) return true;
        }
        return false;
    }

    private static bool IsFrameworkAssembly(Assembly assembly)
    {
        var n = assembly.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("Newtonsoft", StringComparison.Ordinal)
            || n.StartsWith("xunit", StringComparison.Ordinal);
    }

    private static void AddLocked(Assembly assembly)
    {
        if (!s_Assemblies.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t is null || !IsContentType(t)) continue;
            Add(t.Name, t);
            if (t.IsNested) Add(NestedName(t), t);
            Add(FullName(t), t);
            if (t.FullName is { } clr && clr != FullName(t)) Add(clr, t);
        }
        s_WrittenNames.Clear();
    }

    private static void Add(string name, Type type)
    {
        if (!s_ByName.TryGetValue(name, out var list)) s_ByName[name] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }

    private static string NestedName(Type type) =>
        type.DeclaringType is { } outer ? NestedName(outer) + "." + type.Name : type.Name;

    private static string FullName(Type type) =>
        string.IsNullOrEmpty(type.Namespace) ? NestedName(type) : type.Namespace + "." + NestedName(type);
}
