namespace Engine.UI;

/// <summary>
/// Places children in a row or a column, <see cref="spacing"/> apart. Along the row each child gets its min size, then up
/// to its preferred size as room allows, then a share of what is left in proportion to its flexible size; across the row
/// each child fills the space (when flexible) or keeps its preferred size, aligned by <see cref="LayoutGroup.childAlignment"/>.
/// Without size control a child keeps its own size and is only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float m_Spacing;
    [SerializeField] private bool m_ChildForceExpandWidth = true;
    [SerializeField] private bool m_ChildForceExpandHeight = true;
    [SerializeField] private bool m_ChildControlWidth = true;
    [SerializeField] private bool m_ChildControlHeight = true;
    [SerializeField] private bool m_ReverseArrangement;

    public float spacing
    {
        get => m_Spacing;
        set => Set(ref m_Spacing, value);
    }

    /// <summary>Children share surplus width even without a flexible width of their own.</summary>
    public bool childForceExpandWidth
    {
        get => m_ChildForceExpandWidth;
        set => Set(ref m_ChildForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => m_ChildForceExpandHeight;
        set => Set(ref m_ChildForceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths from their layout sizes.</summary>
    public bool childControlWidth
    {
        get => m_ChildControlWidth;
        set => Set(ref m_ChildControlWidth, value);
    }

    public bool childControlHeight
    {
        get => m_ChildControlHeight;
        set => Set(ref m_ChildControlHeight, value);
    }

    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement
    {
        get => m_ReverseArrangement;
        set => Set(ref m_ReverseArrangement, value);
    }

    /// <summary>Computes the group's own layout sizes along an axis from its children.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? this.padding.horizontal : this.padding.vertical;
        var control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        var expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and, with size control, sizes) the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Get(rectTransform.rect.size, axis);
        var control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        var expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        var count = children.Count;
        if (across)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // a child's minimum wins over a group too small to hold it
                var required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var offsetInCell = (required - RectTransform.Get(child.sizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        var pos = (float)(axis == 0 ? padding.left : padding.top);
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            }
            else
            {
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }
        for (var n = 0; n < count; n++)
        {
            var child = children[m_ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var offsetInCell = (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            pos += childSize + m_Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = RectTransform.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }
}
