/*
 * Writes one normalized position to the chosen axes of a scroll view. Awake, Start and OnEnable
 * each start a routine if their flag is set, and the routine waits for the end of the frame before
 * it scrolls. The channel, registered from Awake to OnDestroy, scrolls at once without that wait.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Fennick.Enumerators;
using SOEvents;

namespace Fennick;

/// <summary>Scrolls a scroll view to a set position at chosen lifecycle points (after the frame's layout) or on a channel.</summary>
public class ScrollRectFocus : SceneComponent
{
    [Flags]
    public enum EDirection
    {
        None = 0,
        Vertical = 1,
        Horizontal = 2,
        Everything = 255,
    }


    public float m_FocusPosition;
    public ScrollRect m_ScrollRect;
    public SOEvent? m_OnEvent;
    public EDirection m_Direction = EDirection.Vertical;
    public ELifecycleCallback m_ExecuteOnAction;

    [NonSerialized] private Action? m_Focus;

    private Action Focus => m_Focus ??= FocusScrollRect;

    /// <summary>
    /// The setting is a set of flags, so several lifecycle points can be chosen and each starts its
    /// own routine.
    /// </summary>
    private bool On(ELifecycleCallback flag) => (m_ExecuteOnAction & flag) != 0;

    protected override void Awake()
    {
        if (On(ELifecycleCallback.Awake))
            StartRoutine(FocusAtEndOfFrame());
        m_OnEvent?.Register(Focus);
    }

    protected override void Start()
    {
        if (On(ELifecycleCallback.Start))
            StartRoutine(FocusAtEndOfFrame());
    }

    protected override void OnEnable()
    {
        if (On(ELifecycleCallback.OnEnable))
            StartRoutine(FocusAtEndOfFrame());
    }

    protected override void OnDestroy() => m_OnEvent?.Unregister(Focus);

    private IEnumerator FocusAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        FocusScrollRect();
    }

    /// <summary>
    /// The axes are tested separately: Everything (255) contains both bits and sets both to the
    /// same position, while None leaves the view alone.
    /// </summary>
    public void FocusScrollRect()
    {
        if ((m_Direction & EDirection.Vertical) != 0)
            m_ScrollRect.verticalNormalizedPosition = m_FocusPosition;
        if ((m_Direction & EDirection.Horizontal) != 0)
            m_ScrollRect.horizontalNormalizedPosition = m_FocusPosition;
    }
}
