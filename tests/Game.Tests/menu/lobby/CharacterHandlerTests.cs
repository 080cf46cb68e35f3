/*
 * Builds lobby character models from real components on a headless host and checks how a model
 * follows its slot's state, the daylight and the location. Build wires the parts while the root is
 * inactive; Loaded then wakes the model and binds it to m_Slot. A test writes to the shared
 * channels, steps the host where a tween has to run, and reads back the transform, colours and
 * active flags. The last test leaves the models aside and drives CreateCharacter, which names a
 * slot's model from a prefix and a nation.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.MainMenu;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using EDaylight = Fennick.Configs.LocationType.EDaylight;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;
using SelectionData = Fennick.Configs.CharacterSelectionSettings.SelectionData;

namespace Game.Tests.Menu.Lobby;

public sealed class CharacterHandlerTests : IDisposable
{
    /// <summary>
    /// The four tints differ, so one comparison of the graphic's colour tells both the state and
    /// the daylight it came from.
    /// </summary>
    private static readonly Color s_MainDay = new(1f, 1f, 1f, 1f);
    private static readonly Color s_MainNight = new(0.4f, 0.5f, 0.8f, 1f);
    private static readonly Color s_BotDay = new(0.8f, 0.8f, 0.8f, 1f);
    private static readonly Color s_BotNight = new(0.3f, 0.35f, 0.6f, 1f);

    private readonly HeadlessHost m_Host = new();
    private readonly Dictionary<EState, CharacterSelectionState> m_States = new();
    private readonly CharacterSelectionSettings m_Settings = ConfigAsset.Create<CharacterSelectionSettings>();
    private readonly CharacterSelectionStateEvent m_Slot = ConfigAsset.Create<CharacterSelectionStateEvent>();
    private readonly CustomConfigAssetEvent m_Location = ConfigAsset.Create<CustomConfigAssetEvent>();
    private readonly LocationType m_Farmland = ConfigAsset.Create<LocationType>("Farmland");
    private readonly SOEvent m_Finished = ConfigAsset.Create<SOEvent>();
    private readonly SOEvent m_BotEntered = ConfigAsset.Create<SOEvent>();
    private readonly IntEvent m_BotRole = ConfigAsset.Create<IntEvent>();
    private readonly SceneObject m_Lobby = UiKit.RectObject("Lobby");
    private readonly Dictionary<EState, Transform> m_Layers = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so both counters start at zero every time.
    /// </summary>
    private int m_FinishedCount;
    private int m_BotEnteredCount;

    public CharacterHandlerTests()
    {
        // Every state needs its asset and its layer before the settings below are built, because
        // Entry looks up both by state and a missing key throws.
        foreach (var state in new[] { EState.None, EState.Main, EState.Bot })
        {
            m_States[state] = ConfigAsset.Create<CharacterSelectionState>(state.ToString()).Set("m_EnumValue", state);
            m_Layers[state] = UiKit.RectObject(state + "Layer", m_Lobby.transform).transform;
        }
        m_Settings.m_CharacterTypeSettings = new[]
        {
            Entry(EState.Main, s_MainDay, s_MainNight, 1.2f, icon: true, first: false),
            Entry(EState.Bot, s_BotDay, s_BotNight, 0.8f, icon: false, first: false),
            Entry(EState.None, new Color(0.3f, 0.3f, 0.3f, 1f), new Color(0.1f, 0.1f, 0.2f, 1f), 0.6f, icon: false, first: true),
        };
        m_Settings.GetData(m_States[EState.Bot])!.m_OnStateEntered = m_BotEntered;
        m_Settings.GetData(m_States[EState.Bot])!.m_BotRoleIconEnabled = true;
        m_Location.value = m_Farmland;
        m_Finished.Register(() => m_FinishedCount++);
        m_BotEntered.Register(() => m_BotEnteredCount++);
        // With -1 the role icon stays hidden even for a Bot; the visuals test sets 2 to show it.
        m_BotRole.value = -1;
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The alpha is derived from the scale so that each state has its own: Main's 1.2 gives 0.6,
    /// Bot's 0.8 gives 0.4 and None's 0.6 gives 0.3.
    /// </summary>
    private SelectionData Entry(EState state, Color day, Color night, float scale, bool icon, bool first) => new()
    {
        m_Type = m_States[state], m_Colors = new[] { day, night }, m_Scale = new Vector3(scale, scale, 1f), m_Alpha = scale / 2f,
        m_SelectionIconEnabled = icon, m_NameAndFlagEnabled = true, m_SetAsFirstChild = first, m_Layer = m_Layers[state],
    };

    private sealed record Model(SceneObject Root, CharacterHandler Handler, SkeletonGraphic Graphic, SceneObject MainIcon, CanvasGroup Name, SceneObject BotRole, LongPressButton Touch);

    /// <summary>
    /// Returns the model still inactive, so a test can call setters before the wake or let Loaded
    /// wake it. Set takes field names as strings, so a field renamed in a component has to be
    /// renamed here too.
    /// </summary>
    private Model Build()
    {
        var root = UiKit.Inactive("Starter_USA");
        root.transform.SetParent(m_Lobby.transform, false);
        var data = ConfigAsset.Create<SkeletonData>();
        data.Set(new[] { new SkeletonBoneData("root") }, System.Array.Empty<SkeletonSlotData>(), System.Array.Empty<SkeletonSkin>(), System.Array.Empty<SkeletonAnimation>());
        var graphic = root.AddComponent<SkeletonGraphic>().Set("m_SkeletonData", data);
        // A linear curve makes the blend equal to the elapsed share of 0.4 seconds; the halfway
        // values expected after six frames rest on that.
        root.AddComponent<CharacterAnimator>().Set("m_AnimationCurve", UiKit.Linear()).Set("m_AnimationDuration", 0.4f);
        root.AddComponent<CharacterLayer>();
        var icon = UiKit.RectObject("MainIcon", root.transform);
        var name = UiKit.RectObject("NameAndFlag", root.transform);
        var group = name.AddComponent<CanvasGroup>();
        var role = UiKit.RectObject("BotRoleIcon", root.transform);
        role.AddComponent<Image>();
        var bar = UiKit.RectObject("SelectionBar", root.transform).AddComponent<Image>();
        var touch = UiKit.RectObject("TouchArea", m_Lobby.transform);
        var press = touch.AddComponent<LongPressButton>();
        root.AddComponent<CharacterUnanimatedVisuals>().Set("m_SelectedBotRole", m_BotRole).Set("m_MainIcon", icon).Set("m_NameAndFlag", name)
            .Set("m_BotRoleIcon", role).Set("m_SelectionBar", bar);
        var handler = root.AddComponent<CharacterHandler>().Set("m_LocationType", m_Location).Set("m_OnForceFinish", m_Finished);
        handler.settings = m_Settings;
        handler.inputArea = touch;
        return new Model(root, handler, graphic, icon, group, role, press);
    }

    /// <summary>Made as the menu loader makes it: created active, then wired and finished.</summary>
    private Model Loaded(EState state)
    {
        var model = Build();
        model.Root.SetActive(true);
        model.Handler.Initialize();
        // The slot holds its state before it is bound, so the binding has a state to take up. The
        // ForceFinish at the end lets a test start from final values without stepping a frame.
        m_Slot.value = m_States[state];
        model.Handler.stateEvent = m_Slot;
        model.Handler.ForceFinish();
        return model;
    }

    /// <summary>
    /// The setters are called in the reverse of the order they must take effect in, and nothing is
    /// raised while the root is inactive. Had the channel been applied last on the wake, the model
    /// would sit in the Bot layer at scale 0.8 instead of Main's at 1.2.
    /// </summary>
    [Fact]
    public void SettersBeforeTheWakeRunInTheOrderChannelStateForceFinish()
    {
        var model = Build();
        m_Slot.value = m_States[EState.Bot];
        model.Handler.ForceFinish();
        model.Handler.state = m_States[EState.Main];
        model.Handler.stateEvent = m_Slot;
        Assert.Equal(0, m_FinishedCount);

        model.Root.SetActive(true);

        // the state given directly came after the channel's, and the tween was finished last
        Assert.Same(m_Layers[EState.Main], model.Root.transform.parent);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), model.Root.transform.localScale);
        Assert.Equal(s_MainDay, model.Graphic.color);
        Assert.Equal(1, m_FinishedCount);
    }

    /// <summary>
    /// Other is in the layer before the model, so index 0 shows that binding moves the model to the
    /// front although Main's entry has m_SetAsFirstChild off. A later state change obeys the entry:
    /// the children are then Other, Another and the model, at index 2.
    /// </summary>
    [Fact]
    public void BindingAChannelPutsTheModelFirstInItsLayerEvenWhenItsEntryDoesNotAsk()
    {
        UiKit.RectObject("Other", m_Layers[EState.Main]);
        var model = Loaded(EState.Main);
        Assert.Same(m_Layers[EState.Main], model.Root.transform.parent);
        Assert.Equal(0, model.Root.transform.GetSiblingIndex());

        m_Slot.value = m_States[EState.Bot];
        UiKit.RectObject("Another", m_Layers[EState.Main]);
        m_Slot.value = m_States[EState.Main];
        Assert.Equal(m_Layers[EState.Main].childCount - 1, model.Root.transform.GetSiblingIndex());
    }

    [Fact]
    public void TheTintFollowsTheDaylightOfTheCurrentLocationAndAStateChangeEndsOnIt()
    {
        m_Farmland.m_Daylight.value = EDaylight.Night;
        var model = Loaded(EState.Bot);
        m_Host.StepSeconds(1f);
        Assert.Equal(s_BotNight, model.Graphic.color);
        Assert.True(m_BotEnteredCount > 0);

        // Six frames are half of the 0.4 second tween, so the tint is midway between Bot's night
        // and day. The following half second covers the rest.
        m_Farmland.m_Daylight.value = EDaylight.Day;
        m_Host.StepFrames(6);
        Assert.Equal(Color.Lerp(s_BotNight, s_BotDay, 0.5f), model.Graphic.color);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(s_BotDay, model.Graphic.color);

        // The daylight and the state change without a frame between them. Colour and scale must
        // both end on Main's night values, so the tint begun for Bot must not win.
        m_Farmland.m_Daylight.value = EDaylight.Night;
        m_Slot.value = m_States[EState.Main];
        m_Host.StepSeconds(1f);
        Assert.Equal((s_MainNight, 1.2f), (model.Graphic.color, model.Root.transform.localScale.X));

        // a daylight of None has no colour of its own and is tinted as day
        m_Farmland.m_Daylight.value = EDaylight.None;
        m_Host.StepSeconds(1f);
        Assert.Equal(s_MainDay, model.Graphic.color);
    }

    /// <summary>
    /// After the switch Farmland turns to night and Harbour to day. A handler still reading
    /// Farmland would end on Main's night tint instead of the day one.
    /// </summary>
    [Fact]
    public void AChangeOfTheCurrentLocationFollowsTheNewLocationsDaylight()
    {
        var harbour = ConfigAsset.Create<LocationType>("Harbour");
        harbour.m_Daylight.value = EDaylight.Night;
        var model = Loaded(EState.Main);

        m_Location.value = harbour;
        m_Host.StepSeconds(1f);
        Assert.Equal(s_MainNight, model.Graphic.color);
        m_Farmland.m_Daylight.value = EDaylight.Night;
        harbour.m_Daylight.value = EDaylight.Day;
        m_Host.StepSeconds(1f);
        Assert.Equal(s_MainDay, model.Graphic.color);
    }

    /// <summary>
    /// No frame is stepped in this test, so the icons and alphas have to change together with the
    /// state and not through the tween.
    /// </summary>
    [Fact]
    public void TheVisualsShowTheIconsOfTheStateAndHideTheMainsTouchArea()
    {
        var model = Loaded(EState.Main);
        Assert.Equal((true, false, false), (model.MainIcon.activeSelf, model.Touch.sceneObject.activeSelf, model.BotRole.activeSelf));
        Assert.Equal(0.6f, model.Name.alpha);

        // The role icon is still hidden here because the role is -1. Setting 2 shows it without
        // another state change, and its image and the name both take Bot's alpha of 0.4.
        m_Slot.value = m_States[EState.Bot];
        Assert.Equal((false, true, false), (model.MainIcon.activeSelf, model.Touch.sceneObject.activeSelf, model.BotRole.activeSelf));
        m_BotRole.value = 2;
        Assert.True(model.BotRole.activeSelf);
        Assert.Equal(0.4f, model.BotRole.GetComponent<Image>()!.color.a);
        Assert.Equal(0.4f, model.Name.alpha);
    }

    /// <summary>
    /// The listener changes the state from inside SetProgress(1f), so the touch area is hidden
    /// while the press is still being handled. The bar has to read 0 when that call returns,
    /// although the progress just set was 1.
    /// </summary>
    [Fact]
    public void ALongPressThatMakesTheCharacterMainLeavesItsSelectionBarEmpty()
    {
        var model = Loaded(EState.Bot);
        model.Touch.SetFill(model.Handler.selectionBar);
        model.Touch.m_LongPressEvent.AddListener(() => m_Slot.value = m_States[EState.Main]);

        model.Touch.SetProgress(0.5f);
        Assert.Equal(0.5f, model.Handler.selectionBar.fillAmount);
        model.Touch.SetProgress(1f);

        Assert.False(model.Touch.sceneObject.activeSelf);
        Assert.Equal(0f, model.Handler.selectionBar.fillAmount);
    }

    /// <summary>
    /// Halfway from Main's scale of 1.2 to 2 is 1.6, and red passes 0.5 on its way from 1 to 0.
    /// Three decimals leave room for float rounding.
    /// </summary>
    [Fact]
    public void TheTweenBlendsByTheCurveAndAForceFinishJumpsToTheEnd()
    {
        var model = Loaded(EState.Main);
        var animator = model.Root.GetComponent<CharacterAnimator>()!;
        animator.StartAnimation(new Vector3(2f, 2f, 1f), new Color(0f, 0f, 0f, 1f));
        m_Host.StepFrames(6);
        Assert.Equal(1.6f, model.Root.transform.localScale.X, 3);
        Assert.Equal(0.5f, model.Graphic.color.r, 3);

        animator.ForceFinish();
        Assert.Equal((2f, 0f), (model.Root.transform.localScale.X, model.Graphic.color.r));
        Assert.Equal(1f, animator.progress);
    }

    private (CreateCharacter Slot, StringEvent Name, SceneObject Touch) Slot(int index, StringContainer nations, StringEvent prefix)
    {
        var obj = UiKit.Inactive("Slot");
        var touch = UiKit.RectObject("TouchArea", obj.transform);
        var name = ConfigAsset.Create<StringEvent>();
        var create = obj.AddComponent<CreateCharacter>().Set("m_SlotIndex", index).Set("m_UnlockedNations", nations).Set("m_InputArea", touch)
            .Set("m_SlotCharName", name).Set("m_AdvancedAnimationPrefix", prefix);
        obj.SetActive(true);
        m_Host.Step();
        return (create, name, touch);
    }

    [Fact]
    public void ASlotNamesItsNationsModelAndOneBeyondTheNationsHidesItsTouchArea()
    {
        var nations = ConfigAsset.Create<StringContainer>();
        nations.m_Data = new[] { "USA", "USSR" };
        var prefix = ConfigAsset.Create<StringEvent>();
        prefix.value = "Starter_";
        var second = Slot(1, nations, prefix);
        var third = Slot(2, nations, prefix);
        // Index 2 has no entry among the two nations, so the slot must leave this name alone, even
        // when the prefix is set again.
        third.Name.value = "Starter_Germany";
        prefix.value = "Starter_";

        Assert.Equal(("Starter_USSR", true), (second.Name.value, second.Touch.activeSelf));
        Assert.Equal(("Starter_Germany", false), (third.Name.value, third.Touch.activeSelf));

        prefix.value = "Character_";
        Assert.Equal("Character_USSR", second.Name.value);
        // Destroying a slot empties its name channel, so a reader no longer finds the model of a
        // slot that is gone.
        SceneObject.DestroyImmediate(second.Slot.sceneObject);
        Assert.Equal("", second.Name.value);
    }
}
