/*
 * Checks which vibrations the haptics components request, by raising a trigger and reading what
 * the static Vibrator recorded. The constructor clears Vibrator and creates the two channels that
 * StartSettings hands to HapticsSettings. StartSettings comes before any effect is made, and a
 * change to Vibrator.hasAmplitudeControl comes before StartSettings. Dispose clears Vibrator
 * again, so pulses do not leak into the next test.
 */
using Engine;
using Fennick.Haptics;
using Game.Tests.Events.Logic;
using Platform;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Scene.Haptics;

public class HapticsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly BoolEvent m_Allowed;
    /// <summary>
    /// Starts false and no test writes it, so a true value can only come from the code under test.
    /// </summary>
    private readonly BoolEvent m_Amplitude;

    public HapticsTests()
    {
        Vibrator.Reset();
        m_Allowed = Channel<BoolEvent, bool>(true);
        m_Amplitude = Channel<BoolEvent, bool>(false);
    }

    public void Dispose()
    {
        Vibrator.Reset();
        m_Host.Reset();
    }

    private void StartSettings()
    {
        Make<HapticsSettings>(("m_HapticsAllowed", m_Allowed), ("m_AmplitudeControlAvailable", m_Amplitude));
        m_Host.Step();
    }

    /// <summary>
    /// Cancels are not counted here: the switch-off test sees a single pulse although a cancel also
    /// stands in Vibrator.calls.
    /// </summary>
    private static (long, int)[] Pulses() => Vibrator.pulses.Select(p => (p.milliseconds, p.amplitude)).ToArray();

    [Theory]
    [InlineData(VibrationPredefined.VibrationType.Medium, 100L, 150)]
    [InlineData(VibrationPredefined.VibrationType.SubtleRepetitive, 30L, 5)]
    public void APredefinedPulsePlaysItsTableEntry(VibrationPredefined.VibrationType type, long ms, int amplitude)
    {
        StartSettings();
        var trigger = ConfigAsset.Create<SOEvent>();
        Make<HapticsPredefined>(("m_Trigger", trigger), ("m_VibrationType", type));
        trigger.Raise();
        Assert.Equal(new[] { (ms, amplitude) }, Pulses());
    }

    [Fact]
    public void NoneAndSmallAmplitudesPlayNothing()
    {
        StartSettings();
        var trigger = ConfigAsset.Create<SOEvent>();
        Make<HapticsPredefined>(("m_Trigger", trigger), ("m_VibrationType", VibrationPredefined.VibrationType.None));
        // Amplitude 1 is above zero and still too small to play, while the predefined entry with
        // amplitude 5 does play.
        Make<HapticsCustom>(("m_Trigger", trigger), ("m_Amplitude", 1));
        trigger.Raise();
        Assert.Empty(Pulses());
    }

    [Fact]
    public void ACustomPulseTruncatesToWholeMilliseconds()
    {
        StartSettings();
        var trigger = ConfigAsset.Create<SOEvent>();
        // 0.0015 s is 1.5 ms. Rounding would give 2, so the expected 1 proves truncation.
        Make<HapticsCustom>(("m_Trigger", trigger), ("m_AndroidDuration", 0.0015f), ("m_Amplitude", 200));
        trigger.Raise();
        Assert.Equal(new[] { (1L, 200) }, Pulses());
    }

    [Fact]
    public void WithoutAmplitudeControlTriggersDoNothingButTheContinuousChannelWorks()
    {
        Vibrator.hasAmplitudeControl = false;
        StartSettings();
        Assert.False(m_Amplitude.value);
        var trigger = ConfigAsset.Create<SOEvent>();
        var continuous = Channel<BoolEvent, bool>(false);
        Make<HapticsCustom>(("m_Trigger", trigger));
        Make<HapticsDynamic>(("m_Trigger", trigger), ("m_Duration", Channel<FloatEvent, float>(0.1f)),
            ("m_PlayContinuousDynamic", continuous), ("m_Amplitude", Channel<FloatEvent, float>(90f)));
        trigger.Raise();
        Assert.Empty(Pulses());

        continuous.value = true;
        // With 100 ms pulses, 0.25 s has room for starts near 0, 0.1 and 0.2 s, hence at least
        // three. The 0.5 s after switching off would add about five more if the channel were
        // ignored, which the upper bound of five catches.
        m_Host.StepSeconds(0.25f);
        continuous.value = false;
        m_Host.StepSeconds(0.5f);
        Assert.InRange(Pulses().Length, 3, 5);
        Assert.All(Pulses(), p => Assert.Equal((100L, 90), p));
    }

    [Fact]
    public void SwitchingHapticsOffCancelsAndSilencesEffects()
    {
        StartSettings();
        var trigger = ConfigAsset.Create<SOEvent>();
        // Two seconds long, so the pulse is still playing when haptics are switched off and there
        // is something to cancel.
        Make<HapticsCustom>(("m_Trigger", trigger), ("m_AndroidDuration", 2f));
        trigger.Raise();
        m_Allowed.value = false;
        Assert.True(Vibrator.calls[^1].cancel);
        trigger.Raise();
        Assert.Single(Pulses());
    }

    [Fact]
    public void AConstantHalfCurveAtFullAmplitudePulsesAt128()
    {
        StartSettings();
        var trigger = ConfigAsset.Create<SOEvent>();
        var curve = Make<HapticsCurve>(("m_Trigger", trigger), ("m_Duration", 0.5f), ("m_AmplitudeCurve", new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f))));
        m_Host.Step();
        // The component is disabled while idle. The trigger wakes it, and it is disabled again
        // once the 0.5 s duration has run out.
        Assert.False(curve.enabled);
        trigger.Raise();
        m_Host.StepSeconds(0.6f);
        var pulses = Pulses();
        // Ten to sixteen pulses in 0.5 s means one about every 31 to 50 ms.
        Assert.InRange(pulses.Length, 10, 16);
        // Half of 255 is 127.5, which is rounded to 128; truncation would give 127.
        Assert.All(pulses, p => Assert.Equal(128, p.Item2));
        Assert.True(pulses[0].Item1 > pulses[^1].Item1);
        Assert.False(curve.enabled);
    }

    [Fact]
    public void APatternPlaysItsElementsAfterTheirDelays()
    {
        StartSettings();
        var trigger = ConfigAsset.Create<SOEvent>();
        // A delay counts from the element before it, not from the trigger: the pulses start at 0,
        // 0.2 and 0.2 + 0.5 = 0.7 s. The second element names a predefined type, so its 80 ms and
        // amplitude 70 come from the table.
        var pattern = new[]
        {
            new HapticsPattern.PatternElement { m_Delay = 0f, m_AndroidDuration = 0.05f, m_Amplitude = 100 },
            new HapticsPattern.PatternElement { m_Delay = 0.2f, m_VibrationType = VibrationPredefined.VibrationType.Small },
            new HapticsPattern.PatternElement { m_Delay = 0.5f, m_AndroidDuration = 0.02f, m_Amplitude = 60 },
        };
        Make<HapticsPattern>(("m_Trigger", trigger), ("m_Pattern", pattern));
        trigger.Raise();
        var times = new List<float>();
        int seen = 0;
        // The loop must cover the 0.7 s of summed delays; a shorter frame step would need more
        // frames.
        for (int frame = 0; frame < 40; frame++)
        {
            m_Host.Step();
            // Two pulses in one frame would add only one time, which the check for three times
            // would reveal.
            if (Pulses().Length > seen)
            {
                seen = Pulses().Length;
                times.Add(Engine.Time.time);
            }
        }
        Assert.Equal(new[] { (50L, 100), (80L, 70), (20L, 60) }, Pulses());
        Assert.Equal(3, times.Count);
        Assert.InRange(times[1] - times[0], 0.17f, 0.24f);
        Assert.InRange(times[2] - times[0], 0.67f, 0.74f);
    }
}
