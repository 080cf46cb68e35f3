using Engine;
using Platform;
using SOEvents;

namespace Fennick.Haptics;

/// <summary>A haptic effect played when its trigger channel raises (only on devices with amplitude control).</summary>
public abstract class HapticsBase : SceneComponent
{
    public SOEvent m_Trigger;

    [NonSerialized] private Action? m_Action;

    private Action Action => m_Action ??= DoHapticsAction;

    public abstract void DoHapticsAction();

    protected override void Awake() => Create();

    protected override void OnDestroy() => Destroyed();

    protected virtual void Create()
    {
        if (Vibrator.hasAmplitudeControl)
            m_Trigger.Register(Action);
    }

    protected virtual void Destroyed() => m_Trigger?.Unregister(Action);

    /// <summary>Amplitudes of 0 and 1 play nothing.</summary>
    public static void PlayHaptics(long duration, int amplitude)
    {
        if (amplitude > 1)
            Vibrator.Vibrate(duration, amplitude);
    }

    protected static long Milliseconds(float seconds) => (long)(seconds * 1000f);
}
