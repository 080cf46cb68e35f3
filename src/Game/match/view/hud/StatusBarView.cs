/*
 * Turns three float channels into two fractions and writes them as anchors of two rectangles.
 * While enabled, a change in a channel runs Refresh, which reads all three again, so the order of
 * the changes does not matter. Disabling stops this, and OnEnable redraws to catch up.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using FloatEvent = SOEvents.FloatEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Draws one status bar from its three channels: the normal part fills the bar up to the shown maximum, the bonus
/// part runs on past the bar's end. A negative bonus shows as none.
/// </summary>
public class StatusBarView : SceneComponent
{
    [SerializeField] private FloatEvent m_MaxValueEvent;
    [SerializeField] private FloatEvent m_NormalValueEvent;
    [SerializeField] private FloatEvent m_BonusValueEvent;
    [SerializeField] private RectTransform m_NormalFill;
    [SerializeField] private RectTransform m_BonusFill;

    private Action? m_Refresh;

    protected override void OnEnable()
    {
        m_Refresh ??= Refresh;
        m_MaxValueEvent?.Register(m_Refresh);
        m_NormalValueEvent?.Register(m_Refresh);
        m_BonusValueEvent?.Register(m_Refresh);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (m_Refresh == null)
            return;
        m_MaxValueEvent?.Unregister(m_Refresh);
        m_NormalValueEvent?.Unregister(m_Refresh);
        m_BonusValueEvent?.Unregister(m_Refresh);
    }

    public float normalFraction { get; private set; }

    public float bonusFraction { get; private set; }

    private void Refresh()
    {
        float max = m_MaxValueEvent != null ? m_MaxValueEvent.value : 0f;
        float normal = m_NormalValueEvent != null ? m_NormalValueEvent.value : 0f;
        float bonus = m_BonusValueEvent != null ? m_BonusValueEvent.value : 0f;
        // A maximum of zero, below zero or NaN fails the comparison and gives an empty bar instead
        // of a division by zero. With maximum 200, a normal value of 150 gives 0.75 and 250 is
        // held at 1.
        normalFraction = max > 0f && float.IsFinite(normal) ? System.Math.Clamp(normal / max, 0f, 1f) : 0f;
        bonusFraction = max > 0f && bonus > 0f && float.IsFinite(bonus) ? System.Math.Clamp(bonus / max, 0f, 1f) : 0f;
        if (m_NormalFill != null)
        {
            m_NormalFill.anchorMin = Vector2.Zero;
            m_NormalFill.anchorMax = new Vector2(normalFraction, 1f);
        }
        if (m_BonusFill != null)
        {
            // Starts at the parent's right edge: maximum 200 and bonus 50 span anchors 1 to 1.25,
            // and the clamp ends the part at 2.
            m_BonusFill.anchorMin = new Vector2(1f, 0f);
            m_BonusFill.anchorMax = new Vector2(1f + bonusFraction, 1f);
        }
    }
}
