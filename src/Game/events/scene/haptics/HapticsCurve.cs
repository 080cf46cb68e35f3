/*
 * Plays vibrations whose strength follows a curve. A trigger reaches DoHapticsAction, which
 * rewinds m_Progress and enables the component; Update then advances the progress, plays a pulse
 * each frame and disables the component when the progress reaches 1. The subclasses supply the
 * curve and the rate, and HapticsCurveCancel ends a HapticsCurve early.
 */
using Engine;

namespace Fennick.Haptics
{
    /// <summary>An amplitude envelope over time: every frame a fresh pulse for the rest of the envelope at the current amplitude.</summary>
    public abstract class HapticsEnvelope : HapticsBase
    {
        public float m_Duration = 0.01f;
        public int m_Amplitude = 255;
        /// <summary>
        /// Runs from 0 to 1 during an effect. Starting at 2 makes the first Update switch the
        /// component off if nothing has triggered it yet.
        /// </summary>
        [NonSerialized] public float m_Progress = 2f;

        protected abstract AnimationCurve envelope { get; }

        protected abstract float multiplier { get; }

        public override void DoHapticsAction()
        {
            if (!HapticsSettings.allowed)
                return;
            m_Progress = 0f;
            enabled = true;
        }

        protected override void Update()
        {
            m_Progress += Engine.Time.deltaTime * multiplier;
            if (m_Progress >= 1f)
            {
                enabled = false;
                return;
            }
            // With m_Duration 0.5, m_Progress 0.25, a curve value of 0.5 and m_Amplitude 255, this
            // gives amplitude 128 (127.5 rounded up) and 375 ms remaining.
            int amplitude = (int)System.Math.Ceiling(envelope.Evaluate(m_Progress) * m_Amplitude);
            long remaining = (long)((m_Duration - m_Progress * m_Duration) * 1000f);
            PlayHaptics(remaining, amplitude);
        }
    }

    public class HapticsCurve : HapticsEnvelope
    {
        public AnimationCurve m_AmplitudeCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        [NonSerialized] public float m_DurationMultiplier = 1f;

        protected override AnimationCurve envelope => m_AmplitudeCurve;

        protected override float multiplier => m_DurationMultiplier;

        protected override void Create()
        {
            base.Create();
            // Progress per second: a duration of 0.5 gives 2, so the curve is swept in half a
            // second. It is computed once, so later changes to m_Duration do not alter the rate.
            m_DurationMultiplier = 1f / m_Duration;
        }
    }

    public class HapticsFromAudioClip : HapticsEnvelope
    {
        public AnimationCurve m_GeneratedCurve = new();
        public float m_DurationMultiplier = 1f;

        protected override AnimationCurve envelope => m_GeneratedCurve;

        protected override float multiplier => m_DurationMultiplier;
    }

    /// <summary>Stops a curve effect and the running vibration when its channel raises.</summary>
    public class HapticsCurveCancel : SceneComponent
    {
        public SOEvents.SOEvent m_Event;
        [NonSerialized] private HapticsCurve? m_HapticsCurve;

        [NonSerialized] private Action? m_Cancel;

        private Action Cancel => m_Cancel ??= CancelCurve;

        protected override void Awake()
        {
            m_HapticsCurve = GetComponent<HapticsCurve>();
            m_Event.Register(Cancel);
        }

        protected override void OnDestroy() => m_Event?.Unregister(Cancel);

        private void CancelCurve()
        {
            VibrationPredefined.CancelVibrations();
            // Cancelling stops only the current pulse; without disabling the curve, its next
            // Update would start another.
            if (m_HapticsCurve is not null)
                m_HapticsCurve.enabled = false;
        }
    }
}
