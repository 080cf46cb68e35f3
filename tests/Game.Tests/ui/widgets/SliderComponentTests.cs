/*
 * Checks the components that sit beside a BaseSlider: range and cap, setters fed by channels, the
 * value text, the fill and the loader of a stored setting. Most tests take an inactive slider from
 * InactiveSlider, add the component and its fields, and then activate the object so that both
 * start with their settings in place. After that they change the slider or a channel and read the
 * other side. The stored setting test works on the engine's own slider instead.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Game.Tests.Events;
using SOEvents;
using EngineSlider = Engine.UI.Slider;

namespace Game.Tests.UI.Widgets;

public class SliderComponentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Returns the slider with its object still inactive, and the caller has to activate it after
    /// adding components. The minimum and the value keep their defaults, which the tests rely on
    /// being 0.
    /// </summary>
    private static (BaseSlider slider, SceneObject obj) InactiveSlider(float step = 1f, float max = 1f)
    {
        var obj = UiKit.Inactive("slider");
        var slider = obj.AddComponent<BaseSlider>().Set("m_StepSize", step).Set("m_MaxValue", max);
        return (slider, obj);
    }

    /// <summary>
    /// The slider starts at 0 to 1. For 2 to 5 the maximum has to go first, because a minimum of 2
    /// would be refused while the maximum is 1. For -5 to -2 the maximum is refused because it lies
    /// below the minimum 0, so the maximum stays 1 and only the minimum moves.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, 2f, 5f, 2f)]
    [InlineData(-5f, -2f, -5f, 1f, 0f)]
    public void ARangeSetsTheMaximumFirstThenTheMinimumAndRemovesItself(float min, float max, float endMin, float endMax, float value)
    {
        var range = ConfigAsset.Create<RangeVariable>();
        range.m_MinValue = min;
        range.m_MaxValue = max;
        var (slider, obj) = InactiveSlider();
        obj.AddComponent<SliderRange>().Set("m_Range", range);
        obj.SetActive(true);
        Assert.Equal((endMin, endMax, value), (slider.minValue, slider.maxValue, slider.value));
        // The range is needed only once, and the component is gone after the next frame.
        m_Host.Step();
        Assert.Null(obj.GetComponent<SliderRange>());
    }

    [Fact]
    public void AMaximumCapReactsInsideTheValueNotification()
    {
        var (slider, obj) = InactiveSlider(step: 0.1f);
        var values = new List<float>();
        var progresses = new List<float>();
        slider.RegisterValueChanged(values.Add);
        obj.AddComponent<SliderMaxValue>().Set("m_Max", 0.8f);
        obj.SetActive(true);
        slider.RegisterProgressChanged(progresses.Add);
        // The value recorder was registered before activation and has heard the starting value, so
        // it is emptied. The progress recorder was added afterwards and needs no clearing.
        values.Clear();

        slider.value = 1f;
        // The cap answers the notification for 1 by writing 0.8, which raises a nested value and
        // progress. The outer change then raises its progress, which by now reads 0.8 as well, so
        // listeners never see a progress of 1.
        Assert.Equal(new[] { 1f, 0.8f }, values);
        Assert.Equal(new[] { 0.8f, 0.8f }, progresses);
        Assert.Equal((0.8f, 0.8f), (slider.value, slider.progress));
    }

    [Fact]
    public void AMinimumProgressSetterNeverGoesBelowItsShareOfTheMaximum()
    {
        var channel = ConfigAsset.Create<IntEvent>();
        var (slider, obj) = InactiveSlider(max: 50f);
        obj.AddComponent<SliderSetterMinProgress>().Set("m_SliderValue", channel).Set("m_Min", 0.1f);
        obj.SetActive(true);
        channel.value = 2;
        // The floor is 0.1 of the maximum 50, which is 5. A channel value of 2 is lifted to 5, and
        // 30 lies above the floor and passes unchanged.
        Assert.Equal(5f, slider.value);
        channel.value = 30;
        Assert.Equal(30f, slider.value);
    }

    [Fact]
    public void ASetterFeedsTheProgressAndIgnoresChannelsWithoutANumber()
    {
        var progress = ConfigAsset.Create<FloatEvent>();
        var text = ConfigAsset.Create<StringEvent>();
        var plain = ConfigAsset.Create<SOEvent>();
        var (slider, obj) = InactiveSlider(step: 0.5f);
        obj.AddComponent<SliderSetter>().Set("m_SliderValue", progress).Set("m_SetterType", SliderSetter.ESliderSetter.Progress);
        obj.AddComponent<SliderMaxValueSetter>().Set("m_MaxValue", text);
        // The channel field of the minimum setter is also named m_MaxValue. Field names are passed
        // as strings, so the compiler will not notice when one is renamed.
        obj.AddComponent<SliderMinValueSetter>().Set("m_MaxValue", plain);
        // Capturing starts before activation so that messages logged while the components wake are
        // held as well.
        using var capture = Log.Capture();
        obj.SetActive(true);

        progress.value = 0.3f;
        // Progress keeps the exact 0.3, while the value snaps to the step: 0.3 / 0.5 = 0.6 rounds
        // to one step, which is 0.5.
        Assert.Equal((0.3f, 0.5f), (slider.progress, slider.value));
        text.value = "4";
        Assert.Equal(4f, slider.maxValue);
        // Text that is not a number leaves the maximum at 4 and is logged, as the last assertion
        // checks.
        text.value = "four";
        Assert.Equal(4f, slider.maxValue);
        // A plain event carries no value at all, so raising it must leave the minimum at 0.
        plain.Raise();
        Assert.Equal(0f, slider.minValue);
        Assert.Contains(capture.Lines, l => l.message.StartsWith("SliderMaxValueSetter::OnValueChange", StringComparison.Ordinal));
    }

    /// <summary>
    /// 3.0004 and -2.0002 are close enough to whole to take the integer format, so -2.0002 shows as
    /// -2 despite two decimals. 3.5 is not whole and keeps its decimal. With the integer option off
    /// the decimals alone decide, so 3.5 with none becomes 4. The result is then placed in the
    /// outer format.
    /// </summary>
    [Theory]
    [InlineData(3.0004f, true, 0, "{0}", "3")]
    [InlineData(3.5f, true, 1, "{0}", "3.5")]
    [InlineData(3.5f, false, 0, "{0} m", "4 m")]
    [InlineData(-2.0002f, true, 2, "x{0}", "x-2")]
    [InlineData(2.25f, false, 2, "{0}", "2.25")]
    public void TheValueTextUsesTheIntegerFormatOnlyForWholeNumbers(float value, bool useInteger, int decimals, string format, string expected)
    {
        // The decimal separator depends on the current culture, so 3.5 could print as 3,5. The old
        // culture is restored in the finally block even when the assertion fails.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, SliderValue.FormatValue(value, useInteger, "{0:F0}", decimals, format));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheValueTextFollowsTheSliderFromItsCreation()
    {
        var (slider, obj) = InactiveSlider(step: 1f, max: 10f);
        // Set before activation, so the first text has to come from the component reading the
        // slider when it starts, without any value having changed.
        slider.Set("m_Value", 3f);
        var text = UiKit.RectObject("label").AddComponent<Text>();
        obj.AddComponent<SliderValue>().Set("m_ValueField", text).Set("m_Format", "{0}%");
        obj.SetActive(true);
        Assert.Equal("3%", text.text);
        slider.value = 7f;
        Assert.Equal("7%", text.text);
    }

    [Theory]
    [InlineData(CustomSlider.EDirection.Horizontal, 0f, 0f, 20f)]
    [InlineData(CustomSlider.EDirection.Horizontal, 1f, 200f, 20f)]
    [InlineData(CustomSlider.EDirection.Horizontal, 0.25f, 50f, 20f)]
    [InlineData(CustomSlider.EDirection.Vertical, 0f, 200f, 0f)]
    [InlineData(CustomSlider.EDirection.Vertical, 1f, 200f, 20f)]
    public void TheFillTakesTheTracksSizeScaledAlongTheDirection(CustomSlider.EDirection direction, float progress, float width, float height)
    {
        var track = UiKit.RectObject("track");
        ((RectTransform)track.transform).sizeDelta = new Vector2(200f, 20f);
        var fill = UiKit.RectObject("fill", track.transform);
        var fillRect = (RectTransform)fill.transform;
        // Equal anchors stop the fill from stretching with its parent, so the measured size is
        // what the component set. On the 200 by 20 track a horizontal progress of 0.25 gives 50 by
        // 20.
        fillRect.anchorMin = new Vector2(0f, 0.5f);
        fillRect.anchorMax = new Vector2(0f, 0.5f);
        var (slider, obj) = InactiveSlider(step: 0.01f);
        obj.AddComponent<SliderFill>().Set("m_Slider", slider).Set("m_Fill", fillRect).Set("m_SlideArea", (RectTransform)track.transform).Set("m_Direction", direction);
        obj.SetActive(true);
        slider.progress = progress;
        Assert.Equal(width, fillRect.rect.width, 3);
        Assert.Equal(height, fillRect.rect.height, 3);
    }

    /// <summary>
    /// The slider starts at 0.5, which differs from both results. Without a stored setting it must
    /// move to 1, so that case needs MusicVolume to be absent from the settings when it runs.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.25f)]
    public void TheStoredSliderSettingIsShownOnceWithoutNotifying(bool stored, float shown)
    {
        var key = ConfigAsset.Create<StringEvent>();
        key.value = "MusicVolume";
        if (stored)
            StoredSettings.SetFloat("MusicVolume", 0.25f);
        var obj = UiKit.Inactive("volume", rect: true);
        var slider = obj.AddComponent<EngineSlider>();
        slider.value = 0.5f;
        var notified = 0;
        // Added after the starting value was assigned, so a count above 0 could only come from the
        // loader.
        slider.onValueChanged.AddListener(_ => notified++);
        obj.AddComponent<SliderValueLoad>().Set("m_CachedPropertyName", key);
        obj.SetActive(true);
        m_Host.Step();
        Assert.Equal(shown, slider.value);
        Assert.Equal(0, notified);
    }
}
