/*
 * Stores layout sizes set by hand and hands them to LayoutUtility, which weighs them against the
 * other layout elements on the same object. Setters pass through Set, which marks the surrounding
 * layout when a value changes on an active element. ignoreLayout is read by the parent LayoutGroup
 * when it collects its children.
 */
namespace Engine.UI;

/// <summary>Overrides the layout sizes of its object (negative values leave a size to the other elements), or takes it out of layout.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool m_IgnoreLayout;
    /// <summary>
    /// Negative means unset, and LayoutUtility skips it; 0 is a real value and can override another
    /// element's size. The five sizes below follow the same rule.
    /// </summary>
    [SerializeField] private float m_MinWidth = -1f;
    [SerializeField] private float m_MinHeight = -1f;
    [SerializeField] private float m_PreferredWidth = -1f;
    [SerializeField] private float m_PreferredHeight = -1f;
    [SerializeField] private float m_FlexibleWidth = -1f;
    [SerializeField] private float m_FlexibleHeight = -1f;
    /// <summary>
    /// One above the 0 that LayoutGroup reports by default, so a size set here wins over that of a
    /// group on the same object.
    /// </summary>
    [SerializeField] private int m_LayoutPriority = 1;

    public bool ignoreLayout
    {
        get => m_IgnoreLayout;
        set => Set(ref m_IgnoreLayout, value);
    }

    public float minWidth
    {
        get => m_MinWidth;
        set => Set(ref m_MinWidth, value);
    }

    public float minHeight
    {
        get => m_MinHeight;
        set => Set(ref m_MinHeight, value);
    }

    public float preferredWidth
    {
        get => m_PreferredWidth;
        set => Set(ref m_PreferredWidth, value);
    }

    public float preferredHeight
    {
        get => m_PreferredHeight;
        set => Set(ref m_PreferredHeight, value);
    }

    public float flexibleWidth
    {
        get => m_FlexibleWidth;
        set => Set(ref m_FlexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => m_FlexibleHeight;
        set => Set(ref m_FlexibleHeight, value);
    }

    public int layoutPriority
    {
        get => m_LayoutPriority;
        set => Set(ref m_LayoutPriority, value);
    }

    /// <summary>
    /// Nothing to compute, since the sizes are stored values; the same holds for the vertical call.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// Marks without the IsActive test used in Set, because both enabling and disabling change
    /// which sizes the parent group sees.
    /// </summary>
    protected override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }
    }
}
