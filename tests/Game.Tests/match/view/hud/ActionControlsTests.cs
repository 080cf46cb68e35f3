/*
 * Drives the components behind the match HUD's buttons, counters and clocks through the same event
 * channels and config assets they listen to in play. A test builds scene objects by hand, wires
 * channels, labels and timers into a component's fields, then raises an event, assigns a channel's
 * value or calls a method, and reads the outcome from the label, animator, button or channel.
 * Where a component has to find its fields filled in at start-up, its object stays inactive until
 * the wiring is done. The Relocation class and the ForcedRespawn method hold the longer set-ups,
 * and m_Host supplies the frames and is reset after each test.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using SOEvents;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using Timer = Fennick.UI.Elements.Timer;

namespace Game.Tests.Match.View.Hud;

/// <summary>The HUD's action controls: reload countdown, relocation, forced respawn, aid-kit counters, the match clock.</summary>
public sealed class ActionControlsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// a test never shares this field with another and Dispose resets the engine before the next
    /// one starts.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static Count Counter(int value)
    {
        var count = ConfigAsset.Create<Count>();
        count.count = value;
        return count;
    }

    private static Text Label(string name = "Label") => new SceneObject(name, typeof(RectTransform)).AddComponent<Text>();

    [Fact]
    public void TheReloadCountdownShowsTenthsAndTriggersOnEveryNewWholeSecond()
    {
        var obj = new SceneObject("Reload");
        // Kept inactive until both references are set, so that the component's start-up code does
        // not run against empty fields.
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        var text = Label();
        // Set fills a field by its name and returns the component, which lets the calls chain. The
        // names are plain strings, so renaming a field in the component breaks this at run time
        // and not at compile time.
        var reload = obj.AddComponent<ReloadAnimator>().Set("m_Animator", animator).Set("m_TimeText", text);
        obj.SetActive(true);
        m_Host.Step();
        Assert.Equal(2f, animator.GetFloat("BackgroundAppearTime"));
        Assert.Equal(5f, animator.GetFloat("TimeChangeDuration"));

        reload.StartTime(0.05f, 2.95f);
        // The second argument is what gets shown, rounded to tenths: 2.95 reads as 3.0. The
        // expected text is formatted with the current culture because the decimal separator
        // depends on the machine.
        Assert.Equal(3.0.ToString("0.0", System.Globalization.CultureInfo.CurrentCulture), text.text);
        Assert.True(animator.IsTriggerSet("TimeChange")); // whole seconds 2 differ from the 0 held at start
        animator.ResetTrigger("TimeChange");
        // The trigger follows the second argument cut down to whole seconds, not the rounded text:
        // 2.95 and 2.5 both give 2, so nothing fires here.
        reload.StartTime(0.5f, 2.5f);
        Assert.False(animator.IsTriggerSet("TimeChange"));
        // 1.99 is still displayed as 2.0, yet its whole second has dropped from 2 to 1, and that
        // fires the trigger again.
        reload.StartTime(1.01f, 1.99f);
        Assert.Equal(2.0.ToString("0.0", System.Globalization.CultureInfo.CurrentCulture), text.text);
        Assert.True(animator.IsTriggerSet("TimeChange"));
        // the same tenths again hand out the same text
        string shown = text.text;
        reload.StartTime(1.02f, 1.98f);
        // Checks for the same string instance, not just equal text: 1.98 rounds to the same 2.0 as
        // 1.99, and a countdown updated this often should not allocate a new string for it.
        Assert.Same(shown, text.text);
    }

    [Fact]
    public void AReloadStartsTheFillOnceUntilItEnds()
    {
        var reloadEvent = ConfigAsset.Create<GameEvent>();
        var weapon = ConfigAsset.Create<WeaponEvent>();
        var obj = new SceneObject("Reload");
        var animator = obj.AddComponent<Animator>();
        var reload = obj.AddComponent<ReloadAnimator>().Set("m_Animator", animator).Set("m_ReloadEvent", reloadEvent).Set("m_Weapon", weapon);
        m_Host.Step();
        reloadEvent.Raise();
        Assert.True(reload.running);
        Assert.True(animator.GetBool("Background"));
        // Triggers stay set in this test until cleared, so the first one is reset by hand;
        // otherwise the next check could not tell whether the second raise had set it again.
        animator.ResetTrigger("Reload");
        reloadEvent.Raise();
        Assert.False(animator.IsTriggerSet("Reload"));
        reload.AnimationEnded();
        Assert.False(animator.GetBool("Background"));

        // The animation speed is the inverse of the reload time, so a 4 second reload plays at 1 /
        // 4 = 0.25. Assigning the weapon channel is enough to apply it, with no further step.
        var value = new Fennick.Configs.Weapon { m_ReloadTime = ConfigAsset.Create<CooldownConfig>() };
        value.m_ReloadTime.duration = 4f;
        weapon.value = value;
        Assert.Equal(0.25f, animator.GetFloat("ReloadSpeed"));
    }

    /// <summary>
    /// Wires a RelocateController to fresh channels and records what it sends, so that a test can
    /// check the order of the values and the number of haptics calls as well as the final state.
    /// </summary>
    private sealed class Relocation
    {
        public readonly Count counter = Counter(0);
        public readonly FloatEvent duration = ConfigAsset.Create<FloatEvent>();
        public readonly FloatEvent value = ConfigAsset.Create<FloatEvent>();
        public readonly BoolEvent respawning = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent relocating = ConfigAsset.Create<BoolEvent>();
        public readonly SOEvent clearHaptics = ConfigAsset.Create<SOEvent>();
        public readonly SOEvent start = ConfigAsset.Create<SOEvent>();
        public readonly List<float> values = new();
        public int haptics;
        public readonly RelocateController controller;

        public Relocation()
        {
            var defaultDuration = ConfigAsset.Create<CooldownConfig>();
            defaultDuration.duration = 3f;
            // Both listeners are registered before the controller is activated, so anything it
            // sends while starting up is recorded too.
            value.Register(() => values.Add(value.value));
            clearHaptics.Register(() => haptics++);
            var obj = new SceneObject("Relocate");
            obj.SetActive(false);
            controller = obj.AddComponent<RelocateController>();
            controller.m_DefaultDuration = defaultDuration;
            controller.m_Counter = counter;
            controller.m_RelocateDuration = duration;
            controller.m_RelocateValue = value;
            controller.m_Respawning = respawning;
            controller.m_Relocating = relocating;
            controller.m_RelocateClearHaptics = clearHaptics;
            controller.m_StartRelocate = start;
            obj.SetActive(true);
        }
    }

    [Fact]
    public void RelocationSpendsTheCountAndEndsWithTheRespawn()
    {
        var r = new Relocation();
        m_Host.Step();
        Assert.Equal(3f, r.duration.value); // the default until the server sends one

        r.start.Raise(); // a count of 0 does nothing
        Assert.Empty(r.values);
        Assert.False(r.relocating.value);

        // Setting the maximum also fills the counter, which is why the one relocation started
        // below leaves 2 - 1 = 1.
        r.controller.SetMaxCount(2);
        r.controller.SetRelocateDuration(5f);
        r.start.Raise();
        // Starting writes the value channel twice, first 0 and then the duration of 5. The list
        // keeps both, where reading the channel afterwards would show only the 5.
        Assert.Equal([0f, 5f], r.values);
        Assert.True(r.relocating.value);
        Assert.Equal(1, r.counter.count);

        r.respawning.value = true; // a death during the relocation
        Assert.Equal(1, r.haptics);
        // Relocating is cleared when the respawn is over, not when the death begins, and this
        // second change must not clear the haptics again.
        r.respawning.value = false;
        Assert.False(r.relocating.value);
        Assert.Equal(1, r.haptics);

        r.controller.SetMaxCount(3); // mid-match
        // A new maximum refills the counter completely: it goes from 1 to 3, not to 2 as it would
        // if only the difference were added.
        Assert.Equal(3, r.counter.count);
        // Spends one of the three first, so that the reset has something to restore.
        r.start.Raise();
        r.controller.ResetCount();
        Assert.Equal(3, r.counter.count);
    }

    /// <summary>
    /// The button needs both a count above 0 and an uninjured player. The label is written in each
    /// case, even for the injured player, where it reads x2 although the button is blocked.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, "x2")]
    [InlineData(0, false, false, "x0")]
    [InlineData(2, true, false, "x2")]
    public void TheRelocationCounterBlocksTheButtonWhenInjuredOrEmpty(int count, bool injured, bool interactable, string text)
    {
        var injuredChannel = ConfigAsset.Create<BoolEvent>();
        injuredChannel.value = injured;
        var obj = new SceneObject("Relocate", typeof(RectTransform));
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var mark = new SceneObject("Injured");
        var label = Label();
        var counter = obj.AddComponent<RelocateCounter>();
        counter.m_Count = Counter(count);
        counter.m_TextField = label;
        counter.m_InjuredText = mark;
        counter.m_PlayerInjured = injuredChannel;
        obj.SetActive(true);
        Assert.Equal(interactable, button.interactable);
        Assert.Equal(text, label.text);

        // Flips the injury at run time, so from here on the parameter means the opposite of the
        // current state: !injured is true when the player has just been hurt. The mark and the
        // count label swap places, and the button comes back only for a healed player with a count
        // above 0. The row with a count of 0 therefore stays blocked on both sides of the flip.
        injuredChannel.value = !injured;
        Assert.Equal(!injured, mark.activeSelf);
        Assert.Equal(injured, label.sceneObject.activeSelf);
        Assert.Equal(injured && count > 0, button.interactable);
    }

    [Fact]
    public void TheRespawnStartsItsTimerThePlayerDeathAndTheCallbackOnEveryChange()
    {
        var respawning = ConfigAsset.Create<BoolEvent>();
        var duration = ConfigAsset.Create<FloatEvent>();
        duration.value = 6f;
        var death = ConfigAsset.Create<SOEvent>();
        int deaths = 0, callbacks = 0;
        death.Register(() => deaths++);
        var timer = new SceneObject("RespawnTimer").AddComponent<Timer>();
        var obj = new SceneObject("Respawn");
        obj.SetActive(false);
        var controller = obj.AddComponent<RespawnController>();
        controller.m_Respawning = respawning;
        controller.m_RespawnDuration = duration;
        controller.m_PlayerDeath = death;
        controller.m_RespawnTimer = timer;
        // Counted apart from the deaths, because the two differ: the callback answers both edges
        // of the respawning flag, the death event only the rising one. One full respawn thus gives
        // 1 death and 2 callbacks.
        controller.m_Callback.AddListener(() => callbacks++);
        obj.SetActive(true);
        respawning.value = true;
        Assert.True(timer.IsRunning());
        Assert.Equal(1, deaths);
        respawning.value = false;
        Assert.Equal((1, 2), (deaths, callbacks));
    }

    /// <summary>
    /// Builds a forced respawn priced at 25 diamonds, outside a match, and returns the parts a test
    /// needs to steer and observe it. The list is returned by reference, so purchases made later
    /// show up in it.
    /// </summary>
    private (ForceRespawnDisplay display, BuyableDisplay price, SceneObject inactive, LongEvent diamonds, BoolEvent inProgress, List<string> bought) ForcedRespawn(long diamondsHeld)
    {
        var gold = ConfigAsset.Create<LongEvent>();
        var diamonds = ConfigAsset.Create<LongEvent>();
        diamonds.value = diamondsHeld;
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        // Position is all that tells the two balances apart here, so diamonds have to stay second;
        // swapped, the purchase would be charged to the other channel.
        currencies.m_Data = new[] { gold, diamonds };
        var inProgress = ConfigAsset.Create<BoolEvent>();
        var root = new SceneObject("ForceRespawn");
        root.SetActive(false);
        var priceObject = new SceneObject("Price");
        priceObject.transform.SetParent(root.transform, false);
        var price = priceObject.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", ConfigAsset.Create<PopupDataList>());
        var inactive = new SceneObject("Inactive");
        inactive.transform.SetParent(root.transform, false);
        var display = root.AddComponent<ForceRespawnDisplay>();
        display.m_RespawnButton = price;
        display.m_InactiveRespawnButton = inactive;
        display.m_MatchInProgress = inProgress;
        var bought = new List<string>();
        display.m_OnBought.AddListener(() => bought.Add("bought"));
        root.SetActive(true);
        // The cost is set after activation, so the display has to work out its buttons again with
        // the new price.
        display.SetCost(25);
        return (display, price, inactive, diamonds, inProgress, bought);
    }

    [Fact]
    public void TheForcedRespawnShowsOnlyInAMatchWithEnoughDiamondsAndSpendsThem()
    {
        var (display, price, inactive, diamonds, inProgress, bought) = ForcedRespawn(30);
        Assert.Equal((Fennick.VarnexData.ECurrencyType.Diamond, 25L), price.GetCost());
        Assert.False(price.sceneObject.activeSelf); // outside a match, even with enough diamonds
        Assert.True(inactive.activeSelf);

        inProgress.value = true;
        Assert.True(price.sceneObject.activeSelf);
        Assert.False(inactive.activeSelf);
        // Pays 25 out of 30, leaving 5, which no longer covers the price, so the button disappears
        // although the match is still running.
        display.TryBuy();
        Assert.Equal(5, diamonds.value);
        Assert.Equal(["bought"], bought);
        Assert.False(price.sceneObject.activeSelf);

        inProgress.value = true; // 5 of 25: not enough
        Assert.False(price.sceneObject.activeSelf);
        // Calls the purchase directly, past the hidden button: the balance has to be checked in
        // TryBuy as well, or it would end at 5 - 25 = -20.
        display.TryBuy();
        Assert.Equal((5L, 1), (diamonds.value, bought.Count));
    }

    /// <summary>
    /// A count of 0 hides only a counter that is not the main button. The text is written in either
    /// case, so a hidden counter still holds x0.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "x0")]
    [InlineData(0, true, true, "x0")]
    [InlineData(3, false, true, "x3")]
    public void AnAidKitCounterHidesASecondaryButtonWithNoneLeft(int count, bool main, bool shown, string text)
    {
        var obj = new SceneObject("AidKit", typeof(RectTransform));
        obj.SetActive(false);
        var label = Label();
        var counter = obj.AddComponent<FirstAidCounter>();
        counter.m_Count = Counter(count);
        counter.m_TextField = label;
        counter.m_MainButton = main;
        obj.SetActive(true);
        // The object was switched on just above, so a false here means that the counter switched
        // its own object off while starting.
        Assert.Equal(shown, obj.activeSelf);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void TheMatchClockStartsRunsOutAndRestartsForAReplay()
    {
        var inProgress = ConfigAsset.Create<BoolEvent>();
        var passed = ConfigAsset.Create<FloatEvent>();
        var replayTimeout = ConfigAsset.Create<FloatEvent>();
        replayTimeout.value = 10f;
        var end = ConfigAsset.Create<SOEvent>();
        int ends = 0, starts = 0;
        end.Register(() => ends++);
        var battle = new SceneObject("Battle").AddComponent<Timer>();
        var replay = new SceneObject("Replay").AddComponent<Timer>();
        var clock = new SceneObject("Clock").AddComponent<GameLaunchController>();
        clock.m_BeginMatchEnd = end;
        clock.m_MatchInProgress = inProgress;
        clock.m_MatchTimePassed = passed;
        clock.m_ReplayTimeoutEvent = replayTimeout;
        clock.m_BattleTimer = battle;
        clock.m_ReplayTimeoutTimer = replay;
        clock.m_MatchStartEvent.AddListener(() => starts++);
        clock.matchDuration = 120f;

        // The argument is the time left in the match. A negative one must leave everything
        // untouched: no timer, no flag and no start event.
        clock.StartMatch(-1f); // the end stamp has passed
        Assert.False(battle.IsRunning());
        Assert.False(inProgress.value);
        Assert.Equal(0, starts);

        clock.StartMatch(90f);
        Assert.True(battle.IsRunning());
        Assert.True(inProgress.value);
        // The time passed is the duration minus the time left, 120 - 90 = 30, which lets a player
        // who joins late see the right clock.
        Assert.Equal(30f, passed.value);
        // Called directly in place of waiting out the 90 seconds. It announces the end of the
        // match, clears the flag and hands over to the replay timer.
        clock.OnTimerEnd();
        Assert.Equal(1, ends);
        Assert.True(replay.IsRunning());
        Assert.False(inProgress.value);

        clock.StartMatch(); // a replay: the full duration, the time-out stopped without its end
        Assert.False(replay.IsRunning());
        Assert.Equal(0f, passed.value);
        // Counts the start at 90 seconds and this replay; the refused start with -1 adds nothing.
        Assert.Equal(2, starts);
    }

    [Fact]
    public void AMultiImageButtonTintsEveryChildGraphic()
    {
        var obj = new SceneObject("Button", typeof(RectTransform));
        obj.SetActive(false);
        var images = new Image[2];
        for (int i = 0; i < images.Length; i++)
        {
            var child = new SceneObject("Part", typeof(RectTransform));
            child.transform.SetParent(obj.transform, false);
            images[i] = child.AddComponent<Image>();
        }
        var button = obj.AddComponent<MultiImageButton>();
        var block = ColorBlock.defaultColorBlock;
        // Differs from the default disabled colour, so a match proves that the button used this
        // block.
        block.disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.4f);
        // With no fade the tint is complete after the single step below; a longer fade would leave
        // the images at a colour in between.
        block.fadeDuration = 0f;
        button.colors = block;
        obj.SetActive(true);
        button.interactable = false;
        m_Host.Step();
        foreach (var image in images)
            Assert.Equal(block.disabledColor, image.fadeColor);
    }
}
