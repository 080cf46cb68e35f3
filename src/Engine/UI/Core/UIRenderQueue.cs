using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The graphics of every enabled canvas in drawing order, bottom first: canvases by sorting order (then the order they were
/// enabled), graphics within a canvas depth first in hierarchy order. Pointer hits use the same order, top first.
/// <para>
/// <see cref="current"/> is the one list drawing and hit testing share: its order is built again only when the hierarchy
/// changed (objects activated or moved, components added, enabled or destroyed, canvas sorting changed); otherwise only the
/// values that follow the frame (canvas-group alphas, mask rectangles) are read again. Nothing is allocated once the lists
/// have grown to the scene.
/// </para>
/// </summary>
public static class UIRenderQueue
{
    private struct Layer
    {
        public Canvas canvas;
        public int groupNode;
        public int clipNode;
        public int start;
        public int count;
    }

    private struct GroupNode
    {
        public CanvasGroup group;
        public int parent;
        public float alpha;
        public bool blocks;
    }

    private struct ClipNode
    {
        public RectTransform rect;
        public int parent;
        public Rect clip;
    }

    private static readonly List<UIDrawItem> s_Items = new();
    private static readonly List<UIDrawItem> s_Walked = new();
    private static readonly List<Layer> s_Layers = new();
    private static readonly List<int> s_LayerOrder = new();
    private static readonly List<GroupNode> s_Groups = new();
    private static readonly List<ClipNode> s_Clips = new();
    private static readonly List<Canvas> s_Roots = new();
    private static int s_BuiltVersion = -1;

    /// <summary>How many times the order was built (tests see that a still hierarchy is not walked again).</summary>
    internal static int buildCount { get; private set; }

    /// <summary>The draw order of the scene as it is now, shared by drawing and hit testing; valid until the next call.</summary>
    public static IReadOnlyList<UIDrawItem> current => Current();

    public static List<UIDrawItem> Build()
    {
        var items = new List<UIDrawItem>();
        Build(items);
        return items;
    }

    /// <summary>A copy of the current order into <paramref name="into"/> (which is not cleared first).</summary>
    public static void Build(List<UIDrawItem> into) => into.AddRange(Current());

    internal static List<UIDrawItem> Current()
    {
        if (s_BuiltVersion != World.hierarchyVersion)
        {
            Rebuild();
            s_BuiltVersion = World.hierarchyVersion;
        }
        else
        {
            Refresh();
        }
        return s_Items;
    }

    private static void Rebuild()
    {
        buildCount++;
        s_Items.Clear();
        s_Walked.Clear();
        s_Layers.Clear();
        s_Groups.Clear();
        s_Clips.Clear();
        Canvas.GetRootCanvases(s_Roots);
        foreach (var root in s_Roots)
        {
            s_Layers.Add(new Layer { canvas = root, groupNode = -1, clipNode = -1 });
        }
        s_Roots.Clear();
        // a nested canvas that sorts itself becomes a layer of its own, walked after those found before it
        for (var i = 0; i < s_Layers.Count; i++)
        {
            var layer = s_Layers[i];
            layer.start = s_Walked.Count;
            Walk(layer.canvas.sceneObject, layer.canvas, layer.groupNode, layer.clipNode, true);
            layer.count = s_Walked.Count - layer.start;
            s_Layers[i] = layer;
        }
        s_LayerOrder.Clear();
        for (var i = 0; i < s_Layers.Count; i++)
        {
            // insertion by sorting order keeps the walking order among equals
            var at = s_LayerOrder.Count;
            var order = s_Layers[i].canvas.sortingOrder;
            while (at > 0 && s_Layers[s_LayerOrder[at - 1]].canvas.sortingOrder > order)
            {
                at--;
            }
            s_LayerOrder.Insert(at, i);
        }
        foreach (var index in s_LayerOrder)
        {
            var layer = s_Layers[index];
            for (var k = layer.start; k < layer.start + layer.count; k++)
            {
                s_Items.Add(s_Walked[k]);
            }
        }
        s_Walked.Clear();
        Refresh();
    }

    private static void Walk(SceneObject obj, Canvas canvas, int groupNode, int clipNode, bool isLayerRoot)
    {
        if (!obj.activeSelf || obj.destroyed)
        {
            return;
        }
        Graphic? graphic = null;
        SceneComponent? drawable = null;
        Canvas? nested = null;
        Mask? mask = null;
        var clips = false;
        // a nested canvas is walked again as its layer's root, where its own groups apply
        var groupAbove = groupNode;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabledFlag || c.destroyed)
            {
                continue;
            }
            switch (c)
            {
                case CanvasGroup g:
                    s_Groups.Add(new GroupNode { group = g, parent = groupNode });
                    groupNode = s_Groups.Count - 1;
                    break;
                case Canvas canvasHere when !isLayerRoot && canvasHere.overrideSorting:
                    nested = canvasHere;
                    break;
                case Graphic gr:
                    graphic ??= gr;
                    break;
                case SkeletonGraphic or UIParticleSystem:
                    drawable ??= c;
                    break;
                case Mask m:
                    clips = true;
                    mask = m;
                    break;
                case IClipper:
                    clips = true;
                    break;
            }
        }
        if (nested is not null)
        {
            s_Layers.Add(new Layer { canvas = nested, groupNode = groupAbove, clipNode = clipNode });
            return;
        }
        if (graphic is not null)
        {
            s_Walked.Add(new UIDrawItem(graphic, canvas, 1f, default, false, true, true, groupNode, clipNode, mask));
        }
        if (drawable is not null && drawable.isActiveAndEnabled)
        {
            s_Walked.Add(new UIDrawItem(drawable, canvas, 1f, default, false, true, false, groupNode, clipNode, null));
        }
        if (clips && obj.transform is RectTransform rt)
        {
            s_Clips.Add(new ClipNode { rect = rt, parent = clipNode });
            clipNode = s_Clips.Count - 1;
        }
        var children = obj.transform.childList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].sceneObject, canvas, groupNode, clipNode, false);
        }
    }

    // nodes come before the nodes below them, so one pass in order sees each parent's value first
    private static void Refresh()
    {
        for (var i = 0; i < s_Groups.Count; i++)
        {
            var node = s_Groups[i];
            var g = node.group;
            var parentAlpha = node.parent < 0 ? 1f : s_Groups[node.parent].alpha;
            var parentBlocks = node.parent < 0 || s_Groups[node.parent].blocks;
            node.alpha = g.ignoreParentGroups ? g.alpha : parentAlpha * g.alpha;
            node.blocks = g.ignoreParentGroups ? g.blocksRaycasts : parentBlocks && g.blocksRaycasts;
            s_Groups[i] = node;
        }
        for (var i = 0; i < s_Clips.Count; i++)
        {
            var node = s_Clips[i];
            var own = WorldRect(node.rect);
            node.clip = node.parent < 0 ? own : Intersect(s_Clips[node.parent].clip, own);
            s_Clips[i] = node;
        }
        for (var i = 0; i < s_Items.Count; i++)
        {
            var item = s_Items[i];
            var alpha = item.groupNode < 0 ? 1f : s_Groups[item.groupNode].alpha;
            var blocks = item.groupNode < 0 || s_Groups[item.groupNode].blocks;
            var underMask = item.clipNode >= 0;
            var clip = underMask ? s_Clips[item.clipNode].clip : default;
            var graphic = item.component as Graphic;
            var clipped = underMask && (graphic is null || graphic is not MaskableGraphic mg || mg.maskable);
            var visible = item.ownMask is not { } m || m.showMaskGraphic;
            s_Items[i] = new UIDrawItem(item.component, item.canvas, alpha, clip, clipped, visible, graphic is not null && blocks,
                item.groupNode, item.clipNode, item.ownMask);
        }
    }

    /// <summary>The world-space box around a rectangle.</summary>
    public static Rect WorldRect(RectTransform rt) => rt.GetWorldBox();

    /// <summary>True when two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

}
