using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Sizes its rectangle to the extent of its children that are active in the scene, plus a constant.</summary>
public class ResizeToFit : ChannelResizer
{
    [Flags]
    public enum EResize
    {
        None = 0,
        Width = 1,
        Height = 2,
        NextFrame = 4,
        Everything = 255,
    }

    public EResize m_Type;
    public Vector2 m_ConstIncrease;


    protected override bool nextFrame => (m_Type & EResize.NextFrame) != 0;

    protected override void Apply(RectTransform rect)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is not RectTransform child || !child.sceneObject.activeInHierarchy)
                continue;
            any = true;
            var childRect = child.rect;
            var position = new Vector2(child.localPosition.X, child.localPosition.Y);
            min = Vector2.Min(min, position + new Vector2(childRect.xMin, childRect.yMin));
            max = Vector2.Max(max, position + new Vector2(childRect.xMax, childRect.yMax));
        }
        // Without an active child the extent is empty: the size becomes the constant alone.
        var extent = any ? max - min : Vector2.Zero;
        float width = (m_Type & EResize.Width) != 0 ? extent.X : rect.sizeDelta.X;
        float height = (m_Type & EResize.Height) != 0 ? extent.Y : rect.sizeDelta.Y;
        rect.sizeDelta = new Vector2(width + m_ConstIncrease.X, height + m_ConstIncrease.Y);
    }
}
