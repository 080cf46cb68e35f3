/*
 * Loads the tutorial scene from the repository's content on a headless host and checks what its
 * components do once wired together. A test drives the scene by writing or raising the shared
 * event assets, steps the host so that components can react, then reads other assets or scene
 * objects for the result. Load must come before any lookup through Object, because it fills
 * m_Scene. The tests share the asset scope and a fixed clock, which Dispose takes down again.
 * Expected values come partly from the content, so a change to the placed scene or its assets can
 * fail a test here.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.DataTransfer;
using Fennick.Tutorial;
using Game.Tests.Data;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using FloatEvent = SOEvents.FloatEvent;
using IntEvent = SOEvents.IntEvent;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>
/// The tutorial scene's own components as the content places them: the view's rotation limits with one owner, the
/// recoil of the tutorial's shot, the binoculars' sway, the bots in the order of their places, the sound switch that
/// gives the player's volumes back, and a bot's scope shown a while after it stands up.
/// </summary>
public sealed class TutorialPlacementsSceneTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    /// <summary>
    /// Time is pinned to a fixed instant, and a test that waits on the clock has to advance it by
    /// hand, as the scope test does.
    /// </summary>
    private readonly FixedClock m_Clock = FixedClock.Install(1_800_000_000_000);
    private Scene? m_Scene;

    public TutorialPlacementsSceneTests() => Screen.SetSize(1280, 720);

    public void Dispose()
    {
        m_Scope.Dispose();
        // The clock source is static, so it is cleared here to keep the fixed time from reaching
        // tests that run later.
        Fennick.Utils.Time.ClearClockSourceForTests();
    }

    private T Asset<T>(string name) where T : ConfigAsset => m_Scope.Asset<T>(name);

    /// <summary>
    /// Finds an object by its path in the loaded scene. The path is cut at the first slash:
    /// "AimCanvas/TutorialButtons/SoundButton" takes the root "AimCanvas" and searches below it for
    /// "TutorialButtons/SoundButton". Single makes a missing or doubled root name fail at once.
    /// </summary>
    private SceneObject Object(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = m_Scene!.GetRootObjects().Single(o => o.name == (slash < 0 ? path : path[..slash]));
        return slash < 0 ? root : root.transform.Find(path[(slash + 1)..])!.sceneObject;
    }

    /// <summary>
    /// Picks the tutorial through SelectedTutorial before the scene loads, so that components find
    /// the choice when they start. Loading must finish within five frames, or the assertion fails.
    /// </summary>
    private void Load(int tutorial)
    {
        Asset<IntEvent>("SelectedTutorial").value = tutorial;
        var scene = ContentScenes.LoadSceneAsync("Tutorial");
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        m_Scene = scene.Result.Scene;
    }

    /// <summary>
    /// Read from the camera's transform and not from an event, so it shows what reached the view in
    /// the end.
    /// </summary>
    private Vector3 ViewAngles() => EngineMath.QuaternionToEuler(Object("PlayerRig/MatchCamera").transform.rotation);

    [Theory]
    // the first battle keeps the view on the field ahead, in every spawn; the other tutorials give each spawn's own
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void TheViewsLimitsHaveOneOwnerThatPublishesTheStepsChoice(int tutorial, bool field)
    {
        Load(tutorial);
        var limits = Asset<RotationLimitsEvent>("CameraRotationLimits");
        var expected = field ? Asset<RotationLimitsEvent>("TutorialFieldLimits").value : Asset<RotationLimitsEvent>("TutorialSpawnLimits").value;
        // The spawn's limits are the same in both cases, so only the step's choice can explain
        // which of the two sources is published.
        Assert.Equal((new Vector2(-25, -60), new Vector2(20, 60)), (Asset<RotationLimitsEvent>("TutorialSpawnLimits").value.m_Min,
            Asset<RotationLimitsEvent>("TutorialSpawnLimits").value.m_Max));
        Assert.Equal((expected.m_Min, expected.m_Max), (limits.value.m_Min, limits.value.m_Max));

        // a relocation's spawn writes its own limits: they reach the view only where the step chose the spawn's
        var moved = new RotationLimits { m_Min = new Vector2(-5, -40), m_Max = new Vector2(5, 40) };
        // The values differ from the loaded ones, so a view that still followed the old spawn
        // limits could not pass by accident.
        Asset<RotationLimitsEvent>("TutorialSpawnLimits").value = moved;
        Asset<SOEvents.SOEvent>("TutorialRelocate").Raise();
        m_Scope.host.StepFrames(2);
        // Read again after the raise, because the relocation may have replaced the value that was
        // written above.
        var after = field ? Asset<RotationLimitsEvent>("TutorialFieldLimits").value : Asset<RotationLimitsEvent>("TutorialSpawnLimits").value;
        Assert.Equal((after.m_Min, after.m_Max), (limits.value.m_Min, limits.value.m_Max));
    }

    [Fact]
    public void TheTutorialsShotKicksTheViewThroughTheRecoilRingItFills()
    {
        Load(1);
        var ring = Asset<RecoilData>("PlayerRecoilSteps");
        var recoil = Object("TutorialFlow").GetComponent<TutorialRecoilData>()!;
        Assert.Equal(1, recoil.generations);
        Assert.Equal(1f, ring.GetStep(0).time);
        // Step 0 is checked by its time alone. Among the remaining steps one target away from zero
        // is enough, since a ring of zero targets would leave the view still.
        Assert.Contains(Enumerable.Range(1, RecoilData.m_TotalSize - 1), i => ring.GetStep(i).target != Vector3.Zero);

        var before = ViewAngles();
        Asset<GameEvent>("TutorialValidShot").Raise();
        m_Scope.host.StepFrames(2);
        // The offset shows that the recoil was computed, the angles below that it was also applied
        // to the camera.
        Assert.NotEqual(Vector3.Zero, Asset<Vector3Event>("RecoilOffset").value);
        Assert.True(Vector3.Distance(before, ViewAngles()) > 0.01f, "the shot left the view where it was");

        // a full round of the ring's steps fills it again
        for (int i = 1; i < RecoilData.m_TotalSize; i++)
            Asset<GameEvent>("TutorialValidShot").Raise();
        // The loop starts at 1 because one shot was already fired above: 1 + (m_TotalSize - 1)
        // shots make a whole round. The generation then goes from 1 to 2 and the shot count wraps
        // to 0.
        m_Scope.host.StepFrames(2);
        Assert.Equal((2, 0), (recoil.generations, recoil.shotCount));
    }

    [Fact]
    public void TheBinocularsSwayGentlyAndTheViewIsSteadyAgainWhenTheyAreLowered()
    {
        Load(2);
        // Extra frames let the view come to rest, because these angles are the reference for the
        // check after lowering.
        m_Scope.host.StepFrames(3);
        var before = ViewAngles();
        var idle = Asset<Vector3Event>("IdleOffset");

        Asset<ToggleEvent>("BinocularsActive").value = true;
        // One offset is kept for each of the 60 frames. More than 30 distinct values rule out both
        // a constant offset and a sway that only jumps now and then.
        var offsets = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            m_Scope.host.Step();
            offsets.Add(idle.value);
        }
        Assert.True(offsets.Distinct().Count() > 30, "the view did not sway");
        // a gentle sway: well inside the cone that tells a bot in sight at the range
        Assert.All(offsets, o => Assert.InRange(o.Length(), 0.05f - 1e-4f, 0.35f + 1e-4f));

        Asset<ToggleEvent>("BinocularsActive").value = false;
        m_Scope.host.StepFrames(2);
        // The offset has to be exactly zero, while the angles are compared with a tolerance
        // because they come back through a quaternion.
        Assert.Equal(Vector3.Zero, idle.value);
        Assert.True(Vector3.Distance(before, ViewAngles()) < 1e-3f, $"the view stayed swayed: {before} → {ViewAngles()}");
    }

    [Fact]
    public void TheBotsStandBelowInTheOrderOfTheirPlacesNearestFirst()
    {
        Load(1);
        var competitors = Object("Competitors").transform;
        // The child order is what counts here: bot i is compared with place i below, so reordering
        // either list in the scene breaks the pairing. Competitor_2 comes first although its
        // number is higher.
        var names = Enumerable.Range(0, competitors.childCount).Select(i => competitors.GetChild(i).sceneObject.name).ToArray();
        Assert.Equal(["Competitor_2", "Competitor_1", "Competitor_3", "Competitor_4", "Competitor_5", "Competitor_6"], names);
        var places = Object("BotPlaces").transform;
        for (int i = 0; i < names.Length; i++)
            Assert.True(Vector3.Distance(places.GetChild(i).position, competitors.GetChild(i).position) < 1e-4f);
    }

    [Theory]
    // sound on while any effect is heard, off when the player silenced the effects; the stored volumes come back either way
    [InlineData(0.3f, 0.6f, true)]
    [InlineData(0.5f, 0f, false)]
    public void TheSoundSwitchPlaysTheTutorialAtFullOrSilentAndThePlayersVolumesComeBack(float music, float effects, bool on)
    {
        StoredSettings.SetFloat("MusicVolume", music);
        StoredSettings.SetFloat("EffectsVolume", effects);
        // the persistent scene's volume settings, which store every change
        var volumes = new SceneObject("Volume");
        // The object stays inactive while its fields are set, so that the components wake with
        // their mixer, parameter and channel in place.
        volumes.SetActive(false);
        foreach (var (parameter, channel) in new[] { ("MusicVolumeParameter", "MusicVolumeSetting"), ("EffectsVolumeParameter", "EffectsVolumeSetting") })
            volumes.AddComponent<VolumeSettings>().Set("m_AudioMixer", Asset<AudioMixer>("GameMixer"))
                .Set("m_PropertyName", Asset<SOEvents.StringEvent>(parameter)).Set("m_PropertyValue", Asset<FloatEvent>(channel));
        volumes.SetActive(true);
        var musicVolume = Asset<FloatEvent>("MusicVolumeSetting");
        var effectsVolume = Asset<FloatEvent>("EffectsVolumeSetting");

        Load(1);
        // The tutorial plays both channels at 1 or 0, whatever the stored values. With music 0.5
        // and effects 0 the switch starts off and music is silent as well; a press then brings
        // both to 1.
        float full = on ? 1f : 0f;
        Assert.Equal((on, full, full), (Asset<BoolEvent>("TutorialSoundOn").value, musicVolume.value, effectsVolume.value));
        var muted = Object("AimCanvas/TutorialButtons/SoundButton/Muted");
        Assert.Equal(!on, muted.activeSelf);

        Object("AimCanvas/TutorialButtons/SoundButton").GetComponent<Button>()!.Press();
        m_Scope.host.Step();
        Assert.Equal((!on, 1f - full, 1f - full), (Asset<BoolEvent>("TutorialSoundOn").value, musicVolume.value, effectsVolume.value));
        Assert.Equal(on, muted.activeSelf);

        // Unloading the scene is what gives the volumes back. The store is checked as well as the
        // channels, because the volume settings write each change through and could have kept the
        // tutorial's 0 or 1.
        ContentScenes.UnloadSceneAsync(m_Scene!);
        m_Scope.host.StepFrames(3);
        Assert.Equal((music, effects), (musicVolume.value, effectsVolume.value));
        Assert.Equal((music, effects), (StoredSettings.GetFloat("MusicVolume"), StoredSettings.GetFloat("EffectsVolume")));
        SceneObject.Destroy(volumes);
    }

    [Fact]
    public void ABotsScopeShowsAWhileAfterItStandsUpAndGoesWhenItIsRemoved()
    {
        Load(1);
        // The bots' appearance depends on the clock, so it is moved on by 1100 before the frames
        // that let the spawner act.
        m_Clock.now += 1100;
        m_Scope.host.StepFrames(2);
        var spawner = Object("Competitors").GetComponent<EnemySpawner>()!;
        Assert.Equal(2, spawner.spawnedEnemies.Count);
        SceneObject Scope(TutorialPlayerId bot) => bot.transform.Find("Scope")!.sceneObject;
        Assert.All(spawner.spawnedEnemies, b => Assert.False(Scope(b).activeSelf));

        // The two waits bracket the delay: the scopes are still hidden after 1.5 seconds and shown
        // after 1.5 + 0.7 = 2.2 seconds.
        m_Scope.host.StepSeconds(1.5f);
        Assert.All(spawner.spawnedEnemies, b => Assert.False(Scope(b).activeSelf));
        m_Scope.host.StepSeconds(0.7f);
        Assert.All(spawner.spawnedEnemies, b => Assert.True(Scope(b).activeSelf));

        var killed = spawner.spawnedEnemies[0];
        var other = spawner.spawnedEnemies[1];
        // Writing a bot's id to this event reports it killed. The other bot keeps its scope, which
        // shows that the id is compared.
        Asset<IntEvent>("TutorialEnemyKilled").value = killed.id;
        m_Scope.host.StepFrames(2);
        Assert.False(Scope(killed).activeSelf);
        Assert.True(Scope(other).activeSelf);
    }
}
