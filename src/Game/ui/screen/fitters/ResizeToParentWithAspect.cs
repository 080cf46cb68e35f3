/*
 * Multiplies the rectangle's size by one factor taken from the parent, then raises m_Completed.
 * Start does it once and m_Resize repeats it; the registration lasts from Awake to OnDestroy, so
 * raises also work while the component is disabled.
 */
using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Scales its rectangle, keeping the aspect ratio, until one dimension equals the parent's.</summary>
public class ResizeToParentWithAspect : SceneComponent
{
    public enum EDimension
    {
        Height = 0,
        Width = 1,
    }

    public EDimension m_FitDimension;
    public SOEvents.SOEvent? m_Resize;
    public SOEvents.SOEvent m_Completed;

    [NonSerialized]
    private DrivenRectTransformTracker m_Driver;
    [NonSerialized]
    private Action? m_OnResize;

    protected override void Awake() => m_Resize?.Register(m_OnResize = Resize);

    protected override void Start() => Resize();

    protected override void OnDestroy()
    {
        if (m_OnResize is not null)
            m_Resize?.Unregister(m_OnResize);
        m_Driver.Clear();
    }

    /// <summary>
    /// The chosen dimension of objSize must not be zero. Parent 200 x 100 and object 50 x 40 give
    /// 2.5 by height (125 x 100) or 4 by width (200 x 160).
    /// </summary>
    public static float GetAspectScale(Vector2 parentSize, Vector2 objSize, EDimension dimension) =>
        dimension == EDimension.Width ? parentSize.X / objSize.X : parentSize.Y / objSize.Y;

    public void Resize()
    {
        var rect = (RectTransform)transform;
        // Without a parent rectangle nothing is resized and m_Completed is not raised.
        if (rect.parent is not RectTransform parent)
            return;
        m_Driver.Add(this, rect, DrivenTransformProperties.SizeDelta);
        var size = rect.rect.size;
        float k = GetAspectScale(parent.rect.size, size, m_FitDimension);
        rect.sizeDelta = size * k;
        m_Completed?.Raise();
    }
}
