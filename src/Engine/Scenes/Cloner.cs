/*
 * Copies a scene object tree in two passes inside one lifecycle batch. CloneTree first builds the
 * objects, components and parent links, while a map records the clone made for each original.
 * CopyFields then fills the components, with TryCloneValue recursing through their values and
 * redirecting references by that map. The passes are separate because a field may refer to an
 * object later in the tree, which is mapped only once the whole tree exists.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copy of a scene object tree for <c>Instantiate</c>. Serialized fields are copied by value; references to objects and
/// components inside the copied tree point at their clones, references to assets and outside objects are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Ends the recursion when plain objects refer to each other in a circle. Component fields
    /// start at depth 0, so nested structs, arrays, lists and plain objects are copied at depths 0
    /// to 9 and refused at 10.
    /// </summary>
    private const int MaxDepth = 10;

    internal static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template)
        {
            throw new ArgumentException("Instantiate: the template is destroyed", nameof(template));
        }
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (SceneObject.BeginBatch())
        {
            root = CloneTree(template, map);
            root.name = template.name + "(Clone)";
            // Transforms are components too, so this loop copies the local placement and must run
            // before the steps below, or it would overwrite them.
            foreach (var (original, clone) in map)
            {
                if (original is SceneComponent)
                {
                    CopyFields(original, clone, map, 0);
                }
            }
            // Without a live parent the clone stays a root of the active scene. The local
            // placement is kept: a template at local (1,0,0) under an unrotated, unscaled parent
            // at (5,0,0) lands at world (6,0,0). A given position is a world position, so the
            // parent has to be set first.
            if (parent)
            {
                root.transform.SetParent(parent, false);
            }
            if (position is not null)
            {
                root.transform.position = position.Value;
            }
            if (rotation is not null)
            {
                root.transform.rotation = rotation.Value;
            }
        }
        return root;
    }

    internal static T CloneComponent<T>(T component, Transform? parent) where T : SceneComponent
    {
        var obj = component.sceneObject;
        var index = obj.components.IndexOf(component);
        var clone = Clone(obj, parent, null, null);
        return (T)clone.components[index];
    }

    private static SceneObject CloneTree(SceneObject original, Dictionary<EngineObject, EngineObject> map)
    {
        var clone = new SceneObject(SceneManager.activeScene, original.name, original.transform.GetType());
        clone.SetActiveSilently(original.activeSelf);
        clone.tag = original.tag;
        clone.layer = original.layer;
        map[original] = clone;
        map[original.transform] = clone.transform;
        foreach (var c in original.components)
        {
            // The constructor has already made a transform of the same type. A destroyed component
            // gets no map entry, so references to it are kept unchanged.
            if (c is Transform || c.destroyed)
            {
                continue;
            }
            map[c] = clone.AddComponent(c.GetType());
        }
        foreach (var child in original.transform.childList)
        {
            var childClone = CloneTree(child.sceneObject, map);
            // The constructor listed the child as a scene root, so it must leave that list before
            // it is linked here. Direct linking skips SetParent's placement work and
            // OnParentChanged.
            childClone.transform.Detach();
            childClone.transform.parentInternal = clone.transform;
            clone.transform.childList.Add(childClone.transform);
        }
        return clone;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
        {
            var value = f.GetValue(from);
            if (TryCloneValue(value, f.FieldType, map, depth, out var copy))
            {
                f.SetValue(to, copy);
            }
        }
    }

    // false: the type is not serializable; the clone keeps its own initial value
    private static bool TryCloneValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth, out object? copy)
    {
        // The declared type matters only for null: a null list in the template replaces a list the
        // clone's constructor made, while null in a field of unsupported type leaves the clone's
        // value alone.
        copy = null;
        if (value is null)
        {
            return IsSerializableType(declared);
        }
        var type = value.GetType();
        if (value is EngineObject eo)
        {
            // Plain objects are not tracked in the map, so two fields sharing one plain object end
            // up with two copies.
            copy = map.TryGetValue(eo, out var mapped) ? mapped : eo;
            return true;
        }
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal)
        {
            copy = value;
            return true;
        }
        if (depth >= MaxDepth)
        {
            return false;
        }
        if (type.IsValueType)
        {
            // a boxed copy, with any serialized reference fields deep-copied too
            var boxed = RuntimeHelpers.GetObjectValue(value)!;
            // A field refused here keeps what the boxed copy took from the source, so a reference
            // in it stays shared.
            foreach (var f in SerializedFieldsOfStruct(type))
            {
                if (!f.FieldType.IsPrimitive && TryCloneValue(f.GetValue(value), f.FieldType, map, depth + 1, out var inner))
                {
                    f.SetValue(boxed, inner);
                }
            }
            copy = boxed;
            return true;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var src = (Array)value;
            var elementType = type.GetElementType()!;
            var dst = Array.CreateInstance(elementType, src.Length);
            for (var i = 0; i < src.Length; i++)
            {
                if (TryCloneValue(src.GetValue(i), elementType, map, depth + 1, out var e))
                {
                    dst.SetValue(e, i);
                }
            }
            copy = dst;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var dst = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                dst.Add(TryCloneValue(item, elementType, map, depth + 1, out var e) ? e : null);
            }
            copy = dst;
            return true;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var dst = CreatePlain(type);
            if (dst is null)
            {
                return false;
            }
            CopyFields(value, dst, map, depth + 1);
            copy = dst;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Leaves out primitives, enums and strings because the boxed copy already holds them; a
    /// Vector3, all floats, yields nothing.
    /// </summary>
    private static IEnumerable<FieldInfo> SerializedFieldsOfStruct(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(static f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string));

    /// <summary>
    /// A type without a parameterless constructor is created with no field initializers run, so its
    /// fields are zero or null until CopyFields fills them.
    /// </summary>
    private static object? CreatePlain(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (MissingMethodException)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    private static bool IsSerializableType(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType || t.IsArray
        || typeof(EngineObject).IsAssignableFrom(t)
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        || (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t));
}
