/*
 * Tiles this object's rectangle with pooled pieces, minus the rectangles in m_SubtractedRects.
 * OnEnable and each list change only set m_UpdateScheduled; the next Update clears it and runs
 * Recompute, which frees the old pieces, cuts in world space and hands each result to Place. Place
 * converts world coordinates to canvas units with the scale captured in Awake.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>Covers its rectangle with pooled pieces, leaving holes where the listed rectangles are; recomputed at most once per frame.</summary>
public class RectSubtractor : SceneComponent
{
    public RectList m_SubtractedRects;

    [NonSerialized]
    private SceneObjectPool? m_Pool;
    [NonSerialized]
    private bool m_UpdateScheduled;
    [NonSerialized]
    private RectTransform? m_Transform;
    [NonSerialized]
    private Canvas? m_Canvas;
    [NonSerialized]
    private Vector3 m_ScaleMultiplier = Vector3.One;
    [NonSerialized]
    private Action? m_OnChange;

    protected override void Awake()
    {
        m_Pool = GetComponent<SceneObjectPool>();
        m_Transform = transform as RectTransform;
        m_Canvas = GetComponentInParent<Canvas>();
        if (m_Canvas is not null)
        {
            var scale = m_Canvas.transform.localScale;
            // Inverse of the canvas scale, so a scale of 0.5 gives 2; read here once, not on each
            // recompute.
            m_ScaleMultiplier = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        }
    }

    protected override void OnEnable()
    {
        m_SubtractedRects?.Register(m_OnChange ??= Schedule);
        // Covers list changes that happened while unregistered.
        m_UpdateScheduled = true;
    }

    protected override void OnDisable()
    {
        if (m_OnChange is not null)
            m_SubtractedRects?.Unregister(m_OnChange);
    }

    private void Schedule() => m_UpdateScheduled = true;

    protected override void Update()
    {
        if (!m_UpdateScheduled)
            return;
        m_UpdateScheduled = false;
        Recompute();
    }

    /// <summary>Number of cut computations so far (tests).</summary>
    public int recomputeCount { get; private set; }

    private void Recompute()
    {
        // Counted before the null check, so it also rises when there is no pool or rectangle.
        recomputeCount++;
        if (m_Pool is null || m_Transform is null)
            return;
        // Must come before Place, which would otherwise add pieces on top of the previous set.
        m_Pool.FreeAll();
        var own = Utils.Rectangle.GetWorldRect(m_Transform);
        if (m_SubtractedRects is null || m_SubtractedRects.count == 0)
        {
            Place(own);
            return;
        }
        foreach (var piece in Utils.Rectangle.RectSubtract(own, m_SubtractedRects.data))
            Place(piece);
    }

    private void Place(Rect world)
    {
        var piece = (RectTransform)m_Pool!.GetObject().transform;
        var origin = m_Canvas is not null ? m_Canvas.transform.position : Vector3.Zero;
        // World to canvas units: with multiplier 2, origin 10 and world.x 30, x is 2 * (30 - 10) =
        // 40; a world width of 20 becomes 40, so the piece spans 40 to 80.
        float x = m_ScaleMultiplier.X * (world.x - origin.X);
        float y = m_ScaleMultiplier.Y * (world.y - origin.Y);
        float w = world.width * m_ScaleMultiplier.X;
        float h = world.height * m_ScaleMultiplier.Y;
        piece.offsetMin = new Vector2(x, y);
        piece.offsetMax = new Vector2(x + w, y + h);
        piece.ForceUpdateRectTransforms();
    }
}
