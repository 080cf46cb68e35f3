using Engine;

namespace Fennick.Utils;

public static partial class Common
{
    /// <summary>The component on the object, else on its nearest ancestor that has one.</summary>
    public static ComponentType? GetComponentInParents<ComponentType>(Transform? transform) where ComponentType : class
    {
        for (var current = transform; current != null; current = current.parent)
        {
            var component = current.GetComponent<ComponentType>();
            if (component != null)
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>Every component of the type on the object and its ancestors, nearest object first.</summary>
    public static ComponentType[] GetComponentsInParents<ComponentType>(Transform? transform) where ComponentType : class
    {
        var found = new List<ComponentType>();
        for (var current = transform; current != null; current = current.parent)
        {
            found.AddRange(current.GetComponents<ComponentType>());
        }
        return found.ToArray();
    }

    /// <summary>All components of the type in each present object and its children, concatenated in order.</summary>
    public static ComponentType[] GetComponents<ComponentType>(SceneObject?[] objects, bool includeInactive) where ComponentType : class
    {
        var found = new List<ComponentType>();
        foreach (var obj in objects)
        {
            if (obj != null)
            {
                found.AddRange(obj.GetComponentsInChildren<ComponentType>(includeInactive));
            }
        }
        return found.ToArray();
    }

    /// <summary>Element i is object i's component of the type, or none; every object must be present.</summary>
    public static ComponentType?[] GetComponentsInObjects<ComponentType>(SceneObject[] objects) where ComponentType : class
    {
        var found = new ComponentType?[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            found[i] = objects[i].GetComponent<ComponentType>();
        }
        return found;
    }

    /// <summary>".Canvas.Panel" for an object Panel under a root Canvas; empty for no transform.</summary>
    public static string GetObjectFullPath(Transform? transform)
    {
        if (transform == null)
        {
            return string.Empty;
        }
        return GetObjectFullPath(transform.parent) + "." + transform.sceneObject.name;
    }
}
