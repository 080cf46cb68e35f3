/*
 * Lets several tween descriptions share one set of channels, the last one triggered being in
 * force. Register ties the description's forward and backward triggers, in both event kinds, to
 * SetActiveForwards and SetActiveBackwards. Those write the targets, publish the description and
 * then set the direction. The owner has to call Register and Unregister in pairs, as nothing here
 * does so.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// One of the alternative descriptions of a switchable tween: when its own triggers fire it becomes the active
/// description and sets the direction, whose raise starts the tween.
/// </summary>
public abstract class SwitchableUIAnimationBaseData<T> : ConfigAsset where T : UIAnimationBaseData
{
    [SerializeField] public UIAnimationEvent m_ActiveAnimationData;
    [SerializeField] public T m_AnimationData;
    [SerializeField] public BoolEvent m_AnimationDirection;

    /// <summary>
    /// The delegates are created on first use and kept, so Register and Unregister pass the same
    /// instances. They are runtime state and stay out of the serialized asset.
    /// </summary>
    [NonSerialized] private Action? m_Forwards;
    [NonSerialized] private Action? m_Backwards;
    [NonSerialized] private Fennick.Configs.DataTypes.Events.GameEvent.ValueChangedDelegate? m_ForwardsConfig;
    [NonSerialized] private Fennick.Configs.DataTypes.Events.GameEvent.ValueChangedDelegate? m_BackwardsConfig;

    private Action forwards => m_Forwards ??= SetActiveForwards;
    private Action backwards => m_Backwards ??= SetActiveBackwards;
    private Fennick.Configs.DataTypes.Events.GameEvent.ValueChangedDelegate forwardsConfig => m_ForwardsConfig ??= SetActiveForwards;
    private Fennick.Configs.DataTypes.Events.GameEvent.ValueChangedDelegate backwardsConfig => m_BackwardsConfig ??= SetActiveBackwards;

    public void Register()
    {
        var data = m_AnimationData;
        if (data == null)
            return;
        data.m_ForwardsTrigger?.RegisterListener(forwardsConfig);
        data.m_ForwardsTriggerSO?.Register(forwards);
        data.m_BackwardsTrigger?.RegisterListener(backwardsConfig);
        data.m_BackwardsTriggerSO?.Register(backwards);
    }

    public virtual void Unregister()
    {
        // Must see the same description as Register did: if the field is swapped in between, the
        // listeners stay on the old triggers.
        var data = m_AnimationData;
        if (data == null)
            return;
        data.m_ForwardsTrigger?.UnregisterListener(forwardsConfig);
        data.m_ForwardsTriggerSO?.Unregister(forwards);
        data.m_BackwardsTrigger?.UnregisterListener(backwardsConfig);
        data.m_BackwardsTriggerSO?.Unregister(backwards);
    }

    public virtual void SetActiveForwards()
    {
        WriteTargets();
        if (m_ActiveAnimationData != null)
            m_ActiveAnimationData.value = m_AnimationData;
        // Comes last because setting the direction starts the tween, which needs the targets and
        // the description in place.
        if (m_AnimationDirection != null)
            m_AnimationDirection.value = true;
    }

    public virtual void SetActiveBackwards()
    {
        // Backwards writes the same targets as forwards; only the direction value differs.
        WriteTargets();
        if (m_ActiveAnimationData != null)
            m_ActiveAnimationData.value = m_AnimationData;
        if (m_AnimationDirection != null)
            m_AnimationDirection.value = false;
    }

    /// <summary>The kinds write their own target channels before the description becomes active.</summary>
    protected virtual void WriteTargets()
    {
    }
}
