/*
 * Keeps m_OnCorrectCondition in step with CheckCondition, which subclasses override to combine
 * m_Conditions. Awake registers on the inputs and evaluates once, and OnDestroy unregisters. A
 * raise of one input evaluates the condition again from the channels' current values.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>The configuration-family condition: toggle inputs, a toggle output written on change only.</summary>
public class Condition : SceneComponent
{
    public ToggleEvent m_OnCorrectCondition;
    public ConditionData[] m_Conditions = System.Array.Empty<ConditionData>();

    [NonSerialized] private ToggleEvent.ValueChangedDelegate? m_Recheck;

    private ToggleEvent.ValueChangedDelegate Recheck => m_Recheck ??= RecheckConditions;

    protected override void Awake()
    {
        foreach (var entry in m_Conditions)
        {
            if (entry?.m_Event != null)
                entry.m_Event.RegisterListener(Recheck);
        }
        RecheckConditions(false);
    }

    protected override void OnDestroy()
    {
        foreach (var entry in m_Conditions)
        {
            if (entry?.m_Event != null)
                entry.m_Event.UnregisterListener(Recheck);
        }
    }

    /// <summary>
    /// The delegate type demands the bool, but it is ignored because the inputs are read from their
    /// channels; Awake can thus pass any value.
    /// </summary>
    public void RecheckConditions(bool _)
    {
        bool result = CheckCondition();
        if (result != m_OnCorrectCondition.value)
            m_OnCorrectCondition.value = result;
    }

    /// <summary>
    /// Without an override the output is false.
    /// </summary>
    public virtual bool CheckCondition()
    {
        Log.Debug("Override method: Condition::CheckCondition()");
        return false;
    }
}
