/*
 * Shares one BoolEvent with the haptic effects through the static s_HapticsAllowed, which Start
 * fills from the serialized channel. Until Start has run, and again after an engine reset, allowed
 * reads false and effects stay silent.
 */
using Engine;
using Platform;
using SOEvents;

namespace Fennick.Haptics;

/// <summary>Publishes whether haptics are allowed and whether the amplitude can be varied; switching them off cancels.</summary>
public class HapticsSettings : SceneComponent
{
    public BoolEvent m_HapticsAllowed;
    public BoolEvent m_AmplitudeControlAvailable;

    internal static BoolEvent? s_HapticsAllowed;

    [NonSerialized] private Action? m_Status;

    private Action Status => m_Status ??= StatusStep;

    static HapticsSettings()
    {
        EngineHost.resetting += () => s_HapticsAllowed = null;
    }

    public static bool allowed => s_HapticsAllowed is not null && s_HapticsAllowed.value;

    protected override void Start()
    {
        s_HapticsAllowed = m_HapticsAllowed;
        m_HapticsAllowed.Register(Status);
        m_AmplitudeControlAvailable.value = Vibrator.hasAmplitudeControl;
        // Applies the initial state; s_HapticsAllowed must be set before this, because StatusStep
        // reads it through allowed.
        StatusStep();
    }

    protected override void OnDestroy() => m_HapticsAllowed?.Unregister(Status);

    private void StatusStep()
    {
        if (!allowed)
            VibrationPredefined.CancelVibrations();
    }
}
