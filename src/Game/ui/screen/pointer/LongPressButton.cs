/*
 * Times a hold and chooses between a long and a short press. While the pointer is down, Update
 * raises the progress through SetProgress, which updates the fill and fires the long press at 1.
 * From then on m_Pressed stops the timer and keeps the release from firing the short press.
 * Release, disabling and ResetFillProgress clear that latch.
 */
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Hold-to-confirm: fires the long press after holding for <see cref="m_HoldDuration"/> real seconds, else the short press on release.</summary>
public class LongPressButton : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    public float m_HoldDuration = 1f;
    public Image? m_FillImage;
    public ResponseList m_LongPressEvent = new();
    public ResponseList m_ShortPressEvent = new();
    public SOEvents.BoolEvent? m_IsPointerDown;

    [NonSerialized]
    private bool m_Pressed;
    [NonSerialized]
    private bool m_PointerDown;
    [NonSerialized]
    private float m_PressProgress;
    [NonSerialized]
    private float m_HoldMultiplier = 1f;

    public float progress => m_PressProgress;

    protected override void Start()
    {
        // Turns the duration into progress per second: 2 seconds give 0.5, so a frame of 0.1 s
        // adds 0.05. It is computed once, so a later change of m_HoldDuration has no effect.
        m_HoldMultiplier = 1f / m_HoldDuration;
        SetFillAmount(0f);
    }

    protected override void Update()
    {
        if (m_PointerDown && !m_Pressed)
            SetProgress(m_PressProgress + Time.unscaledDeltaTime * m_HoldMultiplier);
    }

    protected override void OnDisable()
    {
        SetPointerDown(false);
        m_Pressed = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        SetPointerDown(true);
        m_PressProgress = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // This test must come before m_Pressed is cleared, or a release after a long press would
        // fire both events.
        if (!m_Pressed)
            m_ShortPressEvent.Invoke();
        SetPointerDown(false);
        m_Pressed = false;
        SetFillAmount(0f);
    }

    /// <summary>
    /// Also callable from outside without a pointer. The latch is checked only in Update, so each
    /// direct call with 1 or more fires the long press.
    /// </summary>
    public void SetProgress(float progress)
    {
        m_PressProgress = progress;
        // the fill first: a long-press handler may reset the button, and its reset must stand
        SetFillAmount(progress);
        if (progress >= 1f)
        {
            // Latched before the event, so a handler that calls ResetFillProgress leaves it
            // cleared; setting it afterwards would undo that reset.
            m_Pressed = true;
            m_LongPressEvent.Invoke();
        }
    }

    public void SetFill(Image image)
    {
        m_FillImage = image;
        SetFillAmount(0f);
    }

    public void ResetFillProgress()
    {
        m_PressProgress = 0f;
        SetFillAmount(0f);
        m_Pressed = false;
        SetPointerDown(false);
    }

    private void SetPointerDown(bool down)
    {
        m_PointerDown = down;
        if (m_IsPointerDown is not null)
            m_IsPointerDown.value = down;
    }

    private void SetFillAmount(float amount)
    {
        if (m_FillImage is not null)
            m_FillImage.fillAmount = amount;
    }
}
