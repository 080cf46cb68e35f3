/*
 * Clones an object's serialized state by reflection. Of copies the root, CopyObject creates each
 * instance and fills its fields, and Copy decides per value whether to recurse or share, calling
 * back into CopyObject for nested objects. No record of visited objects is kept, so one object
 * referenced from two fields becomes two copies.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A fresh instance (field initializers run) with the serialized fields of the original copied: arrays, lists and
/// serializable plain objects deeply, engine objects by reference.
/// </summary>
internal static class SerializedCopy
{
    private const int k_MaxDepth = 10;

    /// <summary>
    /// Calls CopyObject directly, so the root is copied even if its own type lacks the Serializable
    /// attribute, which is not inherited.
    /// </summary>
    public static object Of(object original) => CopyObject(original, original.GetType(), 0);

    private static object? Copy(object? value, int depth)
    {
        if (value is null || value is EngineObject || value is string || value is Delegate)
        {
            return value;
        }
        var type = value.GetType();
        // Past the depth limit the value is shared by reference, which also ends recursion through
        // cyclic references.
        if (type.IsPrimitive || type.IsEnum || depth > k_MaxDepth)
        {
            return value;
        }
        if (value is Array array && type.GetArrayRank() == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(Copy(array.GetValue(i), depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                list.Add(Copy(item, depth + 1));
            }
            return list;
        }
        // A struct is returned whole, so references inside it stay shared with the source.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false))
        {
            return value;
        }
        return CopyObject(value, type, depth);
    }

    private static object CopyObject(object value, Type type, int depth)
    {
        object target;
        try
        {
            target = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor, no initializer runs: fields not copied below
            // keep their type's default.
            target = RuntimeHelpers.GetUninitializedObject(type);
        }
        foreach (var f in SerializedFields.Of(type))
        {
            f.SetValue(target, Copy(f.GetValue(value), depth + 1));
        }
        return target;
    }
}
