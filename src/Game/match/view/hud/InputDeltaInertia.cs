using System.Numerics;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// A swipe area whose aim glides on after the finger lifts: the last drag movements build an offset that is
/// published, decaying exponentially, every frame until it is small or the run has lasted its longest.
/// </summary>
public class InputDeltaInertia : InputDelta
{
    private const float k_StopLength = 0.1f;

    public float m_InertiaDuration = 0.8f;
    public float m_InertiaRepeatMultiplier = 0.025f;
    public float m_InertiaStepMultiplier = 0.15f;

    private bool m_InertiaReleased;
    private float m_InertiaElapsed;
    private Vector3 m_InertiaOffset;
    private float m_InertiaMultiplier;

    internal bool inertiaReleased => m_InertiaReleased;

    internal Vector3 inertiaOffset => m_InertiaOffset;

    protected override void Awake() => m_InertiaMultiplier = 6f / m_InertiaDuration;

    protected override void DragEnd(PointerEventData? eventData)
    {
        base.DragEnd(eventData);
        m_InertiaReleased = true;
        m_InertiaElapsed = 0f;
    }

    protected override void Drag(PointerEventData eventData)
    {
        base.Drag(eventData);
        // a movement too small to publish adds the channel's previous value again
        var latest = m_Delta != null ? m_Delta.value : Vector3.Zero;
        m_InertiaOffset = m_InertiaOffset * m_InertiaRepeatMultiplier + latest * m_InertiaStepMultiplier;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_InertiaReleased || !interactable)
            return;
        float f = MathF.Exp(-m_InertiaElapsed * m_InertiaMultiplier);
        var v = m_InertiaOffset * f;
        if (m_InertiaElapsed > m_InertiaDuration || v.Length() < k_StopLength)
        {
            m_InertiaOffset = Vector3.Zero;
            m_InertiaElapsed = 0f;
            m_InertiaReleased = false;
        }
        else
        {
            m_InertiaElapsed += Engine.Time.deltaTime;
        }
        if (m_Delta != null)
            m_Delta.value = v;
    }
}
