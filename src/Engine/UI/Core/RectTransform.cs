using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// The placement of a UI element in its parent's rectangle: anchors (fractions of the parent rectangle), a pivot (fraction
/// of its own), the anchored position (the pivot's offset from the anchor reference point) and the size delta (the size
/// beyond the anchors' span). Units are canvas units; y points up.
/// <para>
/// The anchored position is the stored truth and the transform's local position follows it. Code that moves the transform
/// directly (<c>position</c>, <c>localPosition</c>) is picked up the next time the rectangle is read, so the anchored
/// position then follows the move. When a parent's rectangle changes, children keep their anchored positions.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchoredPosition;
    [SerializeField] private Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);

    // what the local position was last made from; objects built by the loader or a clone start unsynced, so their stored
    // anchored positions win over whatever local position was copied with them
    private bool m_Synced;
    private Vector2 m_SyncAnchorMin;
    private Vector2 m_SyncAnchorMax;
    private Vector2 m_SyncPivot;
    private Vector2 m_SyncAnchored;
    private Vector2 m_SyncLocal;
    private Rect m_SyncParentRect;
    private bool m_HasNotifiedRect;
    private Rect m_NotifiedRect;
    private Transform? m_LastParent;

    public RectTransform()
    {
        if (!SceneObject.isBatching)
        {
            Snapshot(ParentRect());
        }
    }

    /// <summary>Raised after this rectangle's size or pivot offset changed.</summary>
    public event Action<RectTransform>? dimensionsChanged;

    /// <summary>The component that drives some of this rectangle's properties (see <see cref="DrivenRectTransformTracker"/>).</summary>
    public EngineObject? drivenByObject { get; internal set; }

    public DrivenTransformProperties drivenProperties { get; internal set; }

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set
        {
            var parentRect = BeginChange();
            m_AnchorMin = value;
            EndChange(parentRect);
        }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set
        {
            var parentRect = BeginChange();
            m_AnchorMax = value;
            EndChange(parentRect);
        }
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set
        {
            var parentRect = BeginChange();
            m_Pivot = value;
            EndChange(parentRect);
        }
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set
        {
            var parentRect = BeginChange();
            m_SizeDelta = value;
            EndChange(parentRect);
        }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync(ParentRect());
            return m_AnchoredPosition;
        }
        set
        {
            var parentRect = ParentRect();
            Sync(parentRect);
            m_AnchoredPosition = value;
            Sync(parentRect);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            localPosition = new Vector3(localPosition.X, localPosition.Y, value.Z);
            Sync(ParentRect());
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - offsetMin;
            var parentRect = BeginChange();
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            EndChange(parentRect);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - offsetMax;
            var parentRect = BeginChange();
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            EndChange(parentRect);
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect => ComputeRect(ParentRect());

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        SyncChain();
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>The four corners in world space into a span of at least four points (no array needed).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("corners needs room for four points", nameof(corners));
        }
        SyncChain();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The world-space box around the rectangle.</summary>
    public Rect GetWorldBox()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var min = new Vector2(corners[0].X, corners[0].Y);
        var max = min;
        for (var i = 1; i < 4; i++)
        {
            var c = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The four corners in local space, in the order of <see cref="GetWorldCorners(Vector3[])"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Brings the local positions of this rectangle and everything below it up to date and reports size changes now.</summary>
    public void ForceUpdateRectTransforms()
    {
        SyncChain();
        SyncTree(this, ParentRect());
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentRect = BeginChange();
        var parentSize = parentRect.size;
        m_SizeDelta = WithAxis(m_SizeDelta, i, size - Get(parentSize, i) * (Get(m_AnchorMax, i) - Get(m_AnchorMin, i)));
        EndChange(parentRect);
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var parentRect = BeginChange();
        m_AnchorMin = WithAxis(m_AnchorMin, axis, anchor);
        m_AnchorMax = WithAxis(m_AnchorMax, axis, anchor);
        m_SizeDelta = WithAxis(m_SizeDelta, axis, size);
        var p = Get(m_Pivot, axis);
        m_AnchoredPosition = WithAxis(m_AnchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
        EndChange(parentRect);
    }

    // ----- keeping the local position in step

    private Rect ParentRect() => parentInternal is RectTransform p ? p.rect : default;

    private Rect ComputeRect(Rect parentRect)
    {
        var size = parentRect.size * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 ReferencePoint(Rect parentRect) =>
        parentRect.position + parentRect.size * Vector2.Lerp(m_AnchorMin, m_AnchorMax, m_Pivot);

    // a change brings the tree up to date before and after, so moves made through the plain transform are kept
    private Rect BeginChange()
    {
        var parentRect = ParentRect();
        SyncTree(this, parentRect);
        return parentRect;
    }

    private void EndChange(Rect parentRect) => SyncTree(this, parentRect);

    internal static void SyncTree(RectTransform rt, Rect parentRect)
    {
        rt.Sync(parentRect);
        if (rt.childList.Count == 0)
        {
            return;
        }
        var r = rt.ComputeRect(parentRect);
        foreach (var child in rt.childList)
        {
            if (child is RectTransform c)
            {
                SyncTree(c, r);
            }
        }
    }

    internal void Sync(Rect parentRect)
    {
        var local = new Vector2(localPosition.X, localPosition.Y);
        if (!m_Synced || m_AnchorMin != m_SyncAnchorMin || m_AnchorMax != m_SyncAnchorMax || m_Pivot != m_SyncPivot || m_AnchoredPosition != m_SyncAnchored)
        {
            ApplyAnchored(parentRect);
        }
        else if (local != m_SyncLocal)
        {
            // moved through the plain transform: the anchored position follows
            m_AnchoredPosition = local - ReferencePoint(parentRect);
        }
        else if (parentRect != m_SyncParentRect)
        {
            ApplyAnchored(parentRect);
        }
        Snapshot(parentRect);
        var r = ComputeRect(parentRect);
        if (!m_HasNotifiedRect || r != m_NotifiedRect)
        {
            var report = m_HasNotifiedRect;
            m_HasNotifiedRect = true;
            m_NotifiedRect = r;
            if (report)
            {
                NotifyDimensionsChanged();
            }
        }
    }

    private void ApplyAnchored(Rect parentRect)
    {
        var p = ReferencePoint(parentRect) + m_AnchoredPosition;
        var z = localPosition.Z;
        if (localPosition.X != p.X || localPosition.Y != p.Y)
        {
            localPosition = new Vector3(p, z);
        }
    }

    private void Snapshot(Rect parentRect)
    {
        m_Synced = true;
        m_SyncAnchorMin = m_AnchorMin;
        m_SyncAnchorMax = m_AnchorMax;
        m_SyncPivot = m_Pivot;
        m_SyncAnchored = m_AnchoredPosition;
        m_SyncLocal = new Vector2(localPosition.X, localPosition.Y);
        m_SyncParentRect = parentRect;
    }

    // ancestors first, so the world placement read next is current
    private void SyncChain() => SyncUp(this);

    // returns the rectangle of rt, so each level reads its parent's rectangle once
    private static Rect SyncUp(RectTransform rt)
    {
        var parentRect = rt.parentInternal is RectTransform parent ? SyncUp(parent) : default;
        rt.Sync(parentRect);
        return rt.ComputeRect(parentRect);
    }

    private void NotifyDimensionsChanged()
    {
        var components = sceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            // a hook may add or remove components: each one present is told at most once
            var c = components[i];
            if (c is UIBehaviour ui && ui.isActiveAndEnabled && ui.awoken)
            {
                try
                {
                    ui.CallRectTransformDimensionsChange();
                }
                catch (Exception e)
                {
                    ui.LogHookFailure(e, "OnRectTransformDimensionsChange");
                }
            }
        }
        try
        {
            dimensionsChanged?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "RectTransform::dimensionsChanged a listener failed");
        }
    }

    protected override void OnParentChanged()
    {
        if (m_LastParent is RectTransform old && old)
        {
            LayoutRebuilder.MarkLayoutForRebuild(old);
        }
        m_LastParent = parentInternal;
        SyncTree(this, ParentRect());
        if (parentInternal is RectTransform p)
        {
            LayoutRebuilder.MarkLayoutForRebuild(p);
        }
    }

    protected override void OnSiblingOrderChanged()
    {
        if (parentInternal is RectTransform p)
        {
            LayoutRebuilder.MarkLayoutForRebuild(p);
        }
    }

    internal override void CopyPlacementFrom(Transform old)
    {
        base.CopyPlacementFrom(old);
        m_LastParent = parentInternal;
        // a plain transform turned into a rectangle keeps where it is
        var parentRect = ParentRect();
        m_AnchoredPosition = new Vector2(localPosition.X, localPosition.Y) - ReferencePoint(parentRect);
        Snapshot(parentRect);
    }

    private static void CheckCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            throw new ArgumentException("corners needs room for four points", nameof(corners));
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
