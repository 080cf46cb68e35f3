using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the components that place their active children (leaving out those that ignore layout). It also answers the
/// layout sizes of its own rectangle, computed from the children, for the group or fitter above it.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private static readonly ComponentRegistry<LayoutGroup> s_Groups = new();

    [SerializeField] private RectOffset m_Padding = new();
    [SerializeField] private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> m_RectChildren = new();
    private Vector2 m_TotalMinSize;
    private Vector2 m_TotalPreferredSize;
    private Vector2 m_TotalFlexibleSize;
    private int m_ChildSignature;

    public RectOffset padding
    {
        get => m_Padding;
        set
        {
            m_Padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => m_ChildAlignment;
        set
        {
            m_ChildAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The children placed by the last layout pass.</summary>
    protected List<RectTransform> rectChildren => m_RectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        m_RectChildren.Clear();
        foreach (var child in transform.childList)
        {
            if (child is RectTransform rt && rt.sceneObject.activeInHierarchy && !IgnoresLayout(rt))
            {
                m_RectChildren.Add(rt);
            }
        }
        m_ChildSignature = ChildSignature();
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float minWidth => m_TotalMinSize.X;

    public virtual float preferredWidth => m_TotalPreferredSize.X;

    public virtual float flexibleWidth => m_TotalFlexibleSize.X;

    public virtual float minHeight => m_TotalMinSize.Y;

    public virtual float preferredHeight => m_TotalPreferredSize.Y;

    public virtual float flexibleHeight => m_TotalFlexibleSize.Y;

    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => RectTransform.Get(m_TotalMinSize, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(m_TotalPreferredSize, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(m_TotalFlexibleSize, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        m_TotalMinSize = RectTransform.WithAxis(m_TotalMinSize, axis, totalMin);
        m_TotalPreferredSize = RectTransform.WithAxis(m_TotalPreferredSize, axis, totalPreferred);
        m_TotalFlexibleSize = RectTransform.WithAxis(m_TotalFlexibleSize, axis, totalFlexible);
    }

    /// <summary>0 for the left or top, 0.5 for the centre, 1 for the right or bottom, from <see cref="childAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, after the padding and the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        var available = RectTransform.Get(rectTransform.rect.size, axis);
        var surplus = available - required;
        return (axis == 0 ? m_Padding.left : m_Padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        SetChildAlongAxis(rect, axis, pos, RectTransform.Get(rect.sizeDelta, axis));

    /// <summary>Places and sizes a child along an axis, from the left (x) or top (y) edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null)
        {
            return;
        }
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Asks for a rebuild of this group's layout.</summary>
    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }
    }

    private bool isRootLayoutGroup => transform.parentInternal is not RectTransform parent || !parent.sceneObject.components.Exists(static c => c is ILayoutGroup && c.isActiveAndEnabled);

    protected override void OnEnable()
    {
        s_Groups.Add(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        s_Groups.Remove(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (isRootLayoutGroup)
        {
            SetDirty();
        }
    }

    /// <summary>Marks the groups whose children were added, removed, reordered, shown or hidden since their last layout.</summary>
    internal static void CheckChildChanges()
    {
        foreach (var g in s_Groups.Snapshot())
        {
            if (g.ChildSignature() != g.m_ChildSignature)
            {
                g.SetDirty();
            }
        }
    }

    private int ChildSignature()
    {
        var h = new HashCode();
        foreach (var child in transform.childList)
        {
            if (child is RectTransform rt && rt.sceneObject.activeSelf && !IgnoresLayout(rt))
            {
                h.Add(rt.GetInstanceID());
            }
        }
        return h.ToHashCode();
    }

    private static bool IgnoresLayout(RectTransform rt)
    {
        foreach (var c in rt.sceneObject.components)
        {
            if (c is ILayoutIgnorer ignorer && c.isActiveAndEnabled && ignorer.ignoreLayout)
            {
                return true;
            }
        }
        return false;
    }
}
