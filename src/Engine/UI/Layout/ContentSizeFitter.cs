/*
 * Fits a rectangle to its own layout size in two stages. Changes to a fit mode, to the dimensions
 * or to the enabled state only mark the rectangle for a rebuild; SetLayoutHorizontal and
 * SetLayoutVertical then measure and write the size, one axis each.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to its min or preferred layout size, per axis.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [SerializeField] private FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode m_VerticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => m_HorizontalFit;
        set
        {
            m_HorizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => m_VerticalFit;
        set
        {
            m_VerticalFit = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);

    public void SetLayoutVertical() => Fit(1, m_VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps whatever size it already has.
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on the axis numbers 0 and 1 passed above matching the values of
        // RectTransform.Axis.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }
    }

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Marks directly, since SetDirty does nothing when IsActive is false.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    protected override void OnRectTransformDimensionsChange() => SetDirty();
}
