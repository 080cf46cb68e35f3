/*
 * Checks how HUD buttons decide whether they can be pressed and how they recolour, along with a
 * few small placement controllers. Make builds a button with a ButtonState of the wanted type and
 * its timers on an inactive object; the test adds the remaining fields, activates it, steps the
 * host and reads the button's interactable flag. The later tests build their own objects, and
 * cover colour sets for each state, the camera rig at a spawn, a slider reset and a movable
 * button's position.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using Timer = Fennick.UI.Elements.Timer;

namespace Game.Tests.Match.View.Hud;

public class ButtonStateTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Resets before the test as well as after it, so a test does not depend on what ran earlier in
    /// the same process.
    /// </summary>
    public ButtonStateTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>Counts the state transitions the button sees.</summary>
    private sealed class CountingButton : SeparateGraphicButton
    {
        /// <summary>
        /// Also counts the transitions made while the button starts up, so a test has to take a
        /// baseline and compare against that, not against 0.
        /// </summary>
        public int transitions;

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            transitions++;
            base.DoStateTransition(state, instant);
        }
    }

    /// <summary>
    /// Returns the object still inactive: the caller sets the fields of its own state type first
    /// and then activates it. The timers sit on separate active objects, so they can be started
    /// independently of the button.
    /// </summary>
    private static (T state, CountingButton button, Timer[] timers) Make<T>(int timers = 2) where T : ButtonState
    {
        var obj = new SceneObject("Action", typeof(RectTransform));
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<CountingButton>();
        var state = obj.AddComponent<T>();
        var list = new Timer[timers];
        for (int i = 0; i < timers; i++)
            list[i] = new SceneObject("Timer").AddComponent<Timer>();
        state.Set("m_Timers", list);
        return (state, button, list);
    }

    private AmmoEvent Magazine(int count, int size)
    {
        var ammo = ConfigAsset.Create<AmmoEvent>();
        ammo.maxValue = size;
        ammo.value = count;
        return ammo;
    }

    /// <summary>
    /// Not inverted, a full magazine of 5 blocks the button while 3 or 0 of 5 leave it usable, as a
    /// reload needs. Inverted, 0 blocks it and 5 allows it, as shooting needs. A running timer
    /// blocks both, whatever the count.
    /// </summary>
    [Theory]
    // count, magazine, inverted (shoot), a timer running → usable
    [InlineData(5, 5, false, false, false)]
    [InlineData(3, 5, false, false, true)]
    [InlineData(0, 5, false, false, true)]
    [InlineData(0, 5, true, false, false)]
    [InlineData(5, 5, true, false, true)]
    [InlineData(3, 5, true, true, false)]
    [InlineData(3, 5, false, true, false)]
    public void TheMagazineAndTheTimersDecideOverShootAndReload(int count, int size, bool invert, bool timerRuns, bool usable)
    {
        var (state, button, timers) = Make<ButtonStateExtendsAmmo>();
        state.Set("m_AmmoEvent", Magazine(count, size)).Set("m_Invert", invert);
        state.sceneObject.SetActive(true);
        if (timerRuns)
            timers[1].StartTimer(5f);
        m_Host.Step();
        Assert.Equal(usable, state.CheckConditions());
        Assert.Equal(usable, button.interactable);
    }

    /// <summary>
    /// In each row the result equals value != invert. The first four have the value equal to
    /// overrideOn, and rows one and four are usable although a timer is running, which only the
    /// override can explain. In the last two the value differs from overrideOn, and the button is
    /// blocked, just as the running timer alone would have it.
    /// </summary>
    [Theory]
    // override value, override on, inverted → usable while a timer runs
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, false)]
    public void AnOverrideFlagDecidesWithoutTheTimers(bool value, bool overrideOn, bool invert, bool usable)
    {
        var (state, button, timers) = Make<ButtonStateExtendsEvent>();
        var flag = ConfigAsset.Create<BoolEvent>();
        flag.value = value;
        state.Set("m_OverrideEvent", flag).Set("m_OverrideOn", overrideOn).Set("m_InvertEventCondition", invert);
        state.sceneObject.SetActive(true);
        timers[0].StartTimer(5f);
        m_Host.Step();
        Assert.Equal(usable, button.interactable);
    }

    [Fact]
    public void AButtonGreysOutWhileATimerRunsAndHearsOnlyRealChanges()
    {
        var (state, button, timers) = Make<ButtonState>();
        state.sceneObject.SetActive(true);
        m_Host.Step();
        // Taken after the first step, once the start-up transitions are over.
        int seen = button.transitions;
        timers[0].StartTimer(1f);
        m_Host.StepFrames(10);
        Assert.False(button.interactable);
        // Ten frames pass with the timer running, yet only one transition is added: the state must
        // not reapply an unchanged result on every frame.
        Assert.Equal(seen + 1, button.transitions);
        // Longer than the 1 second timer, so it has certainly run out; becoming usable again is
        // the second and last transition.
        m_Host.StepSeconds(1.2f);
        Assert.True(button.interactable);
        Assert.Equal(seen + 2, button.transitions);
    }

    [Fact]
    public void EachStateRecoloursItsImageSetsAndAnIgnoredStateTakesTheNormalColours()
    {
        var obj = new SceneObject("Scope", typeof(RectTransform));
        obj.SetActive(false);
        var icon = obj.AddComponent<Image>();
        var frame = new SceneObject("Frame", typeof(RectTransform)).AddComponent<Image>();
        ColorVariable Colour(Color c)
        {
            var variable = ConfigAsset.Create<ColorVariable>();
            variable.m_Value = c;
            return variable;
        }
        var white = Colour(Color.White);
        var grey = Colour(new Color(0.4f, 0.4f, 0.4f, 0.5f));
        var gold = Colour(new Color(1f, 0.8f, 0.2f, 1f));
        // Icon and frame are separate image sets within one state, so each can take its own
        // colour, such as white and gold in the normal state.
        SeparateGraphicButton.ColorCollection Entry(bool ignore, bool instant, ColorVariable forIcon, ColorVariable forFrame) => new()
        {
            m_IgnoreState = ignore,
            m_InstantTransition = instant,
            m_ImageCollection =
            [
                new SeparateGraphicButton.ImageCollection { m_Images = [icon], m_Color = forIcon },
                new SeparateGraphicButton.ImageCollection { m_Images = [frame], m_Color = forFrame },
            ],
        };
        var button = obj.AddComponent<SeparateGraphicButton>();
        button.Set("m_FadeDuration", 0.5f);
        // The position in the array selects the state. Normal uses the first entry, pressed the
        // third, which is the ignored one, and disabled the fifth, so reordering the entries
        // changes which colours a state gets.
        button.Set("m_ColorCollections", new[]
        {
            Entry(false, true, white, gold),
            Entry(false, false, gold, gold),
            Entry(true, false, grey, grey),
            Entry(false, false, gold, gold),
            Entry(false, true, grey, grey),
        });
        obj.SetActive(true);
        m_Host.Step();
        Assert.Equal(Color.White, icon.fadeColor);
        Assert.Equal(gold.m_Value, frame.fadeColor);

        // pressed ignores its own entry: the normal colours
        button.ColorTransition(Selectable.SelectionState.Pressed);
        m_Host.Step();
        Assert.Equal(Color.White, icon.fadeColor);

        // disabled is instant
        button.interactable = false;
        // Read without a step in between, since an instant transition has to be visible at once.
        Assert.Equal(grey.m_Value, icon.fadeColor);
        Assert.Equal(grey.m_Value, frame.fadeColor);

        // highlighted fades over half a second of real time
        button.ColorTransition(Selectable.SelectionState.Highlighted);
        m_Host.StepSeconds(0.25f);
        var midway = icon.fadeColor;
        // Halfway through the 0.5 second fade, red is near the middle of grey's 0.4 and gold's
        // 1.0, about 0.7. The wide range allows for uneven frame steps and still rules out both
        // end colours.
        Assert.InRange(midway.r, 0.5f, 0.9f);
        // Brings the total to 0.65 seconds, past the end of the fade.
        m_Host.StepSeconds(0.4f);
        Assert.Equal(gold.m_Value, icon.fadeColor);
    }

    [Fact]
    public void TheRigStandsAtTheSpawnPlusThePosturesCameraOffset()
    {
        var spawnEvent = ConfigAsset.Create<SpawnEvent>();
        var kneeling = ConfigAsset.Create<CharacterPosture>();
        kneeling.m_CameraOffset = new Vector3(0f, 1f, 0.2f);
        spawnEvent.value = new Spawn { m_Position = new Vector3(-8f, 0f, -2f), m_Posture = kneeling };
        var rig = new SceneObject("Rig");
        rig.SetActive(false);
        rig.AddComponent<SpawnUpdateController>().Set("m_SpawnChangeEvent", spawnEvent);
        rig.SetActive(true);
        m_Host.Step();
        // Spawn and offset are added per axis: -8 + 0, 0 + 1 and -2 + 0.2 = -1.8.
        Assert.Equal(new Vector3(-8f, 1f, -1.8f), rig.transform.position);

        var standing = ConfigAsset.Create<CharacterPosture>();
        standing.m_CameraOffset = new Vector3(0f, 1.6f, 0f);
        spawnEvent.value = new Spawn { m_Position = new Vector3(6f, 3f, 2f), m_Posture = standing };
        // No step is needed: the rig moves as soon as the channel is assigned, here to a height of
        // 3 + 1.6 = 4.6.
        Assert.Equal(new Vector3(6f, 4.6f, 2f), rig.transform.position);
        // An empty spawn leaves the rig where it last stood and must not throw.
        spawnEvent.value = null!;
        Assert.Equal(new Vector3(6f, 4.6f, 2f), rig.transform.position);
    }

    [Fact]
    public void ASliderResetTakesItsDefaultPositionAndAMovableButtonItsPlaceInTheSafeArea()
    {
        var obj = new SceneObject("Sensitivity", typeof(RectTransform));
        obj.SetActive(false);
        var slider = obj.AddComponent<Slider>();
        // Widens the range so that both 9 and the default of 4 fit inside it.
        slider.maxValue = 10f;
        obj.AddComponent<SliderController>().Set("m_DefaultSliderPosition", 4);
        obj.SetActive(true);
        m_Host.Step();
        slider.value = 9f;
        obj.GetComponent<SliderController>()!.OnSliderReset();
        Assert.Equal(4f, slider.value);

        var place = ConfigAsset.Create<Fennick.UI.Elements.MoveableButtonPositionData>();
        place.Set("m_RelativePosition", new Vector2(0.25f, 0.5f)).Set("m_SiblingIndex", 2);
        // The relative position is scaled by the area's size and shifted by its corner: 10 + 0.25
        // * 200 = 60 and 20 + 0.5 * 400 = 220.
        Assert.Equal(new Vector2(60f, 220f), place.GetPosition(new Rect(10f, 20f, 200f, 400f)));
        Assert.Equal(2, place.siblingIndex);
    }
}
