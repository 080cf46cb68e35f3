/*
 * Holds the concrete effects that HapticsBase runs when m_Trigger raises. Cancel, predefined and
 * custom effects act once per trigger, while HapticsDynamic and HapticsPattern keep themselves
 * going by scheduling their next step with Invoke. Effects that start a vibration check
 * HapticsSettings.allowed right before playing, so a change of the setting also applies to steps
 * already scheduled.
 */
using Engine;
using SOEvents;

namespace Fennick.Haptics
{
    public class HapticsCancel : HapticsBase
    {
        public override void DoHapticsAction() => VibrationPredefined.CancelVibrations();
    }

    public class HapticsPredefined : HapticsBase
    {
        public VibrationPredefined.VibrationType m_VibrationType;

        public override void DoHapticsAction()
        {
            if (HapticsSettings.allowed)
                VibrationPredefined.Vibrate(m_VibrationType);
        }
    }

    public class HapticsCustom : HapticsBase
    {
        public int m_Amplitude = 255;
        public float m_AndroidDuration = 0.01f;

        public override void DoHapticsAction()
        {
            if (HapticsSettings.allowed)
                PlayHaptics(Milliseconds(m_AndroidDuration), m_Amplitude);
        }
    }

    /// <summary>Repeats a pulse of channel-given duration and amplitude while its continuous channel is true.</summary>
    public class HapticsDynamic : HapticsBase
    {
        public FloatEvent m_Duration;
        public BoolEvent m_PlayContinuousDynamic;
        public FloatEvent m_Amplitude;

        [NonSerialized] private Action? m_Continuous;

        private Action Continuous => m_Continuous ??= ContinuousStep;

        protected override void Create()
        {
            base.Create();
            m_PlayContinuousDynamic.Register(Continuous);
        }

        protected override void Destroyed()
        {
            base.Destroyed();
            m_PlayContinuousDynamic?.Unregister(Continuous);
        }

        public override void DoHapticsAction()
        {
            // The cast drops the fraction, so an amplitude of 1.9 becomes 1, which PlayHaptics
            // ignores.
            if (HapticsSettings.allowed)
                PlayHaptics(Milliseconds(m_Duration.value), (int)m_Amplitude.value);
        }

        public void ContinuousStep()
        {
            if (HapticsSettings.allowed)
                DoHapticsAction();
            // Schedules itself again after one pulse length, and the loop ends when the channel
            // reads false. Disallowed haptics skip only the pulse, so pulses resume if they are
            // allowed again while the channel is still true.
            if (m_PlayContinuousDynamic.value)
                Invoke(nameof(ContinuousStep), m_Duration.value);
        }
    }

    /// <summary>Plays a timed sequence of pulses.</summary>
    public class HapticsPattern : HapticsBase
    {
        [Serializable]
        public class PatternElement
        {
            public float m_Delay;
            public float m_AndroidDuration = 0.01f;
            public int m_Amplitude = 255;
            /// <summary>
            /// None selects the custom duration and amplitude above; any other type makes both of
            /// them unused.
            /// </summary>
            public VibrationPredefined.VibrationType m_VibrationType = VibrationPredefined.VibrationType.None;
        }

        public PatternElement[] m_Pattern = { new() };
        [NonSerialized] public int m_PatternIndex;

        public override void DoHapticsAction()
        {
            // Drops a pending step, so a new trigger restarts the pattern instead of running two
            // chains that share m_PatternIndex. The pattern needs at least one element.
            CancelInvoke(nameof(PatternStep));
            m_PatternIndex = 0;
            Invoke(nameof(PatternStep), m_Pattern[0].m_Delay);
        }

        public void PatternStep()
        {
            if (!HapticsSettings.allowed)
                return;
            var element = m_Pattern[m_PatternIndex];
            if (element.m_VibrationType == VibrationPredefined.VibrationType.None)
                PlayHaptics(Milliseconds(element.m_AndroidDuration), element.m_Amplitude);
            else
                VibrationPredefined.Vibrate(element.m_VibrationType);
            m_PatternIndex++;
            // A delay counts from the start of the previous pulse, not its end: delays of 0.1 and
            // 0.2 play at 0.1 s and 0.3 s after the trigger.
            if (m_PatternIndex < m_Pattern.Length)
                Invoke(nameof(PatternStep), m_Pattern[m_PatternIndex].m_Delay);
        }
    }
}
