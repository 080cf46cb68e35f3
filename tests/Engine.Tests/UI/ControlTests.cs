/*
 * Checks the UI controls by injecting touches, keys and text and stepping the host so that the
 * controls react. Control builds an 800 by 600 canvas with one control in the middle, so a touch
 * at Centre lands on it; ScrollView does the same for a scrolling list. Layout positions count
 * from the canvas centre, while touches count from the bottom left corner with y upwards.
 * Listeners collect their notifications in lists or counters, so the tests can check how often
 * they fire as well as the final value.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    private readonly HeadlessHost m_Host = new();
    private static readonly Vector2 Centre = new(400f, 300f);

    /// <summary>
    /// The control sits on the same object as its image. The button test reads targetGraphic
    /// without ever setting it, so a control has to find that graphic by itself.
    /// </summary>
    private static T Control<T>(Vector2 size) where T : Selectable
    {
        var canvas = UiKit.Canvas(800, 600);
        var image = UiKit.Image(typeof(T).Name, canvas.transform, Vector2.Zero, size);
        return image.sceneObject.AddComponent<T>();
    }

    [Fact]
    public void ButtonTintsFadeOnRealTimeWhileTheGameIsPaused()
    {
        var button = Control<Button>(new Vector2(200f, 100f));
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        colors.fadeDuration = 0.2f;
        button.colors = colors;
        var graphic = button.targetGraphic!;
        // With game time stopped, the fade can only advance on unscaled time.
        Time.timeScale = 0f;

        InputInjection.TouchDown(0, Centre);
        m_Host.Step();
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        m_Host.StepSeconds(0.1f);
        // Halfway through the 0.2 s fade from 1 to 0.5 the value is near 0.75; the wide range
        // leaves room for the frames already stepped.
        Assert.InRange(graphic.fadeColor.r, 0.6f, 0.9f);
        // Goes past the end of the fade, where the value must rest at the target colour.
        m_Host.StepSeconds(0.15f);
        UiKit.AssertNear(0.5f, graphic.fadeColor.r);

        // The finger is still down, so the disabled state has to win over the pressed one.
        button.interactable = false;
        m_Host.StepSeconds(0.3f);
        UiKit.AssertNear(colors.disabledColor.a, graphic.fadeColor.a);
    }

    [Fact]
    public void ButtonClicksReachPersistentCallsAndListeners()
    {
        var button = Control<Button>(new Vector2(200f, 100f));
        var target = new SceneObject("target").AddComponent<ClickTarget>();
        // The method is found by name on the target, and nameof keeps that name right when the
        // method is renamed.
        button.onClick.AddPersistentCall(target, nameof(ClickTarget.Hit));
        var listened = 0;
        button.onClick.AddListener(() => listened++);

        UiKit.Tap(m_Host, Centre);
        // Press raises the same event as a tap, so the call and the listener each count two.
        button.Press();

        Assert.Equal(2, target.hits);
        Assert.Equal(2, listened);
    }

    [Fact]
    public void ToggleNotifiesUnlessSetWithoutNotify()
    {
        var toggle = Control<Toggle>(new Vector2(50f, 50f));
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        // The silent set turns the toggle on, and setting true again changes nothing, so neither
        // notifies. The tap then reports false and the last line true.
        toggle.SetIsOnWithoutNotify(true);
        toggle.isOn = true;
        UiKit.Tap(m_Host, Centre);
        toggle.isOn = true;

        Assert.Equal(new[] { false, true }, values);
    }

    [Fact]
    public void AToggleGroupKeepsOneOn()
    {
        var canvas = UiKit.Canvas(800, 600);
        var group = canvas.sceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // The toggles are centred at x = 300, 400 and 500 on the screen.
            var t = UiKit.Image($"t{i}", canvas.transform, new Vector2(i * 100f - 100f, 0f), new Vector2(50f, 50f)).sceneObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();

        toggles[0].isOn = true;
        toggles[2].isOn = true;
        // Taps the toggle that is already on. Alone it would switch off, but the group does not
        // let its last one go.
        UiKit.Tap(m_Host, new Vector2(500f, 300f));

        Assert.Equal(new[] { false, false, true }, toggles.Select(static t => t.isOn));
    }

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-1f, 1f, false, float.NaN, -1f)]
    public void SliderValuesStayInRange(float min, float max, bool whole, float set, float expected)
    {
        var slider = Control<Slider>(new Vector2(200f, 20f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var notified = new List<float>();
        // Added after the range is set up, so that only the assignment below can be recorded.
        slider.onValueChanged.AddListener(notified.Add);

        // 12 is clamped to 10, 3.6 is rounded to 4 when only whole numbers are allowed, and NaN
        // becomes the minimum. The listener gets the corrected value, not the one that was set.
        slider.value = set;

        UiKit.AssertNear(expected, slider.value);
        Assert.Equal(new[] { expected }, notified);
        slider.SetValueWithoutNotify(min);
        Assert.Single(notified);
    }

    [Fact]
    public void DraggingASliderSetsTheValueUnderThePointerAndMovesTheFill()
    {
        var slider = Control<Slider>(new Vector2(200f, 20f));
        var fill = UiKit.Stretched("fill", slider.transform);
        slider.fillRect = fill;

        // The slider covers x from 300 to 500, so 350 gives 50 / 200 = 0.25 and 460 gives 0.8. The
        // small change in y during the drag has no effect.
        InputInjection.TouchDown(0, new Vector2(350f, 300f));
        m_Host.Step();
        UiKit.AssertNear(0.25f, slider.value);
        InputInjection.TouchMove(0, new Vector2(460f, 305f));
        m_Host.Step();
        InputInjection.TouchUp(0);
        m_Host.Step();

        UiKit.AssertNear(0.8f, slider.value);
        // The fill runs from the slider's left edge to the pointer and keeps the full height.
        UiKit.AssertNear(new Vector4(300f, 290f, 460f, 310f), UiKit.Corners(fill));
    }

    /// <summary>
    /// A view 200 high over content 1000 high leaves 800 units to scroll. The content hangs from
    /// the top edge by its top pivot, so y = 0 shows its start and y = 800 its end.
    /// </summary>
    private (ScrollRect scroll, RectTransform content) ScrollView()
    {
        var canvas = UiKit.Canvas(800, 600);
        var view = UiKit.Centered("view", canvas.transform, Vector2.Zero, new Vector2(200f, 200f));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask2D>();
        var content = UiKit.Rect("content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1000f));
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, content);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    public void ScrollPositionsAreNormalised(float position, float contentY)
    {
        var (scroll, content) = ScrollView();

        // The normalised position counts from the bottom: y = (1 - position) × 800, so 0.25 gives
        // 600.
        scroll.verticalNormalizedPosition = position;

        UiKit.AssertNear(contentY, content.anchoredPosition.Y);
        UiKit.AssertNear(position, scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void ADraggedListGlidesOnAndReportsItsPosition()
    {
        var (scroll, content) = ScrollView();
        var reported = new List<Vector2>();
        scroll.onValueChanged.AddListener(reported.Add);
        m_Host.Step();

        InputInjection.TouchDown(0, Centre);
        m_Host.Step();
        // Five moves of 20 units take the finger up by 100. The list may trail it by up to one
        // move, hence the tolerance of 20 below.
        for (var i = 1; i <= 5; i++)
        {
            InputInjection.TouchMove(0, Centre + new Vector2(0f, 20f * i));
            m_Host.Step();
        }
        InputInjection.TouchUp(0);
        m_Host.Step();
        var released = content.anchoredPosition.Y;
        UiKit.AssertNear(100f, released, 20f);
        // No finger is down now, so any further movement comes from the speed kept at release.
        m_Host.StepFrames(10);

        Assert.True(content.anchoredPosition.Y > released + 10f);
        Assert.True(scroll.velocity.Y > 0f);
        Assert.NotEmpty(reported);
        // The last report has to match the place the list has reached; 0.01 is 8 units of travel.
        UiKit.AssertNear(1f - content.anchoredPosition.Y / 800f, reported[^1].Y, 0.01f);

        // Switched off while still gliding: neither the leftover speed nor a new drag may move the
        // content.
        scroll.enabled = false;
        var stopped = content.anchoredPosition.Y;
        InputInjection.TouchDown(0, Centre);
        m_Host.Step();
        InputInjection.TouchMove(0, Centre + new Vector2(0f, 50f));
        m_Host.Step();
        InputInjection.TouchUp(0);
        m_Host.StepFrames(3);
        UiKit.AssertNear(stopped, content.anchoredPosition.Y);
    }

    [Fact]
    public void AnElasticListSpringsBackInsideTheView()
    {
        var (scroll, content) = ScrollView();
        m_Host.Step();

        InputInjection.TouchDown(0, Centre);
        m_Host.Step();
        // The list is already at its top, so the whole pull downwards goes past the end.
        InputInjection.TouchMove(0, Centre - new Vector2(0f, 20f));
        m_Host.Step();
        InputInjection.TouchMove(0, Centre - new Vector2(0f, 120f));
        m_Host.Step();
        // pulled past the top: the content follows less than the finger
        Assert.InRange(content.anchoredPosition.Y, -99f, -1f);
        InputInjection.TouchUp(0);
        // Long enough for the spring to bring the content back to the top, within half a unit.
        m_Host.StepSeconds(2f);

        UiKit.AssertNear(0f, content.anchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void ADropdownListsItsOptionsAndTakesTheChosenOne()
    {
        var dropdown = Control<Dropdown>(new Vector2(200f, 40f));
        var caption = UiKit.Stretched("caption", dropdown.transform).sceneObject.AddComponent<Text>();
        // Anchored to the dropdown's bottom edge with its pivot at the top, so the list opens
        // downwards from y = 280.
        var template = UiKit.Rect("template", dropdown.transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 150f));
        var content = UiKit.Rect("content", template, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 40f));
        var item = UiKit.Rect("item", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 40f));
        item.sceneObject.AddComponent<Image>();
        item.sceneObject.AddComponent<Toggle>();
        var label = UiKit.Stretched("label", item).sceneObject.AddComponent<Text>();
        // The template is only a pattern and stays hidden; the open list is looked up below as an
        // object of its own.
        template.sceneObject.SetActive(false);
        dropdown.template = template;
        dropdown.captionText = caption;
        dropdown.itemText = label;
        dropdown.AddOptions(new[] { "Low", "Medium", "High" });
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        // The caption shows the first option as soon as options exist, before anything is chosen.
        Assert.Equal("Low", caption.text);

        UiKit.Tap(m_Host, Centre);
        Assert.True(dropdown.IsExpanded);
        // The open list is found by its name under the dropdown, so renaming that object breaks
        // this lookup.
        var labels = dropdown.transform.Find("Dropdown List")!.sceneObject.GetComponentsInChildren<Text>().Select(static t => t.text).ToArray();
        Assert.Equal(new[] { "Low", "Medium", "High" }, labels);

        // the third item: below the dropdown's bottom edge (280), 40 per item
        UiKit.Tap(m_Host, new Vector2(400f, 280f - 100f));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("High", caption.text);
        Assert.Equal(new[] { 2 }, chosen);

        UiKit.Tap(m_Host, Centre);
        // A tap away from the open list closes it and keeps the earlier choice.
        UiKit.Tap(m_Host, new Vector2(50f, 550f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "Hi <b>you</b>", "Hi <b>you</b>")]
    [InlineData(InputField.ContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.5.2", "1.52")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab_c 9!", "abc9")]
    [InlineData(InputField.ContentType.Name, 0, "jOHN  smith", "John Smith")]
    [InlineData(InputField.ContentType.EmailAddress, 0, "a@@b..c", "a@b.c")]
    [InlineData(InputField.ContentType.Pin, 4, "12a345", "1234")]
    // a two-unit character that does not fit whole stays out, never half of it
    [InlineData(InputField.ContentType.Standard, 3, "a\U0001F600\U0001F600", "a\U0001F600")]
    [InlineData(InputField.ContentType.Standard, 2, "\U0001F600b", "\U0001F600")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "a\U0001F600b", "ab")]
    public void TypedTextIsFilteredByTypeAndLimit(InputField.ContentType type, int limit, string typed, string expected)
    {
        var field = Control<InputField>(new Vector2(300f, 40f));
        var display = UiKit.Stretched("text", field.transform).sceneObject.AddComponent<Text>();
        field.textComponent = display;
        field.contentType = type;
        // A limit of 0 means no limit. Otherwise it counts UTF-16 units, so an emoji uses two, and
        // characters the type refuses do not count: "12a345" with limit 4 gives "1234".
        field.characterLimit = limit;

        // Typed text goes to the focused field, so the tap has to come first.
        UiKit.Tap(m_Host, Centre);
        Assert.True(field.isFocused);
        InputInjection.Type(typed);
        // Some types look at what is already there: a minus is kept only at the front of an
        // integer, a decimal keeps its first point, and a name gets capitals at word starts and
        // single spaces.
        m_Host.Step();

        Assert.Equal(expected, field.text);
        // Rich text is off in the display, so typed tags such as <b> show as plain characters.
        Assert.False(display.supportRichText);
        // A pin is masked only in the display, with one asterisk per character, while the field's
        // text keeps the digits.
        Assert.Equal(type == InputField.ContentType.Pin ? new string('*', expected.Length) : expected, display.text);
    }

    [Theory]
    [InlineData(3, "\U0001F600\U0001F600", "\U0001F600")]
    [InlineData(1, "\U0001F600", "")]
    public void SetTextKeepsWholeCharactersWithinTheLimit(int limit, string input, string expected)
    {
        var field = Control<InputField>(new Vector2(300f, 40f));
        field.characterLimit = limit;
        // Assigned text obeys the limit without focus or typing. With limit 3 the second emoji
        // would need units 3 and 4 and is dropped; with limit 1 not even the first fits.
        field.text = input;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void ReturnSubmitsASingleLineField()
    {
        var field = Control<InputField>(new Vector2(300f, 40f));
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        UiKit.Tap(m_Host, Centre);
        InputInjection.Type("hello");
        m_Host.Step();
        // Both keys are injected before a single step and must be handled in order: the backspace
        // turns "hello" into "hell" before return submits it.
        InputInjection.KeyPress(KeyCode.Backspace);
        InputInjection.KeyPress(KeyCode.Return);
        m_Host.Step();

        Assert.Equal(new[] { "hell" }, submitted);
        // Submitting also ends the edit, so both events fire once with the same text and the field
        // loses focus.
        Assert.Equal(new[] { "hell" }, ended);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// Target for the persistent call test. Hit takes no arguments and is looked up by name, and
    /// the count shows how often it ran.
    /// </summary>
    private sealed class ClickTarget : SceneComponent
    {
        public int hits;

        public void Hit() => hits++;
    }
}
