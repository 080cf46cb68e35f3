namespace Engine.UI;

/// <summary>One graphic in drawing order, with what the tree above it does to it.</summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, Canvas canvas, float alpha, Rect clip, bool clipped, bool visible, bool blocksRaycasts)
    {
        this.graphic = graphic;
        this.canvas = canvas;
        this.alpha = alpha;
        clipRect = clip;
        isClipped = clipped;
        this.visible = visible;
        this.blocksRaycasts = blocksRaycasts;
    }

    public Graphic graphic { get; }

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
}
