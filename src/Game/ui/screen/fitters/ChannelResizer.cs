/*
 * Gives subclasses the timing and signalling of a resize, leaving them the measuring in Apply and
 * the choice of nextFrame. The channel or a direct call enters through Resize, and both paths end
 * in ApplyAndReport.
 */
using System.Collections;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Resizes on its channel, at once or one frame later, then raises its completion channel.</summary>
public abstract class ChannelResizer : SceneComponent
{
    public SOEvents.SOEvent? m_ResizeEvent;
    public SOEvents.SOEvent? m_ResizeCompleted;

    [NonSerialized]
    private Action? m_OnResize;

    protected abstract bool nextFrame { get; }

    protected override void OnEnable() => m_ResizeEvent?.Register(m_OnResize ??= Resize);

    protected override void OnDisable()
    {
        if (m_OnResize is not null)
            m_ResizeEvent?.Unregister(m_OnResize);
    }

    public void Resize()
    {
        if (nextFrame)
            StartRoutine(NextFrame());
        else
            ApplyAndReport();
    }

    private IEnumerator NextFrame()
    {
        // Resumes on the next frame, so Apply measures the layout as it stands then.
        yield return null;
        ApplyAndReport();
    }

    private void ApplyAndReport()
    {
        Apply((RectTransform)transform);
        // Raised after Apply, so listeners can read the new size.
        m_ResizeCompleted?.Raise();
    }

    protected abstract void Apply(RectTransform rect);
}
