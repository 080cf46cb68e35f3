namespace Engine.UI;

/// <summary>
/// One thing to draw in a canvas, in drawing order, with what the tree above it does to it: a graphic, or a component
/// the desktop draws itself at that place (a 2D skeleton, UI particles).
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(SceneComponent component, Canvas canvas, float alpha, Rect clip, bool clipped, bool visible, bool blocksRaycasts)
        : this(component, canvas, alpha, clip, clipped, visible, blocksRaycasts, -1, -1, null)
    {
    }

    internal UIDrawItem(SceneComponent component, Canvas canvas, float alpha, Rect clip, bool clipped, bool visible, bool blocksRaycasts,
        int groupNode, int clipNode, Mask? ownMask)
    {
        this.component = component;
        this.canvas = canvas;
        this.alpha = alpha;
        clipRect = clip;
        isClipped = clipped;
        this.visible = visible;
        this.blocksRaycasts = blocksRaycasts;
        this.groupNode = groupNode;
        this.clipNode = clipNode;
        this.ownMask = ownMask;
    }

    public SceneComponent component { get; }

    /// <summary>The graphic, or null for a component drawn by the desktop itself.</summary>
    public Graphic? graphic => component as Graphic;

    /// <summary>The canvas whose layer the graphic is drawn in.</summary>
    public Canvas canvas { get; }

    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public float alpha { get; }

    /// <summary>The world-space rectangle the masks above leave visible, when <see cref="isClipped"/>.</summary>
    public Rect clipRect { get; }

    public bool isClipped { get; }

    /// <summary>False for a mask's own graphic that is hidden; it still takes pointer hits.</summary>
    public bool visible { get; }

    public bool blocksRaycasts { get; }

    // where the values above come from, so a frame can bring them up to date without walking the tree again
    internal int groupNode { get; }

    internal int clipNode { get; }

    internal Mask? ownMask { get; }
}
