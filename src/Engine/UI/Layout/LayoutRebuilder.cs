/*
 * Collects the roots of changed layouts and rebuilds each with four walks over its tree.
 * MarkLayoutForRebuild climbs from a changed rectangle to its layout root and stores it in
 * s_Pending; RebuildPending later empties that set and passes the roots to Rebuild. Calculate
 * walks upwards from the children to gather sizes, and Control walks downwards to apply them. Both
 * visit only enabled components and run each call through Guard, so one failure does not stop the
 * rest.
 */
namespace Engine.UI;

/// <summary>
/// Rebuilds layouts: sizes are computed children first, then set parents first, the horizontal axis before the vertical.
/// Marked layouts are rebuilt once, after the frame's last <c>LateUpdate</c>; <see cref="ForceRebuildLayoutImmediate"/> does it now.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// A set, so many changes under one root in a frame lead to a single rebuild.
    /// </summary>
    private static readonly HashSet<RectTransform> s_Pending = new();

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to (the outermost chain of layout groups above it).</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !rect)
        {
            return;
        }
        var root = rect;
        // Climbs only while the direct parent has an enabled group, so a plain rectangle in
        // between ends the chain and the layout below it becomes a root of its own.
        for (var t = rect.parentInternal as RectTransform; t is not null && HasGroup(t); t = t.parentInternal as RectTransform)
        {
            root = t;
        }
        // With no group above and no controller on the rectangle itself, nothing would apply the
        // computed sizes, so no rebuild is queued.
        if (ReferenceEquals(root, rect) && !HasController(rect))
        {
            return;
        }
        s_Pending.Add(root);
    }

    public static bool IsMarked(RectTransform rect) => s_Pending.Contains(rect);

    /// <summary>Rebuilds the layout of <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root is null || !root)
        {
            return;
        }
        // Drops the pending mark so the same root is not rebuilt again later in the frame; marks
        // on other roots stay.
        s_Pending.Remove(root);
        Rebuild(root);
    }

    internal static void RebuildPending()
    {
        if (s_Pending.Count == 0)
        {
            return;
        }
        // Outer roots go first, since their rebuild can change the size of the nested ones.
        // ToArray must run before Clear: the query is lazy and would otherwise read an empty set.
        // Marks made during the rebuilds land in the cleared set and wait for the next call.
        // Inactive roots are dropped, not kept.
        var roots = s_Pending.Where(static r => r && r.sceneObject.activeInHierarchy).OrderBy(Depth).ToArray();
        s_Pending.Clear();
        foreach (var root in roots)
        {
            Rebuild(root);
        }
    }

    internal static void Reset() => s_Pending.Clear();

    private static void Rebuild(RectTransform root)
    {
        // Checked again here because an earlier root's rebuild may have deactivated this one, and
        // forced rebuilds arrive without the check.
        if (!root.sceneObject.activeInHierarchy)
        {
            return;
        }
        // The order matters: widths must be applied before heights are computed, because a height
        // can depend on the width, as with the row count of a flexible grid.
        Calculate(root, static e => e.CalculateLayoutInputHorizontal());
        Control(root, static c => c.SetLayoutHorizontal());
        Calculate(root, static e => e.CalculateLayoutInputVertical());
        Control(root, static c => c.SetLayoutVertical());
    }

    // children before parents; a rectangle with no layout element and no group ends the walk
    private static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        var elements = Enabled<ILayoutElement>(rect);
        if (elements.Count == 0 && !HasGroup(rect))
        {
            return;
        }
        // Walks a copy, so a callback that changes the child list does not break the loop. Testing
        // activeSelf is enough because the root is active in the hierarchy and each level is
        // tested on the way down.
        foreach (var child in rect.childList.ToArray())
        {
            if (child is RectTransform c && c.sceneObject.activeSelf)
            {
                Calculate(c, action);
            }
        }
        foreach (var e in elements)
        {
            Guard(e, action);
        }
    }

    // parents before children; controllers that size themselves before the ones that place children
    private static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        var controllers = Enabled<ILayoutController>(rect);
        // Ends the walk here, so controllers below a rectangle without one are reached only
        // through a root of their own.
        if (controllers.Count == 0)
        {
            return;
        }
        // Self controllers run first because the others place children within this rectangle's
        // size, which must be settled by then.
        foreach (var c in controllers)
        {
            if (c is ILayoutSelfController)
            {
                Guard(c, action);
            }
        }
        foreach (var c in controllers)
        {
            if (c is not ILayoutSelfController)
            {
                Guard(c, action);
            }
        }
        foreach (var child in rect.childList.ToArray())
        {
            if (child is RectTransform r && r.sceneObject.activeSelf)
            {
                Control(r, action);
            }
        }
    }

    private static void Guard<T>(T target, Action<T> action)
    {
        try
        {
            action(target);
        }
        catch (Exception e)
        {
            Log.Exception(e, target as EngineObject, $"LayoutRebuilder::Rebuild {target!.GetType().Name} failed");
        }
    }

    /// <summary>
    /// Builds a new list on each call, so callbacks that add or remove components do not disturb
    /// the loops over it.
    /// </summary>
    private static List<T> Enabled<T>(RectTransform rect) where T : class
    {
        var list = new List<T>();
        foreach (var c in rect.sceneObject.components)
        {
            if (c is T t && c.isActiveAndEnabled)
            {
                list.Add(t);
            }
        }
        return list;
    }

    private static bool HasGroup(RectTransform rect)
    {
        foreach (var c in rect.sceneObject.components)
        {
            if (c is ILayoutGroup && c.isActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasController(RectTransform rect)
    {
        foreach (var c in rect.sceneObject.components)
        {
            if (c is ILayoutController && c.isActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Counts the ancestors, 0 for a transform without a parent; RebuildPending sorts by it.
    /// </summary>
    private static int Depth(RectTransform rect)
    {
        var d = 0;
        for (var t = rect.parentInternal; t is not null; t = t.parentInternal)
        {
            d++;
        }
        return d;
    }
}
