/*
 * Checks the rules of BaseSlider itself: snapping, bounds, the link between value and progress,
 * notifications, the value channel and the moment at which extensions register. Slider builds a
 * configured, active slider and returns a Probe whose lists hold only what happens afterwards.
 * Value and progress are two views of one state, and a change to one moves the other, though only
 * the value snaps to the step. While the slider is enabled, its channel works in both directions.
 */
using Engine;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.UI.Widgets;

public class SliderModelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>A slider with its notifications recorded.</summary>
    internal sealed class Probe
    {
        public BaseSlider slider = null!;
        public readonly List<float> values = new();
        public readonly List<float> progresses = new();

        /// <summary>
        /// Adds both kinds together, so one change that raises a value and a progress counts as 2.
        /// </summary>
        public int notifications => values.Count + progresses.Count;
    }

    /// <summary>
    /// Sets the fields while the object is inactive, since the slider reads them when it wakes.
    /// Defaults give a range of 0 to 1 with a step of 1.
    /// </summary>
    internal static Probe Slider(float step = 1f, float min = 0f, float max = 1f, FloatEvent? channel = null, float value = 0f)
    {
        var probe = new Probe();
        var obj = UiKit.Inactive("slider");
        probe.slider = obj.AddComponent<BaseSlider>()
            .Set("m_StepSize", step).Set("m_MinValue", min).Set("m_MaxValue", max).Set("m_ValueEvent", channel).Set("m_Value", value);
        probe.slider.RegisterValueChanged(probe.values.Add);
        probe.slider.RegisterProgressChanged(probe.progresses.Add);
        obj.SetActive(true);
        // Activation raises the starting state to listeners, so both lists are emptied before the
        // test begins.
        probe.values.Clear();
        probe.progresses.Clear();
        return probe;
    }

    /// <summary>
    /// The value is rounded to whole steps and kept inside the bounds. With a step of 0.5, 0.25 is
    /// half a step and goes to the even 0, while 0.75 is one and a half and goes to 2 steps, or 1.
    /// A step of 0 has no grid to snap to, and the slider then takes its maximum whatever was
    /// assigned, even for -4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 0.25f, 0f)]
    [InlineData(0.5f, 10f, 0.75f, 1f)]
    [InlineData(0.5f, 10f, 1.2f, 1f)]
    [InlineData(0.5f, 10f, 11f, 10f)]
    [InlineData(0.5f, 10f, -3f, 0f)]
    [InlineData(1f, 1f, 0.4f, 0f)]
    [InlineData(1f, 1f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0.6f, 1f)]
    [InlineData(0f, 1f, 0.3f, 1f)]
    [InlineData(0f, 10f, 0f, 10f)]
    [InlineData(0f, 10f, -4f, 10f)]
    public void AValueSnapsToTheStepWithTiesToEvenAndStaysInsideTheBounds(float step, float max, float assigned, float stored)
    {
        var probe = Slider(step, 0f, max, value: 5f);
        probe.slider.value = assigned;
        Assert.Equal(stored, probe.slider.value);
    }

    [Fact]
    public void AChangeBelowTheThresholdRaisesNothingUnlessForced()
    {
        var probe = Slider(step: 0.00001f, value: 1f);
        probe.slider.value = 1.00005f;
        Assert.Equal(0, probe.notifications);
        // The value already is 1, so only the force flag can cause these notifications. It raises
        // value and progress once each.
        probe.slider.ChangeValue(1f, true);
        Assert.Equal(new[] { 1f }, probe.values);
        Assert.Equal(new[] { 1f }, probe.progresses);
    }

    /// <summary>
    /// With a step of 0.5 a progress of 0.26 is stored as it is, while the value rounds 0.52 steps
    /// up to one, which is 0.5. A progress outside 0 to 1 is clamped, and NaN ends at 1 instead of
    /// spreading into the value.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.7f, 1f, 1f)]
    [InlineData(0.5f, 0.26f, 0.26f, 0.5f)]
    [InlineData(0.5f, -2f, 0f, 0f)]
    [InlineData(0.5f, float.NaN, 1f, 1f)]
    public void AProgressIsClampedAndTheValueSnapsWithoutMovingIt(float step, float assigned, float progress, float value)
    {
        var probe = Slider(step, value: 0f);
        // The slider starts at 0, so the case that expects 0 is first moved to 1. Otherwise it
        // would pass even if the assignment did nothing.
        if (value == 0f)
            probe.slider.value = 1f;
        probe.slider.progress = assigned;
        Assert.Equal(progress, probe.slider.progress);
        Assert.Equal(value, probe.slider.value);
    }

    [Fact]
    public void ANewMaximumKeepsTheValueAndMovesTheProgress()
    {
        var probe = Slider(value: 1f);
        probe.slider.maxValue = 5f;
        // The value stays 1 and its share of the new range is 1 / 5 = 0.2. Listeners get the
        // unchanged value too, not just the progress.
        Assert.Equal((0f, 5f, 1f, 0.2f), (probe.slider.minValue, probe.slider.maxValue, probe.slider.value, probe.slider.progress));
        Assert.Equal(new[] { 1f }, probe.values);
        Assert.Equal(new[] { 0.2f }, probe.progresses);
    }

    /// <summary>
    /// A minimum equal to the maximum of 1 is refused just like one above it, which keeps the range
    /// from becoming empty. An accepted minimum raises one value and one progress, hence the 2.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void AMinimumNotBelowTheMaximumIsIgnored(float minimum, bool ignored)
    {
        var probe = Slider();
        probe.slider.minValue = minimum;
        Assert.Equal(ignored ? 0f : minimum, probe.slider.minValue);
        Assert.Equal(ignored ? 0 : 2, probe.notifications);
    }

    [Fact]
    public void AValueChannelIsRaisedOnceAndItsChangesReachTheSlider()
    {
        var channel = ConfigAsset.Create<FloatEvent>();
        var raises = 0;
        channel.Register(() => raises++);
        var probe = Slider(step: 0.5f, max: 10f, channel: channel);
        // Creating the slider may have raised the channel, so the count starts again here.
        raises = 0;

        probe.slider.value = 3f;
        // The slider both writes and listens to this channel. One raise and one recorded value
        // show that its own write does not come back as a second change.
        Assert.Equal(1, raises);
        Assert.Equal(new[] { 3f }, probe.values);

        channel.value = 7.25f;
        // 7.25 is 14.5 steps of 0.5, and the tie goes to the even 14, which is 7.
        Assert.Equal(7f, probe.slider.value);

        // A disabled slider stops following its channel, so the 2 written next must not reach it.
        probe.slider.enabled = false;
        channel.value = 2f;
        Assert.Equal(7f, probe.slider.value);
    }

    [Fact]
    public void EnablingReRaisesTheCurrentStateBeforeReadingTheChannel()
    {
        var channel = ConfigAsset.Create<FloatEvent>();
        channel.value = 4f;
        var probe = Slider(step: 0.5f, max: 10f, channel: channel);
        probe.slider.enabled = false;
        // Changed while the slider is disabled, so it still holds 4. Enabling first raises that 4
        // and then takes over the 6, and listeners have to cope with the stale value coming first.
        channel.value = 6f;
        probe.values.Clear();
        probe.progresses.Clear();

        probe.slider.enabled = true;
        Assert.Equal(new[] { 4f, 6f }, probe.values);
        Assert.Equal(new[] { 0.4f, 0.6f }, probe.progresses);
    }

    [Fact]
    public void ProgressCallbacksLeaveByTheMostRecentEqualRegistration()
    {
        var probe = Slider(step: 0.1f);
        var calls = 0;
        BaseSlider.ProgressChanged callback = _ => calls++;
        probe.slider.RegisterProgressChanged(callback);
        probe.slider.RegisterProgressChanged(callback);
        // The same callback was registered twice, and one call removes one registration. The next
        // progress change therefore counts once, not twice or never.
        probe.slider.UnregisterProgressChanged(callback);
        probe.slider.progress = 0.5f;
        Assert.Equal(1, calls);
        probe.slider.UnregisterProgressChanged(callback);
        // One removal more than there are registrations must pass without an error.
        probe.slider.UnregisterProgressChanged(callback);
        probe.slider.progress = 0.7f;
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Goes up on Register and down on Unregister, so the number is the balance of the two. A
    /// doubled or missing call shows up as something other than 0 or 1.
    /// </summary>
    private sealed class CountingExtension : BaseSliderExtension
    {
        public int registered;

        public override void Register() => registered++;

        public override void Unregister() => registered--;
    }

    /// <summary>
    /// The second argument is the balance while the extension is disabled. Only Enabled drops to 0
    /// there and comes back to 1; Created and Started stay registered until the object is
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData(BaseSliderExtension.ERegister.Created, 1, 1)]
    [InlineData(BaseSliderExtension.ERegister.Enabled, 0, 1)]
    [InlineData(BaseSliderExtension.ERegister.Started, 1, 1)]
    public void AnExtensionRegistersAtItsMoment(BaseSliderExtension.ERegister moment, int whileDisabled, int afterEnable)
    {
        var obj = UiKit.Inactive("slider");
        obj.AddComponent<BaseSlider>();
        var extension = obj.AddComponent<CountingExtension>().Set("m_RegisterIn", moment);
        obj.SetActive(true);
        m_Host.Step();
        Assert.Equal(1, extension.registered);
        // The test never assigns the slider field, so the extension has to find the BaseSlider on
        // its own object.
        Assert.NotNull(extension.Get<BaseSlider>("m_Slider"));

        extension.enabled = false;
        Assert.Equal(whileDisabled, extension.registered);
        extension.enabled = true;
        Assert.Equal(afterEnable, extension.registered);
        EngineObject.DestroyImmediate(obj);
        Assert.Equal(0, extension.registered);
    }

    [Fact]
    public void TheProgressCurveShapesBothDirectionsAlike()
    {
        var obj = UiKit.Inactive("eased");
        // Keys at (0, 0) with slope 0 and (1, 1) with slope 2 make the curve exactly x squared, so
        // 0.5 maps to 0.25.
        var curve = obj.AddComponent<Fennick.Curve>().Set("m_Curve", UiKit.Curve(new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f))));
        var slider = obj.AddComponent<BaseSlider>().Set("m_StepSize", 0.01f).Set("m_ProgressCurve", curve);
        obj.SetActive(true);
        slider.value = 0.5f;
        Assert.Equal(0.25f, slider.progress, 4);
        // Not inverted: a progress goes through the same curve on its way to the value.
        slider.value = 1f;
        slider.progress = 0.5f;
        Assert.Equal(0.5f, slider.progress, 4);
        // Squaring 0.5 gives 0.25 again. An inverted curve would give the square root, about 0.71.
        Assert.Equal(0.25f, slider.value, 4);
    }
}
