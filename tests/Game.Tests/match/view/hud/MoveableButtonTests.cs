/*
 * Checks where the action buttons of a custom layout lie, how they are dragged and how their
 * places are stored. The Layout class builds a canvas with a safe-area fitter, three buttons and a
 * MoveableButtonManager, joined by event assets; making it active and stepping a frame places the
 * buttons. Stored places are texts of the form x|y|order, with x and y as shares of the screen,
 * whereas defaults are shares of the safe area. The last test covers the range of a zoom slider.
 * Dispose puts the safe area and the culture back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Match.View.Hud;

/// <summary>The movable action buttons of the layout editor and the zoom slider's range.</summary>
public sealed class MoveableButtonTests : IDisposable
{
    private const int Width = 1200;
    private const int Height = 600;
    /// <summary>
    /// The safe area runs from x = 80 to 1120, so a default of (1, 1) lies at (1120, 600) and not
    /// in the screen's corner.
    /// </summary>
    private const int Notch = 80;

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Read when the test object is created, before a test body changes the culture, so Dispose can
    /// put it back.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    public MoveableButtonTests()
    {
        Screen.SetSize(Width, Height);
        Screen.safeArea = new Rect(Notch, 0, Width - 2 * Notch, Height); // a simulated notch at both sides
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        Screen.safeArea = new Rect(0, 0, Width, Height);
        m_Host.Reset();
    }

    private sealed class Layout
    {
        public readonly BoolEvent editing = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent changed = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent custom = ConfigAsset.Create<BoolEvent>();
        /// <summary>
        /// Shared by the fitter and the manager: when it turns true the manager places the buttons
        /// again.
        /// </summary>
        public readonly BoolEvent safeAreaReady = ConfigAsset.Create<BoolEvent>();
        public readonly SceneObject canvas;
        public readonly MoveableButtonManager manager;
        public readonly MoveableButton[] buttons;
        public readonly OnPressButton[] presses;

        /// <summary>Three 100 × 60 buttons with the defaults (0, 0), (0.5, 0.5) and (1, 1) across the safe area.</summary>
        public Layout(bool customLayout = true)
        {
            custom.value = customLayout;
            canvas = new SceneObject("Layout", typeof(RectTransform));
            canvas.SetActive(false);
            canvas.AddComponent<Canvas>();
            var fitter = new SceneObject("SafeArea", typeof(RectTransform));
            // As the first child the fitter takes sibling index 0, so the buttons hold 1 to 3 and
            // their order starts at 1.
            fitter.transform.SetParent(canvas.transform, false);
            var safeArea = ConfigAsset.Create<SafeAreaSave>();
            fitter.AddComponent<SafeAreaFitter>().m_SafeAreaSave = safeArea;
            fitter.GetComponent<SafeAreaFitter>()!.m_SafeAreaInitialized = safeAreaReady;
            Vector2[] defaults = [Vector2.Zero, new(0.5f, 0.5f), Vector2.One];
            buttons = new MoveableButton[defaults.Length];
            presses = new OnPressButton[defaults.Length];
            var entries = new MoveableButtonManager.MoveableButtonPosition[defaults.Length];
            for (int i = 0; i < defaults.Length; i++)
            {
                var obj = new SceneObject("Button" + i.ToString(CultureInfo.InvariantCulture), typeof(RectTransform));
                obj.transform.SetParent(canvas.transform, false);
                ((RectTransform)obj.transform).sizeDelta = new Vector2(100f, 60f);
                presses[i] = obj.AddComponent<OnPressButton>();
                buttons[i] = obj.AddComponent<MoveableButton>().Set("m_Editing", editing).Set("m_StateChanged", changed);
                // The asset's name is part of the storage key: the place of Button1Default is
                // stored under moveable_buttonButton1Default.
                var data = ConfigAsset.Create<MoveableButtonPositionData>("Button" + i.ToString(CultureInfo.InvariantCulture) + "Default")
                    .Set("m_RelativePosition", defaults[i]).Set("m_SiblingIndex", 1 + i);
                entries[i] = new MoveableButtonManager.MoveableButtonPosition { m_Button = obj, m_Default = data };
            }
            manager = canvas.AddComponent<MoveableButtonManager>().Set("m_UsesCustomLayout", custom).Set("m_Buttons", entries)
                .Set("m_SafeAreaInitialized", safeAreaReady).Set("m_SafeAreaSafe", safeArea);
            canvas.SetActive(true);
        }

        public Vector2 At(int i) => new(buttons[i].transform.position.X, buttons[i].transform.position.Y);

        /// <summary>
        /// Only the difference between the two points matters, as the button keeps its distance
        /// from the pointer; OnPointerDown must come first to fix that distance.
        /// </summary>
        public void Drag(int i, Vector2 from, Vector2 to)
        {
            buttons[i].OnPointerDown(new PointerEventData(EventSystem.current) { position = from });
            buttons[i].OnDrag(new PointerEventData(EventSystem.current) { position = to });
        }
    }

    [Fact]
    public void DefaultsLieInsideTheSafeAreaAndCustomPlacesNeedTheFlag()
    {
        StoredSettings.SetString("moveable_buttonButton1Default", "0.1|0.2|1");
        var layout = new Layout(customLayout: false);
        m_Host.Step();
        Assert.True(layout.manager.initialized);
        Assert.Equal(new Vector2(Notch, 0), layout.At(0));
        Assert.Equal(new Vector2(Width / 2f, Height / 2f), layout.At(1)); // stored, but the flag is off
        Assert.Equal(new Vector2(Width - Notch, Height), layout.At(2));
        Assert.Equal(3, layout.buttons[2].transform.GetSiblingIndex());

        layout.custom.value = true; // takes effect at the next initialisation
        Assert.Equal(new Vector2(Width / 2f, Height / 2f), layout.At(1));
        // The flag alone moved nothing; this event places the buttons again, now from the stored
        // 0.1 and 0.2 of the whole screen, which is (120, 120).
        layout.safeAreaReady.value = true;
        Assert.Equal(new Vector2(0.1f * Width, 0.2f * Height), layout.At(1));
    }

    [Fact]
    public void AnAbsentKeyGivesThatButtonAloneItsDefault()
    {
        StoredSettings.SetString("moveable_buttonButton0Default", "0.25|0.75|2");
        StoredSettings.SetString("moveable_buttonButton2Default", "");
        var layout = new Layout();
        m_Host.Step();
        // 0.25 * 1200 = 300 and 0.75 * 600 = 450; button 1 has no key and stays at its default in
        // the centre.
        Assert.Equal(new Vector2(300f, 450f), layout.At(0));
        Assert.Equal(new Vector2(Width / 2f, Height / 2f), layout.At(1));
        Assert.Equal(new Vector2(Width - Notch, Height), layout.At(2));
    }

    [Fact]
    public void ADragFollowsThePointerOnlyWhileEditingAndStopsAtTheScreenEdge()
    {
        var layout = new Layout();
        m_Host.Step();
        layout.Drag(1, new Vector2(610f, 300f), new Vector2(700f, 350f)); // not editing
        Assert.Equal(new Vector2(600f, 300f), layout.At(1));
        Assert.False(layout.changed.value);

        layout.editing.value = true;
        Assert.False(layout.presses[1].enabled); // its press is locked while editing
        // The pointer grabs the button 10 to the right of its centre, so a pointer at 710 puts the
        // centre at 700.
        layout.Drag(1, new Vector2(610f, 300f), new Vector2(710f, 250f));
        Assert.Equal(new Vector2(700f, 250f), layout.At(1));
        Assert.True(layout.changed.value);
        Assert.Equal(3, layout.buttons[1].transform.GetSiblingIndex()); // drawn last

        layout.buttons[1].OnDrag(new PointerEventData(EventSystem.current) { position = new Vector2(5000f, -5000f) });
        // The limit is the screen and not the safe area: 1150 + 50 reaches 1200, past the safe
        // area's edge at 1120.
        Assert.Equal(new Vector2(Width - 50f, 30f), layout.At(1)); // its edges on the screen's edges
        layout.editing.value = false;
        Assert.True(layout.presses[1].enabled);
    }

    [Fact]
    public void SavingAndInitialisingAgainReproducesPlacesAndOrder()
    {
        var layout = new Layout();
        m_Host.Step();
        layout.editing.value = true;
        layout.Drag(0, new Vector2(Notch, 0f), new Vector2(333f, 222f));
        layout.Drag(2, new Vector2(Width - Notch, Height), new Vector2(451.3f, 123.7f));
        // German writes a decimal comma, so a text with points shows that saving ignores the
        // device's culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        layout.manager.Save();
        // 333 / 1200 = 0.2775 and 222 / 600 = 0.37. The order is 2 because dragging brought button
        // 0 to the end, index 3, and then button 2 took that place.
        Assert.Equal("0.2775|0.37|2", StoredSettings.GetString("moveable_buttonButton0Default")); // written invariantly

        // Read back under the German culture, so the invariant form must be understood there as
        // well.
        var again = new Layout();
        m_Host.Step();
        Assert.Equal(layout.buttons.Select(b => b.transform.GetSiblingIndex()), again.buttons.Select(b => b.transform.GetSiblingIndex()));
        // The shares pass through text, so 451.3 may come back with a rounding error; less than
        // 0.01 pixel is allowed.
        for (int i = 0; i < 3; i++)
            Assert.True(Vector2.Distance(layout.At(i), again.At(i)) < 0.01f, $"button {i}: {layout.At(i)} and {again.At(i)}");
    }

    [Fact]
    public void AResetWhileDisabledDeletesTheKeysAtOnceAndMovesTheButtonsAtTheNextEnable()
    {
        StoredSettings.SetString("moveable_buttonButton1Default", "0.1|0.1|1");
        var layout = new Layout();
        m_Host.Step();
        Assert.Equal(new Vector2(120f, 60f), layout.At(1));
        layout.manager.enabled = false;
        // Deleting the keys needs no enabled component but moving the buttons waits:
        // defaultPending carries the request over to the next enable.
        layout.manager.ResetToDefault();
        Assert.False(StoredSettings.HasKey("moveable_buttonButton1Default"));
        Assert.Equal(new Vector2(120f, 60f), layout.At(1));
        Assert.True(layout.manager.defaultPending);
        layout.manager.enabled = true;
        Assert.Equal(new Vector2(Width / 2f, Height / 2f), layout.At(1));
        Assert.False(layout.manager.defaultPending);
    }

    /// <summary>
    /// When the text is refused x and y are not used, since the expected place is then the default;
    /// otherwise they are shares of the screen, 0.5 and 0.3 giving (600, 180).
    /// </summary>
    [Theory]
    // fixture, culture of the device → place of button 1, or its default with a logged error
    [InlineData("german_culture.txt", "de-DE", 0.5f, 0.3f, false)]
    [InlineData("german_culture.txt", "en-US", 0f, 0f, true)]
    [InlineData("malformed.txt", "de-DE", 0f, 0f, true)]
    public void StoredTextsOfAnotherCultureAreReadAndMalformedOnesGiveTheDefault(string fixture, string culture, float x, float y, bool fallsBack)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        StoredSettings.SetString("moveable_buttonButton1Default", File.ReadAllText(GameContentScope.Fixture(Path.Combine("moveable_buttons", fixture))));
        using var log = Log.Capture();
        var layout = new Layout();
        m_Host.Step();
        var expected = fallsBack ? new Vector2(Width / 2f, Height / 2f) : new Vector2(x * Width, y * Height);
        Assert.Equal(expected.X, layout.At(1).X, 3);
        Assert.Equal(expected.Y, layout.At(1).Y, 3);
        Assert.Equal(fallsBack, log.Contains("is not x|y|order", LogLevel.Error));
        if (!fallsBack)
            Assert.Equal(2, layout.buttons[1].transform.GetSiblingIndex());
    }

    /// <summary>
    /// Three fields, real numbers and an order not below 0 are needed; an exponent is fine, as 5E-1
    /// is 0.5.
    /// </summary>
    [Theory]
    [InlineData("0,5|0,3|2", false)] // under the invariant culture the comma is no decimal point
    [InlineData("1,000|0.5|1", false)] // never a group separator
    [InlineData("0.5|0.3|-1", false)]
    [InlineData("NaN|0.3|1", false)]
    [InlineData("0.5|0.3|1|4", false)]
    [InlineData("5E-1|0.3|1", true)]
    public void OnlyThreeNumbersReadAsAPlace(string text, bool read)
    {
        // TryParse takes the current culture into account, so it is fixed here; otherwise the rows
        // would depend on the machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Assert.Equal(read, MoveableButtonManager.TryParse(text, out _, out _, out _));
    }

    [Fact]
    public void TheZoomSliderRangeFollowsTheStepCountMaximumFirst()
    {
        var settings = ConfigAsset.Create<FovSettings>();
        settings.m_MinStep = 2f;
        settings.m_StepCoefficient = 1f;
        var steps = ConfigAsset.Create<FloatEvent>();
        steps.value = 3f;
        var obj = new SceneObject("Zoom");
        obj.SetActive(false);
        var slider = obj.AddComponent<BaseSlider>();
        // The maximum is the minimum plus coefficient times steps: 2 + 1 * 3 = 5.
        obj.AddComponent<FovMinMaxSetter>().Set("m_Slider", slider).Set("m_FovSettings", settings).Set("m_StepCount", steps);
        obj.SetActive(true);
        // Writing the minimum of 2 first would put it above the old maximum of 1, so the maximum
        // has to go first.
        Assert.Equal((2f, 5f), (slider.minValue, slider.maxValue)); // from [0, 1]

        steps.value = 6f;
        Assert.Equal((2f, 8f), (slider.minValue, slider.maxValue));
        steps.value = 0f; // a maximum equal to the minimum is refused
        Assert.Equal((2f, 8f), (slider.minValue, slider.maxValue));
    }
}
