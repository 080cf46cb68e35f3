/*
 * Translates between path text and the objects of one tree, in both directions, and keeps no
 * state. TryResolve cuts the text at the last colon, has FindObject walk the object part down from
 * the roots, then picks a component. NameOf goes the other way, climbing from an object to a root
 * and counting siblings of the same name. The two must agree on separators, zero-based indexes and
 * sibling order, or a written path would resolve to something else.
 */
namespace Engine.Content;

/// <summary>
/// References to objects of the same tree: <c>"Root/Child"</c> names an object (or its component of the field's type),
/// <c>"Root/Child:Type"</c> a component; <c>Name#1</c> and <c>Type#1</c> pick the second of several with that name or type.
/// </summary>
internal static class TreePath
{
    public static bool TryResolve(IReadOnlyList<SceneObject> roots, string text, Type fieldType, out object? value, out string error)
    {
        value = null;
        var colon = text.LastIndexOf(':');
        // "Root/Child:Type#1" splits into the object path "Root/Child" and the component part
        // "Type#1"; without a colon the field's type alone decides what is picked.
        var objectPath = colon >= 0 ? text[..colon] : text;
        var componentPart = colon >= 0 ? text[(colon + 1)..] : null;
        var obj = FindObject(roots, objectPath, out error);
        if (obj is null) return false;

        if (componentPart is null)
        {
            // A field typed as SceneObject or one of its base types takes the object itself, so no
            // component is looked up for it.
            if (fieldType.IsAssignableFrom(typeof(SceneObject)))
            {
                value = obj;
                return true;
            }
            var component = obj.GetComponent(fieldType);
            if (component is null)
            {
                error = $"\"{objectPath}\" has no {fieldType.Name}";
                return false;
            }
            value = component;
            return true;
        }

        var (typeName, index) = SplitIndex(componentPart);
        if (!ContentTypeRegistry.TryResolve(typeName, typeof(SceneComponent), out var type, out error)) return false;
        int seen = 0;
        foreach (var c in obj.GetComponents<SceneComponent>())
        {
            if (!type.IsInstanceOfType(c)) continue;
            // Counts matching components only, derived types included: for index 1 the first match
            // is passed over and the second taken.
            if (seen++ != index) continue;
            // The field's type is checked after the index has picked, so a mismatch is an error
            // and the search does not move on to a later component.
            if (!fieldType.IsInstanceOfType(c))
            {
                error = $"\"{text}\" is a {c.GetType().Name}, not a {fieldType.Name}";
                return false;
            }
            value = c;
            return true;
        }
        error = $"\"{objectPath}\" has no {typeName}" + (index > 0 ? $" #{index}" : "");
        return false;
    }

    private static SceneObject? FindObject(IReadOnlyList<SceneObject> roots, string path, out string error)
    {
        error = "";
        var parts = path.Split('/');
        SceneObject? current = null;
        for (int i = 0; i < parts.Length; i++)
        {
            var (name, index) = SplitIndex(parts[i]);
            // The first segment is looked up among the roots, each later one among the children of
            // the object found before it.
            IEnumerable<SceneObject> candidates = current is null ? roots : current.transform.children.Select(t => t.sceneObject);
            current = candidates.Where(o => o.name == name).Skip(index).FirstOrDefault();
            if (current is null)
            {
                // Names the path up to the failing segment: if B is missing in "A/B/C", the
                // message shows "A/B".
                error = $"no object \"{string.Join('/', parts.Take(i + 1))}\" in this tree";
                return null;
            }
        }
        return current;
    }

    private static (string name, int index) SplitIndex(string part)
    {
        var hash = part.LastIndexOf('#');
        // "Door#2" gives ("Door", 2). A hash at the very start, or one not followed by a
        // non-negative number, stays part of the name with index 0.
        if (hash > 0 && int.TryParse(part.AsSpan(hash + 1), out var index) && index >= 0) return (part[..hash], index);
        return (part, 0);
    }

    /// <summary>The path text that names <paramref name="value"/>, or null when it is not part of the tree.</summary>
    public static string? NameOf(IReadOnlyList<SceneObject> roots, EngineObject value, Type fieldType, out string error)
    {
        error = "";
        var obj = value switch
        {
            SceneObject o => o,
            SceneComponent c => c.sceneObject,
            _ => null,
        };
        if (obj is null)
        {
            error = $"a {value.GetType().Name} is not part of a tree";
            return null;
        }
        var segments = new List<string>();
        var o2 = obj;
        while (true)
        {
            var name = o2.name;
            // A separator inside a name would be split on reading, so such an object, or one with
            // such an ancestor, gets no path.
            if (name.Length == 0 || name.IndexOfAny(s_Reserved) >= 0)
            {
                error = $"object \"{name}\" cannot be named in a path (empty, or holds '/', ':' or '#')";
                return null;
            }
            // A listed root ends the climb even if it has a parent of its own, as a prefab
            // template under a holder does.
            var isRoot = roots.Contains(o2);
            var parent = isRoot ? null : o2.transform.parent;
            if (!isRoot && parent is null)
            {
                error = $"\"{name}\" is not part of this tree";
                return null;
            }
            IEnumerable<SceneObject> siblings = isRoot ? roots : parent!.children.Select(t => t.sceneObject);
            var sameName = siblings.Where(s => s.name == name).ToList();
            var index = sameName.IndexOf(o2);
            if (index < 0)
            {
                error = $"\"{name}\" is not part of this tree";
                return null;
            }
            // The suffix appears from the second namesake on: two children "Leg" become "Leg" and
            // "Leg#1".
            segments.Add(index == 0 ? name : $"{name}#{index}");
            if (isRoot) break;
            o2 = parent!.sceneObject;
        }
        segments.Reverse();
        var path = string.Join('/', segments);
        if (value is SceneComponent component && !(fieldType.IsAssignableFrom(typeof(SceneObject))))
        {
            // The short form is used only if GetComponent picks this very component, because
            // TryResolve makes the same call for a path without a colon.
            if (ReferenceEquals(obj.GetComponent(fieldType), component)) return path;
            var type = component.GetType();
            // Counts by the component's own type, derived ones included, just as TryResolve counts
            // when it reads the index back.
            var sameType = obj.GetComponents<SceneComponent>().Where(c => type.IsInstanceOfType(c)).ToList();
            var index = sameType.IndexOf(component);
            var typeName = ContentTypeRegistry.NameOf(type);
            return index == 0 ? $"{path}:{typeName}" : $"{path}:{typeName}#{index}";
        }
        return path;
    }

    private static readonly char[] s_Reserved = { '/', ':', '#' };
}
