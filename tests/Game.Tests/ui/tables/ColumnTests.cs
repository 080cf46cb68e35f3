/*
 * Exercises small UI components that each show or act on an observable value, and the Row that
 * binds several of them. The usual path is to build an object inactive, wire its fields, activate
 * it, assign an event and then change the event's value to see the display follow. Make does the
 * building for columns that write to a Text; tests that need more parts build their objects by
 * hand. Fades and loading advance only when a test steps a headless host.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Events;
using Fennick.Table;
using Fennick.UI.MainMenu;
using Reward = Fennick.VarnexData.Reward;
using Fennick.VarnexData;

namespace Game.Tests.UI.Tables;

public sealed class ColumnTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        // The zone is static, so a value left by the timestamp test would shift the clock in later
        // tests.
        TimestampColumn.s_TimeZone = null;
        m_Host.Reset();
    }

    /// <summary>
    /// Adds the components while the object is inactive, so the column is first enabled with its
    /// Text already beside it. Pass active: false to set further fields first; the caller must then
    /// activate the object. No display is assigned, so the column has to find the Text itself.
    /// </summary>
    private static T Make<T>(out Text text, bool active = true) where T : SceneComponent
    {
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        obj.SetActive(false);
        text = obj.AddComponent<Text>();
        var column = obj.AddComponent<T>();
        if (active)
            obj.SetActive(true);
        return column;
    }

    [Fact]
    public void RebindingWhileDisabledStoresWithoutShowingAndEnablingShows()
    {
        var column = Make<IntCollumn>(out var text);
        var first = new IntEvent { value = 1 };
        column.valueEvent = first;
        Assert.Equal("1", text.text);
        column.enabled = false;
        var second = new IntEvent { value = 2 };
        // The new event is stored, but a disabled column must not touch its text, which stays at
        // 1.
        column.valueEvent = second;
        Assert.Equal("1", text.text);
        first.value = 9;
        Assert.Equal("1", text.text);
        // Enabling reads the current value of the event bound last, so 2 appears without a new
        // change.
        column.enabled = true;
        Assert.Equal("2", text.text);
        // Checks that enabling did not subscribe to the replaced event again.
        first.value = 10;
        Assert.Equal("2", text.text);
        // Null unbinds the column, but its last value, 2, stays readable.
        column.valueEvent = null;
        Assert.Equal(2, column.value);
    }

    [Fact]
    public void TimestampShowsTheDevicesLocalClock()
    {
        // A fixed zone without daylight saving keeps the result independent of the machine that
        // runs the test.
        TimestampColumn.s_TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        var column = Make<TimestampColumn>(out var text);
        column.valueEvent = new LongEvent { value = 0 };
        Assert.Equal("02:00", text.text);
        // 13 * 60 + 5 is 785 minutes, or 47,100,000 ms after midnight UTC. That is 13:05 UTC,
        // shown as 15:05 two hours ahead.
        column.valueEvent = new LongEvent { value = (13 * 60 + 5) * 60_000L };
        Assert.Equal("15:05", text.text);
    }

    [Fact]
    public void FloatFormattedWritesTwoDecimals()
    {
        var saved = CultureInfo.CurrentCulture;
        // The decimal separator follows the current culture, and a comma would fail the
        // comparison. The finally block puts the saved culture back even if an assert throws.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var column = Make<FloatCollumnFormatted>(out var text, active: false);
            column.m_Format = "{0}%";
            column.sceneObject.SetActive(true);
            column.valueEvent = new BaseEvent<float> { value = 12.345f };
            // The float nearest to 12.345 lies slightly above it, so two decimals give 12.35. The
            // format then adds the percent sign.
            Assert.Equal("12.35%", text.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void OrderColumnShowsOneBasedAndMovesItsRow()
    {
        var parent = new SceneObject("List");
        // Three siblings go in first, so the column starts at index 3 and reaching index 0 proves
        // that it was moved.
        for (int i = 0; i < 3; i++)
            new SceneObject("Other" + i).transform.SetParent(parent.transform);
        var column = Make<OrderCollumn>(out var text);
        column.transform.SetParent(parent.transform);
        column.m_ContainerTransform = column.transform;
        // The order counts from zero: the text shows it plus one, while the sibling index takes it
        // as it is.
        column.valueEvent = new IntEvent { value = 0 };
        Assert.Equal("1", text.text);
        Assert.Equal(0, column.transform.GetSiblingIndex());
    }

    [Fact]
    public void GoEnableColumnKeepsListeningWhileItsObjectIsOff()
    {
        var flag = new BoolEvent { value = false };
        var obj = new SceneObject("Badge");
        var column = obj.AddComponent<GOEnableColumn>();
        // Binding a false flag switches off the object that holds the column itself. The
        // subscription must outlive that, or the later true could never switch the object on
        // again.
        column.valueEvent = flag;
        Assert.False(obj.activeSelf);
        flag.value = true;
        Assert.True(obj.activeSelf);
    }

    [Fact]
    public void ProgressAmountFollowsOnlyTheRowItIsBoundTo()
    {
        var column = Make<ProgressAmmountCollumn>(out var text);
        var (left, right) = (new IntEvent { value = 7 }, new IntEvent { value = 10 });
        column.leftValueEvent = left;
        column.rightValueEvent = right;
        Assert.Equal("7/10", text.text);
        // Binds the same column to a second pair, as happens when a view is reused for another
        // row.
        var (left2, right2) = (new IntEvent { value = 1 }, new IntEvent { value = 3 });
        column.leftValueEvent = left2;
        column.rightValueEvent = right2;
        // The left event now belongs to the earlier row, so its change must not alter the text.
        left.value = 8;
        Assert.Equal("1/3", text.text);
        left2.value = 2;
        Assert.Equal("2/3", text.text);
    }

    [Fact]
    public void AlphaFadeLastsOneSecondOfGameTimeThenTheFlagFalls()
    {
        var obj = new SceneObject("Fade", typeof(RectTransform));
        obj.SetActive(false);
        var group = obj.AddComponent<CanvasGroup>();
        var column = obj.AddComponent<AlphaColumn>();
        column.m_DissapearDuration = 1f;
        column.m_Curve = ConfigAsset.Create<Fennick.Configs.CurveVariable>();
        // The curve falls from 1 to 0 over one second, so alpha should equal one minus the elapsed
        // time.
        column.m_Curve.m_Value = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        var flag = new BoolEvent();
        column.valueEvent = flag;
        obj.SetActive(true);
        Assert.Equal(0f, group.alpha);

        flag.value = true;
        // The fade starts at the curve's first value as soon as the flag rises, before any frame
        // has run.
        Assert.Equal(1f, group.alpha);
        // Fifteen frames take alpha to 0.5, so each step is a thirtieth of a second of game time.
        m_Host.StepFrames(15);
        Assert.Equal(0.5f, group.alpha, 2);
        Assert.True(flag.value);
        // With the time scale at zero, thirty more frames must not move the fade, which shows that
        // it runs on scaled time.
        Time.timeScale = 0f;
        m_Host.StepFrames(30);
        Assert.Equal(0.5f, group.alpha, 2);
        Time.timeScale = 1f;
        // Fifteen frames would land just on the full second; the sixteenth makes sure the end is
        // passed despite rounding.
        m_Host.StepFrames(16);
        Assert.Equal(0f, group.alpha);
        // The column itself writes false back to the flag when the fade ends, so the same flag can
        // start another fade.
        Assert.False(flag.value);
    }

    private static Sprite NamedSprite(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2));
        sprite.name = name;
        return sprite;
    }

    [Fact]
    public void RewardColumnShowsPresentAmountsInOrder()
    {
        var root = new SceneObject("Rewards", typeof(RectTransform));
        root.SetActive(false);
        var template = new SceneObject("Entry", typeof(RectTransform));
        template.SetActive(false);
        var count = new SceneObject("Count", typeof(RectTransform));
        count.transform.SetParent(template.transform);
        var display = template.AddComponent<SingleRewardDisplay>();
        display.m_Count = count.AddComponent<Text>();
        display.m_Icon = template.AddComponent<Image>();
        var pool = root.AddComponent<Fennick.SceneObjectPool>();
        pool.m_Container = root.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = 8;
        var icons = ConfigAsset.Create<SpriteContainer>();
        // Gives each icon a name with its index, so the assert can tell which one was picked.
        // Index 5 is needed, so the array must hold at least six.
        icons.m_Data = Enumerable.Range(0, 7).Select(i => NamedSprite("icon" + i)).ToArray();
        var column = root.AddComponent<RewardCollumn>();
        column.m_CurencyIcons = icons;
        root.SetActive(true);

        // Only gold and pmp are set. Zero counts as present and gets an entry, while amounts left
        // unset get none.
        var reward = new RewardEvent { value = new Reward { apply = new Reward.AppliedReward { gold = 100, pmp = 0 } } };
        column.valueEvent = reward;
        var shown = pool.activeObjects.Select(o => o.GetComponent<SingleRewardDisplay>()!).ToArray();
        Assert.Equal(new[] { "100", "0" }, shown.Select(s => s.m_Count!.text));
        // The icon follows the kind of currency and not the position in the list: the second entry
        // shows icon5, not icon1.
        Assert.Equal(new[] { "icon0", "icon5" }, shown.Select(s => s.m_Icon!.sprite!.name));
    }

    [Fact]
    public void ButtonColumnReplacesTheClickListeners()
    {
        var obj = new SceneObject("Invite", typeof(RectTransform));
        var button = obj.AddComponent<Button>();
        int old = 0, invites = 0;
        button.onClick.AddListener(() => old++);
        var column = obj.AddComponent<ButtonColumn>();
        var action = new BaseEvent<Action?> { value = () => invites++ };
        // Binding removes the listener added above, so old stays at 0 through both presses.
        column.valueEvent = action;
        button.Press();
        // A null action leaves the earlier listener in place, so the second press still counts and
        // invites ends at 2.
        action.value = null;
        button.Press();
        Assert.Equal((0, 2), (old, invites));
    }

    [Fact]
    public void BackgroundCyclesColoursAndSelectionOverrides()
    {
        var obj = new SceneObject("Row", typeof(RectTransform));
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var select = obj.AddComponent<SelectColumn>();
        select.m_Colors = new[] { Color.Red, Color.Green };
        select.m_SelectedColor = Color.White;
        obj.SetActive(true);
        // The colour index is the order modulo the number of colours: 3 % 2 is 1, which is Green.
        var order = new IntEvent { value = 3 };
        select.orderEvent = order;
        Assert.Equal(Color.Green, image.color);
        select.SetSelected(true);
        Assert.Equal(Color.White, image.color);
        // Once deselected, the row takes its colour from the order again, and 4 % 2 is 0, which is
        // Red.
        select.SetSelected(false);
        order.value = 4;
        Assert.Equal(Color.Red, image.color);
    }

    [Fact]
    public void StringWithDefaultPhraseShowsThePhraseWhileTheStringIsEmpty()
    {
        using var scope = new Game.Tests.Data.GameContentScope("ui-text");
        var dictionary = scope.Asset<Dictionary>("UiText");
        var phrases = ConfigAsset.Create<PhraseIdContainer>();
        phrases.m_Data = Enumerable.Range(0, 3).Select(i => new PhraseId(dictionary, i)).ToArray();
        // The content scope has a host of its own, so frames are stepped there and not on m_Host.
        scope.host.StepFrames(3);
        var column = Make<StringWithDefaultPhraseColumn>(out var text, active: false);
        column.m_PhraseContainer = phrases;
        column.sceneObject.SetActive(true);
        var name = new StringEvent { value = "" };
        // The second event is an index into the phrase container. Index 0 is used as long as the
        // name is empty; any other text replaces the phrase.
        column.SetEvents(name, new IntEvent { value = 0 });
        Assert.Equal("Squads", text.text);
        name.value = "Night Owls";
        Assert.Equal("Night Owls", text.text);
    }

    [Fact]
    public void RowBindsItsOrderBackgroundAndActiveColour()
    {
        var obj = new SceneObject("Row", typeof(RectTransform));
        obj.SetActive(false);
        var orderText = new SceneObject("Order", typeof(RectTransform));
        orderText.transform.SetParent(obj.transform);
        var orderLabel = orderText.AddComponent<Text>();
        var row = obj.AddComponent<Row<RowData>>();
        row.m_Order = orderText.AddComponent<OrderCollumn>();
        row.m_ActiveColor = obj.AddComponent<RowTextColor>();
        row.m_ActiveColor.m_ActiveColor = Color.Red;
        obj.SetActive(true);
        var data = new RowData(5);
        data.m_Order.value = 2;
        row.data = data;
        // A row ignores null and stays bound to its earlier data, as the asserts below rely on.
        row.data = null;
        Assert.Same(data, row.m_Data);
        Assert.Equal("3", orderLabel.text);
        // Changing the flag after the null assignment shows that the binding is still live. The
        // colour reaches the order label although that sits on a child object.
        data.m_Active.value = true;
        Assert.Equal(Color.Red, orderLabel.color);
    }

    [Fact]
    public void SpriteLoaderRaisesItsLoadChannelsOnlyForANewSprite()
    {
        using var scope = new Game.Tests.Data.GameContentScope("ui-text");
        var obj = new SceneObject("Icon", typeof(RectTransform));
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var loader = obj.AddComponent<SpriteLoaderCollumn>();
        loader.m_DefaultIcon = new Fennick.Configs.AssetReferenceValue { value = "Icons/Missing" };
        loader.m_OnLoadStart = ConfigAsset.Create<SOEvents.SOEvent>();
        loader.m_OnLoadEnd = ConfigAsset.Create<SOEvents.SOEvent>();
        int starts = 0, ends = 0;
        // Both listeners are registered before the object is activated, so the first load cannot
        // be missed.
        loader.m_OnLoadStart.Register(() => starts++);
        loader.m_OnLoadEnd.Register(() => ends++);
        obj.SetActive(true);
        var id = new StringEvent { value = "" };
        // The id is empty, which leaves the default icon as the sprite to load. That counts as one
        // start and one end.
        loader.idEvent = id;
        scope.host.StepFrames(3);
        Assert.Equal((1, 1), (starts, ends));
        // The same id leads to the same sprite, so neither channel may fire again.
        id.value = "";
        scope.host.StepFrames(3);
        Assert.Equal((1, 1), (starts, ends));
    }
}
