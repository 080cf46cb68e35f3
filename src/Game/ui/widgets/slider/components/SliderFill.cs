/*
 * Keeps a fill rectangle sized to a slider's progress. Register subscribes OnProgress and calls it
 * once, so the fill is right before the first change; after that each progress notification
 * resizes it against the track's current rectangle.
 */
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Resizes a fill rectangle with the slider's progress, along the track's direction.</summary>
public class SliderFill : BaseSliderExtension
{
    [SerializeField] protected RectTransform m_Fill;
    [SerializeField] protected RectTransform m_SlideArea;
    [SerializeField] protected CustomSlider.EDirection m_Direction;

    private BaseSlider.ProgressChanged? m_Callback;

    /// <summary>Beside a draggable slider the track and direction come from it.</summary>
    public override void Initialize()
    {
        base.Initialize();
        // Awake reaches this only when no slider was assigned, so with a wired slider the
        // serialized track and direction stand.
        if (m_Slider is CustomSlider custom)
        {
            m_Direction = custom.direction;
            m_SlideArea = custom.slideArea;
        }
    }

    public override void Register()
    {
        if (m_Slider == null)
            return;
        m_Slider.RegisterProgressChanged(callback);
        OnProgress(m_Slider.progress);
    }

    public override void Unregister()
    {
        if (m_Slider == null)
            return;
        m_Slider.UnregisterProgressChanged(callback);
    }

    private void OnProgress(float progress)
    {
        var track = m_SlideArea.rect;
        var horizontal = m_Direction == CustomSlider.EDirection.Horizontal;
        // One axis scales and the other takes the full track: a horizontal 200 by 20 track at
        // progress 0.25 gives a 50 by 20 fill.
        m_Fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, horizontal ? track.width * progress : track.width);
        m_Fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, horizontal ? track.height : track.height * progress);
    }

    private BaseSlider.ProgressChanged callback => m_Callback ??= OnProgress;
}
