/*
 * Reaches instance fields by name through reflection, private ones included, so tests can arrange
 * state without going through property setters. Set returns its target, so calls can be chained.
 */
using System.Reflection;

namespace Game.Tests.Events;

/// <summary>Sets and reads the editor-wired fields of components and assets, as the content loader would.</summary>
internal static class Wiring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        FindField(target.GetType(), field).SetValue(target, value);
        return target;
    }

    public static TValue Get<TValue>(this object target, string field) => (TValue)FindField(target.GetType(), field).GetValue(target)!;

    private static FieldInfo FindField(Type type, string field)
    {
        // Reflection on a derived type leaves out private fields of its base classes, so the
        // search climbs level by level and the most derived match wins.
        for (var t = type; t != null; t = t.BaseType)
        {
            var info = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info != null)
                return info;
        }
        throw new ArgumentException($"{type.Name} has no field {field}");
    }
}
