/*
 * Listens to its input channels while enabled and forwards them to one output. Each input either
 * raises the output at once or, when scheduled, sets a flag that Update turns into a single raise,
 * so three inputs before an Update give one output.
 */
using Engine;

namespace SOEvents;

/// <summary>Merges several channels into one output, at once or at most once per frame.</summary>
public class EventCollector : SceneComponent
{
    public SOEvent m_SingleOutput;
    public SOEvent[] m_MultipleInput = System.Array.Empty<SOEvent>();
    public bool m_ScheduleForUpdate;
    [NonSerialized] private bool m_SheduledRaise;

    [NonSerialized] private Action? m_OnInput;

    private Action OnInputCallback => m_OnInput ??= OnInput;

    protected override void OnEnable()
    {
        foreach (var input in m_MultipleInput)
            input?.Register(OnInputCallback);
    }

    protected override void OnDisable()
    {
        foreach (var input in m_MultipleInput)
            input?.Unregister(OnInputCallback);
    }

    private void OnInput()
    {
        if (m_ScheduleForUpdate)
            m_SheduledRaise = true;
        else
            m_SingleOutput.Raise();
    }

    protected override void Update()
    {
        if (!m_SheduledRaise)
            return;
        // The flag is still set during this raise and cleared after it, so a scheduled input
        // arriving from the output's own listeners does not cause another raise next frame.
        m_SingleOutput.Raise();
        m_SheduledRaise = false;
    }
}
