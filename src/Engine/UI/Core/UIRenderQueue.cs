using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The graphics of every enabled canvas in drawing order, bottom first: canvases by sorting order (then the order they were
/// enabled), graphics within a canvas depth first in hierarchy order. Pointer hits use the same order, top first.
/// </summary>
public static class UIRenderQueue
{
    private readonly struct State
    {
        public State(float alpha, bool blocks, Rect clip, bool clipped)
        {
            this.alpha = alpha;
            this.blocks = blocks;
            this.clip = clip;
            this.clipped = clipped;
        }

        public readonly float alpha;
        public readonly bool blocks;
        public readonly Rect clip;
        public readonly bool clipped;
    }

    public static List<UIDrawItem> Build()
    {
        var items = new List<UIDrawItem>();
        Build(items);
        return items;
    }

    public static void Build(List<UIDrawItem> into)
    {
        var layers = new List<(Canvas canvas, State state, int sequence)>();
        var roots = Canvas.rootCanvases;
        foreach (var root in roots)
        {
            layers.Add((root, new State(1f, true, default, false), layers.Count));
        }
        var pending = new Queue<(Canvas canvas, State state, int sequence)>(layers);
        var walked = new List<(Canvas canvas, int sequence, List<UIDrawItem> items)>();
        while (pending.Count > 0)
        {
            var (canvas, state, sequence) = pending.Dequeue();
            var items = new List<UIDrawItem>();
            Walk(canvas.sceneObject, canvas, state, items, nested =>
            {
                var entry = (nested.canvas, nested.state, layers.Count);
                layers.Add(entry);
                pending.Enqueue(entry);
            }, true);
            walked.Add((canvas, sequence, items));
        }
        foreach (var (_, _, items) in walked.OrderBy(static w => w.canvas.sortingOrder).ThenBy(static w => w.sequence))
        {
            into.AddRange(items);
        }
    }

    private static void Walk(SceneObject obj, Canvas canvas, State state, List<UIDrawItem> items, Action<(Canvas canvas, State state)> nestedCanvas, bool isLayerRoot)
    {
        if (!obj.activeSelf || obj.destroyed)
        {
            return;
        }
        var alpha = state.alpha;
        var blocks = state.blocks;
        Graphic? graphic = null;
        SceneComponent? drawable = null;
        Canvas? nested = null;
        var clips = false;
        var showGraphic = true;
        foreach (var c in obj.components)
        {
            if (!c.enabledFlag || c.destroyed)
            {
                continue;
            }
            switch (c)
            {
                case CanvasGroup g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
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
                    showGraphic = m.showMaskGraphic;
                    break;
                case IClipper:
                    clips = true;
                    break;
            }
        }
        if (nested is not null)
        {
            nestedCanvas((nested, new State(alpha, blocks, state.clip, state.clipped)));
            return;
        }
        if (graphic is not null)
        {
            var maskable = graphic is not MaskableGraphic mg || mg.maskable;
            var clipped = state.clipped && maskable;
            items.Add(new UIDrawItem(graphic, canvas, alpha, state.clip, clipped, showGraphic, blocks));
        }
        if (drawable is not null && drawable.isActiveAndEnabled)
        {
            items.Add(new UIDrawItem(drawable, canvas, alpha, state.clip, state.clipped, true, false));
        }
        var childState = new State(alpha, blocks, state.clip, state.clipped);
        if (clips && obj.transform is RectTransform rt)
        {
            var own = WorldRect(rt);
            var clip = state.clipped ? Intersect(state.clip, own) : own;
            childState = new State(alpha, blocks, clip, true);
        }
        foreach (var child in obj.transform.childList)
        {
            Walk(child.sceneObject, canvas, childState, items, nestedCanvas, false);
        }
    }

    /// <summary>The world-space box around a rectangle.</summary>
    public static Rect WorldRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(corners[0].X, corners[0].Y);
        var max = min;
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
