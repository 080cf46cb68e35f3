/*
 * Tests the tutorial's small components one at a time, each wired by field name to event and data
 * assets made for the test. Add puts a component on an inactive object, wires it, then switches it
 * on and runs a frame, so the component starts with its fields set. A test then raises or writes
 * an input event and reads the output assets. Counters and lists registered on those events show
 * how often, and in what order, a component wrote.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.DataTransfer;
using Fennick.Player;
using Fennick.Tutorial;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using FloatEvent = SOEvents.FloatEvent;
using IntEvent = SOEvents.IntEvent;
using SOEvent = SOEvents.SOEvent;
using StringEvent = SOEvents.StringEvent;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The small components of the tutorial scene and the menu's tutorial launch.</summary>
public sealed class TutorialComponentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public TutorialComponentTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    private T Add<T>(Func<T, T> wire) where T : SceneComponent
    {
        // The holder stays inactive until the wiring is done; a component that started earlier
        // would find its event fields empty.
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = wire(holder.AddComponent<T>());
        holder.SetActive(true);
        // One frame passes before the component is returned, so what it does on its first frame
        // has already happened.
        m_Host.Step();
        return component;
    }

    private static T Asset<T>() where T : ConfigAsset => ConfigAsset.Create<T>();

    [Theory]
    [InlineData(0.3f, true, 1f)]
    [InlineData(0f, false, 0f)]
    public void TheSoundSwitchStartsFromTheSoundVolumeAndSetsBothVolumesToFullOrSilence(float volume, bool on, float both)
    {
        var music = Asset<FloatEvent>();
        var sound = Asset<FloatEvent>();
        var switchOn = Asset<BoolEvent>();
        // The music starts at 0.6 in both cases, yet ends at 0 when the sound is silent: the sound
        // volume alone decides the first state of the switch.
        music.value = 0.6f;
        sound.value = volume;
        Add<TutorialSoundToggler>(t => t.Set("m_MusicVolume", music).Set("m_SoundVolume", sound).Set("m_TutorialSoundOn", switchOn));
        Assert.Equal(on, switchOn.value);
        Assert.Equal((both, both), (music.value, sound.value));

        // Turning the switch the other way takes both volumes from 1 to 0 or from 0 to 1; the
        // volume of 0.3 does not come back.
        switchOn.value = !on;
        Assert.Equal((1f - both, 1f - both), (music.value, sound.value));
    }

    [Fact]
    public void AnAidKitCountOfOneHealsOnceAndTheSecondRequestDoesNothing()
    {
        var request = Asset<SOEvent>();
        var use = Asset<SOEvent>();
        var kit = Asset<Count>();
        kit.count = 1;
        int used = 0;
        use.Register(() => used++);
        Add<TutorialAidKit>(t => t.Set("m_RequestAid", request).Set("m_UseAidKit", use).Set("m_AidKit", kit));

        // The first request takes the count from 1 to 0 and heals; the second finds 0 and changes
        // nothing.
        request.Raise();
        request.Raise();
        Assert.Equal((1, 0), (used, kit.count));

        // A count below zero has to be refused like zero, and must not be lowered further.
        kit.count = -2;
        request.Raise();
        Assert.Equal((1, -2), (used, kit.count));
    }

    [Fact]
    public void TheTwentiethShotRegeneratesTheRecoilStepsAndOnlyTheFirstRoundSetsStepZerosTime()
    {
        var recoil = Asset<RecoilData>();
        var config = Asset<RecoilConfig>();
        config.m_VerticalOffsetRange = new Vector2(1f, 2f);
        config.m_HorizontalOffsetRange = new Vector2(-1f, 1f);
        config.m_Duration = 0.5f;
        config.m_RecoilOffsetModifier = new ModifyableFloat(1f);
        var shoot = Asset<GameEvent>();
        var component = Add<TutorialRecoilData>(t => t.Set("m_RecoilData", recoil).Set("m_RecoilConfigs", config).Set("m_ShootEvent", shoot));
        Assert.Equal(1, component.generations);
        // Step 0's time is 1 after the first generation and 0 after the second, which is how the
        // two rounds are told apart at the end.
        Assert.Equal(1f, recoil.GetStep(0).time);
        // A duration of 0.5 gives a coefficient of 2.
        Assert.All(Enumerable.Range(0, RecoilData.m_TotalSize), i => Assert.Equal(2f, recoil.GetStep(i).progressCoeficent));
        // The vertical range of 1 to 2 lands on the target's X with its sign turned, so X lies
        // between -2 and -1.
        Assert.All(Enumerable.Range(0, RecoilData.m_TotalSize), i => Assert.InRange(-recoil.GetStep(i).target.X, 1f, 2f));

        // The value 99 lies outside the range that can be generated, so it serves as a marker:
        // while it is there, the steps have not been made anew.
        recoil.GetStep(5).target = new Vector3(99f, 0f, 0f);
        // This loop raises one shot fewer than the total size, which must not yet start a new
        // round.
        for (int shot = 1; shot < RecoilData.m_TotalSize; shot++)
            shoot.Raise();
        m_Host.Step();
        Assert.Equal(1, component.generations);
        Assert.Equal(99f, recoil.GetStep(5).target.X);

        shoot.Raise();
        m_Host.Step();
        Assert.Equal(2, component.generations);
        // The shot count returns to zero with the new round, so the next one again needs a full
        // set of shots.
        Assert.Equal(0, component.shotCount);
        Assert.NotEqual(99f, recoil.GetStep(5).target.X);
        Assert.Equal(0f, recoil.GetStep(0).time);
    }

    [Theory]
    [InlineData("m_ReuestFirstBattleTutorial", 1)]
    [InlineData("m_RequestBinocularTutorial", 2)]
    [InlineData("m_RequestControlsConfig", 3)]
    public void EachRequestSelectsItsTutorialAndAsksForTheTutorialScene(string request, int selected)
    {
        // The keys are the names of the fields to be wired, so their spelling has to match the
        // component's fields.
        var requests = new Dictionary<string, SOEvent>
        {
            ["m_ReuestFirstBattleTutorial"] = Asset<SOEvent>(),
            ["m_RequestBinocularTutorial"] = Asset<SOEvent>(),
            ["m_RequestControlsConfig"] = Asset<SOEvent>(),
        };
        var tutorial = Asset<IntEvent>();
        var scene = Asset<StringEvent>();
        var loading = Asset<BoolEvent>();
        var order = new List<string>();
        loading.Register(() => order.Add("loading " + loading.value.ToString()));
        // The selected tutorial is read at the moment the scene is requested. The test therefore
        // fails if the number is set after the request, when a listener would load with an old
        // one.
        scene.Register(() => order.Add("scene " + scene.value + " with " + tutorial.value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Add<TutorialSceneSwitch>(t =>
        {
            foreach (var (field, channel) in requests)
                t.Set(field, channel);
            return t.Set("m_SelectedTutorial", tutorial).Set("m_RequestSceneLoad", scene).Set("m_TutorialSceneIsLoading", loading);
        });

        requests[request].Raise();
        // The loading flag has to be up before the scene is asked for.
        Assert.Equal(new[] { "loading True", $"scene Tutorial with {selected}" }, order);
    }

    [Fact]
    public void TheSelectedRotationLimitsArePublishedOnAnIndexChangeAndOnAChangeOfAnyLimit()
    {
        var result = Asset<RotationLimitsEvent>();
        var index = Asset<IntEvent>();
        var possible = new[] { Asset<RotationLimitsEvent>(), Asset<RotationLimitsEvent>() };
        possible[0].value = new RotationLimits { m_Min = new Vector2(-1f, -1f), m_Max = new Vector2(1f, 1f) };
        possible[1].value = new RotationLimits { m_Min = new Vector2(-5f, -5f), m_Max = new Vector2(5f, 5f) };
        Add<TutorialRotationLimitsChanger>(t => t.Set("m_ResultLimits", result).Set("m_CurrentLimit", index).Set("m_PossibleLimits", possible));
        // Index 0 is published on start, without a change of the index. The checks compare
        // references, so the very same limits object must be passed on.
        Assert.Same(possible[0].value, result.value);

        index.value = 1;
        Assert.Same(possible[1].value, result.value);
        var replaced = new RotationLimits { m_Max = new Vector2(9f, 9f) };
        // The entry in use is replaced while the index stays at 1, and the result must follow.
        possible[1].value = replaced;
        Assert.Same(replaced, result.value);

        using var log = Log.Capture();
        // Index 4 is outside the two entries: the last good limits stay in place and one error is
        // logged.
        index.value = 4;
        Assert.Same(replaced, result.value);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheWithinLimitsFlagFollowsTheViewAnglesBoundsIncludedAndIsWrittenOnlyOnAChange()
    {
        var within = Asset<BoolEvent>();
        var target = Asset<RotationLimitsEvent>();
        var original = Asset<Fennick.Configs.DataTypes.Events.Vector3Event>();
        var limits = Asset<RotationLimitsEvent>();
        var swipe = Asset<SOEvents.Vector3Event>();
        var sensitivity = Asset<FloatEvent>();
        sensitivity.value = 75f;
        target.value = new RotationLimits { m_Min = new Vector2(-10f, -10f), m_Max = new Vector2(10f, 10f) };
        int writes = 0;
        // The counter is registered before the component starts, so its first change from false to
        // true is counted as well.
        within.Register(() => writes++);

        var holder = new SceneObject("Camera");
        holder.SetActive(false);
        holder.AddComponent<Camera>().fieldOfView = 60f;
        var rotation = holder.AddComponent<RotationController>().Set("m_RotationSensitivity", sensitivity)
            .Set("m_OriginalRotationEvent", original).Set("m_RotationLimits", limits).Set("m_InputDelta", swipe);
        holder.AddComponent<TutorialWithinRotationLimits>().Set("m_IsWithinLimits", within).Set("m_TargetLimits", target);
        holder.SetActive(true);
        m_Host.StepFrames(2);
        Assert.True(within.value);
        Assert.Equal(1, writes);

        rotation.OnFovChanged(60f);
        // At most five swipes push the view past the limit of 10 degrees, stopping as soon as Y is
        // over it. The check after the loop accepts leaving through either bound on either axis.
        for (int i = 0; i < 5 && rotation.angles.Y <= 10f; i++)
        {
            rotation.OnInputReceived(new Vector3(5f, 0f, 0f));
            m_Host.Step();
        }
        Assert.True(rotation.angles.Y > 10f || rotation.angles.X > 10f || rotation.angles.X < -10f || rotation.angles.Y < -10f);
        Assert.False(within.value);
        // The view stays outside during these frames and the flag keeps its value, so the count
        // stays at two: one write for entering and one for leaving.
        m_Host.StepFrames(3);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void TheCharacterSortMovesEachChildToTheSlotOfItsLocation()
    {
        var locations = Enumerable.Range(0, 3).Select(i =>
        {
            var location = new SceneObject("Location" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            location.transform.position = new Vector3(i, 0f, 0f);
            return location;
        }).ToArray();
        var sort = Add<TutorialCharacterSort>(t => t.Set("m_Locations", locations));
        // The children are added out of order. The one at 1.000001 still belongs to the location
        // at 1, so positions are matched with some tolerance, and the one at 7 has no location and
        // ends up behind the others.
        foreach (var (name, x) in new[] { ("c2", 2f), ("c0", 0f), ("c1", 1.000001f), ("stray", 7f) })
        {
            var child = new SceneObject(name);
            child.transform.SetParent(sort.transform);
            child.transform.position = new Vector3(x, 0f, 0f);
        }

        sort.Sort();
        var order = Enumerable.Range(0, sort.transform.childCount).Select(i => sort.transform.GetChild(i).sceneObject.name);
        Assert.Equal(new[] { "c0", "c1", "c2", "stray" }, order);
    }

    [Fact]
    public void ADelayedObjectShowsItsDelayAfterBeingSwitchedOnAndHidesWhenSwitchedOff()
    {
        var shown = new SceneObject("Glint");
        shown.SetActive(false);
        var enabler = Add<DelayedObjectEnabler>(d => d.Set("m_Delay", 0.5f).Set("m_Object", shown));
        // After 0.4 seconds the delay of 0.5 is still running; the next 0.2 take it past the end.
        m_Host.StepSeconds(0.4f);
        Assert.False(shown.activeSelf);
        m_Host.StepSeconds(0.2f);
        Assert.True(shown.activeSelf);
        enabler.Enable(false);
        Assert.False(shown.activeSelf);
        // Switching on again must count the whole delay anew. If the old time were kept, the
        // object would show after this one frame.
        enabler.Enable(true);
        m_Host.Step();
        Assert.False(shown.activeSelf, "the delay starts again");
        m_Host.StepSeconds(0.6f);
        Assert.True(shown.activeSelf);
    }
}
