/*
 * Copies one of several limit channels into a result channel. A change of the index channel and a
 * change of any listed limit both end in SetLimits, which reads the selected entry afresh.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;
using IntEvent = SOEvents.IntEvent;

namespace Fennick.Tutorial;

/// <summary>Publishes the selected one of several rotation limits; a change of any of them publishes the selected one again.</summary>
public class TutorialRotationLimitsChanger : SceneComponent
{
    [SerializeField] private RotationLimitsEvent? m_ResultLimits;
    [SerializeField] private IntEvent? m_CurrentLimit;
    [SerializeField] private RotationLimitsEvent[] m_PossibleLimits = System.Array.Empty<RotationLimitsEvent>();
    [SerializeField] private int m_Index;

    [NonSerialized] private RotationLimitsEvent.ValueChangedDelegate? m_OnLimits;
    [NonSerialized] private Action? m_OnIndex;

    protected override void Awake()
    {
        // One delegate serves all the limits and ignores the value passed in, since the changed
        // entry need not be the selected one. It is kept in a field because OnDestroy has to
        // remove this same delegate.
        m_OnLimits ??= _ => SetLimits();
        foreach (var limits in m_PossibleLimits)
            limits?.RegisterListener(m_OnLimits);
        m_CurrentLimit?.Register(m_OnIndex ??= OnCurrentIndexChange);
        // Publishes the starting selection without waiting for a first change.
        OnCurrentIndexChange();
    }

    protected override void OnDestroy()
    {
        if (m_OnLimits != null)
        {
            foreach (var limits in m_PossibleLimits)
                limits?.UnregisterListener(m_OnLimits);
        }
        if (m_OnIndex != null)
            m_CurrentLimit?.Unregister(m_OnIndex);
    }

    public void OnCurrentIndexChange()
    {
        // Without an index channel the m_Index set in the scene stays the selection.
        if (m_CurrentLimit != null)
            m_Index = m_CurrentLimit.value;
        SetLimits();
    }

    public void SetLimits()
    {
        if (m_ResultLimits == null)
            return;
        // With 3 limits only 0 to 2 pass, and an empty slot is refused too; the result then keeps
        // its last value.
        if (m_Index < 0 || m_Index >= m_PossibleLimits.Length || m_PossibleLimits[m_Index] == null)
        {
            Log.Error($"{nameof(TutorialRotationLimitsChanger)}::{nameof(SetLimits)} no rotation limits at {m_Index} of {m_PossibleLimits.Length}", this);
            return;
        }
        m_ResultLimits.value = m_PossibleLimits[m_Index].value;
    }
}
