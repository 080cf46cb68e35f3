/*
 * Finds each named field by reflection and writes its value, then returns the same target so that
 * a call can wrap a creation.
 */
using System.Reflection;

namespace Benchmarks.Match;

/// <summary>Sets serialized fields of a component or asset, as content loading would.</summary>
internal static class BenchWiring
{
    public static T Set<T>(T target, params (string Field, object Value)[] values) where T : class
    {
        foreach (var (name, value) in values)
        {
            // GetField leaves out the private fields of base classes, so the search climbs from
            // the runtime type towards object.
            FieldInfo? field = null;
            for (Type? type = target.GetType(); field == null && type != null; type = type.BaseType)
                field = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            (field ?? throw new MissingFieldException(typeof(T).Name, name)).SetValue(target, value);
        }
        return target;
    }
}
