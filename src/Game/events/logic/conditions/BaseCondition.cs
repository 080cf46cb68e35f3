/*
 * Feeds m_Result from CheckCondition, which subclasses override to combine m_Conditions. Awake
 * registers one callback on the inputs and evaluates once, so the result is set without waiting
 * for a raise. Each later raise evaluates the inputs again, not just the one that changed.
 */
using Engine;

namespace SOEvents;

/// <summary>Publishes whether its bool inputs hold their required values; registered from creation to destruction.</summary>
public class BaseCondition : SceneComponent
{
    public BoolEvent m_Result;
    public ConditionData[] m_Conditions = System.Array.Empty<ConditionData>();

    [NonSerialized] private Action? m_Recheck;

    private Action Recheck => m_Recheck ??= RecheckConditions;

    protected override void Awake()
    {
        foreach (var entry in m_Conditions)
        {
            if (entry?.m_Event != null)
                entry.m_Event.Register(Recheck);
        }
        RecheckConditions();
    }

    protected override void OnDestroy()
    {
        foreach (var entry in m_Conditions)
        {
            if (entry?.m_Event != null)
                entry.m_Event.Unregister(Recheck);
        }
    }

    public void RecheckConditions()
    {
        bool result = CheckCondition();
        // An input raise that leaves the outcome alone causes no write to m_Result.
        if (result != m_Result.value)
            m_Result.value = result;
    }

    /// <summary>
    /// Without an override the published result is false.
    /// </summary>
    public virtual bool CheckCondition()
    {
        Log.Debug("Override method: Condition::CheckCondition()");
        return false;
    }
}
