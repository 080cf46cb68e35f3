/*
 * Supplies ChannelResizer with a size taken from the LayoutGroup on the same object. m_Type
 * selects the axes that follow the layout and whether the base class waits a frame; an axis left
 * out, or a missing layout group, starts from the current sizeDelta instead.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Sizes its rectangle to the minimum size its layout group asks for, plus a constant.</summary>
public class ResizeByLayout : ChannelResizer
{
    [Flags]
    public enum EResize
    {
        None = 0,
        Width = 1,
        Height = 2,
        NextFrame = 4,
        /// <summary>
        /// Contains the NextFrame bit too, so it also turns on the one-frame delay.
        /// </summary>
        Everything = 255,
    }

    public bool m_ResizeOnEnable;
    public EResize m_Type;
    public Vector2 m_ConstIncrease;

    [NonSerialized]
    private LayoutGroup? m_Layout;

    protected override void Awake() => m_Layout = GetComponent<LayoutGroup>();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_ResizeOnEnable)
            Resize();
    }

    protected override bool nextFrame => (m_Type & EResize.NextFrame) != 0;

    protected override void Apply(RectTransform rect)
    {
        // Must run first, so that minWidth and minHeight reflect the current children.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        float width = (m_Type & EResize.Width) != 0 && m_Layout is not null ? m_Layout.minWidth : rect.sizeDelta.X;
        float height = (m_Type & EResize.Height) != 0 && m_Layout is not null ? m_Layout.minHeight : rect.sizeDelta.Y;
        rect.sizeDelta = new Vector2(width + m_ConstIncrease.X, height + m_ConstIncrease.Y);
    }
}
