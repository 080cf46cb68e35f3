/*
 * Plays whole tutorials in the real scene against an embedded backend, from the first hint to the
 * request for the menu. A test calls StartBackend first, so that the stored progress has arrived,
 * then Load, which picks the tutorial and waits for two bots. From there it presses buttons and
 * drags on the swipe area, while the step index and the hint text show how far the tutorial has
 * come. Finished progress goes through the three state events to TutorialStates and on to the
 * backend. Host, backend and assets are shared by the helpers, and waiting is done by stepping
 * frames until a condition holds.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Backend;
using Fennick.Player;
using Fennick.Tutorial;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;
using Game.Tests.Backend.Client;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;
using Varnex.Local.Server;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>
/// The repository's tutorial scene played through headless with scripted input: hints step by step, drags on the
/// swipe area to aim, taps on Shoot; the last step asks for the menu and the progress is stored in the embedded
/// backend, where a restart reads it back.
/// </summary>
public sealed class TutorialRunTests : IDisposable
{
    private const string Key = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    private readonly EmbeddedBackend m_Backend;
    private readonly VarnexSettingsEvent m_Settings = ConfigAsset.Create<VarnexSettingsEvent>();
    private VarnexClient? m_Client;
    private TutorialStates? m_States;

    public TutorialRunTests()
    {
        Screen.SetSize(1280, 720);
        // The backend runs on the scope's host, which the field initializer has created by now.
        // Dispose therefore ends the backend before the scope.
        m_Backend = new EmbeddedBackend(m_Scope.host, Key, "tutorial-run-player", "fennick-tutorial-run");
    }

    public void Dispose()
    {
        m_Backend.Dispose();
        m_Scope.Dispose();
    }

    private T Asset<T>(string name) where T : ConfigAsset => m_Scope.Asset<T>(name);

    /// <summary>
    /// The order is first battle, binoculars, controls. The progress component and the expected
    /// arrays such as { 0, 2, 0 } depend on it.
    /// </summary>
    private IntEvent[] Progress() =>
        new[] { Asset<IntEvent>("TutorialFirstBattleState"), Asset<IntEvent>("TutorialBinocularsState"), Asset<IntEvent>("TutorialControlsState") };

    // the progress object of the persistent scene, on the content's own channels
    private void StartBackend()
    {
        // Cleared first, so that the wait at the end sees this start's answer and not a flag left
        // from an earlier one.
        var received = Asset<BoolEvent>("TutorialStatesReceived");
        received.value = false;
        var holder = new SceneObject("TutorialProgress");
        holder.SetActive(false);
        m_States = holder.AddComponent<TutorialStates>()
            .Set("m_Settings", m_Settings).Set("m_ReceivedBlobs", received).Set("m_StateEvents", Progress());
        // Activated before the client starts, so that the component is already listening when the
        // stored states arrive.
        holder.SetActive(true);
        // The client gets the same settings asset as the progress component, which is how the two
        // meet. Both starts within a test use the same data directory, so a second client can read
        // what the first one stored.
        m_Client = m_Backend.StartClient(new BackendOptions { DataDirectory = m_Backend.Dir, FlushDelayMillis = 10 }, _ => { },
            configure: c => c.m_VarnexSettings = m_Settings);
        m_Scope.host.Step();
        m_Backend.StepUntil(() => received.value, "the stored tutorial states");
    }

    /// <summary>
    /// Shuts down the client and the progress component but keeps the backend object, so
    /// StartBackend can be called again. The client quits before its object is destroyed.
    /// </summary>
    private void StopBackend()
    {
        m_Client!.Quit();
        SceneObject.Destroy(m_Client.sceneObject);
        SceneObject.Destroy(m_States!.sceneObject);
        m_Scope.host.Step();
    }

    /// <summary>
    /// Finds a component by path among the loaded objects and throws with the path in the message,
    /// so a renamed object in the scene is easy to trace.
    /// </summary>
    private static T Find<T>(string path) where T : class
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"no {path}");
        var found = slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
        return found?.sceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");
    }

    private string Hint() => Find<Text>("AimCanvas/Hint/Text").text;

    private int StepIndex() => Asset<IntEvent>("TutorialStepIndex").value;

    private void Tap(string path)
    {
        Find<Button>(path).Press();
        m_Scope.host.Step();
    }

    /// <summary>One drag across the swipe area, over a few frames.</summary>
    private void Drag(float dx)
    {
        var area = Find<InputDelta>("SwipeCanvas/SwipeArea");
        var start = new Vector2(640f, 360f);
        area.OnPointerDown(new PointerEventData(EventSystem.current) { pointerId = 0, position = start });
        for (int i = 1; i <= 4; i++)
        {
            area.OnDrag(new PointerEventData(EventSystem.current) { pointerId = 0, position = start + new Vector2(dx * i / 4f, 0f) });
            m_Scope.host.Step();
        }
        area.OnPointerUp(new PointerEventData(EventSystem.current) { pointerId = 0, position = start + new Vector2(dx, 0f) });
        m_Scope.host.StepFrames(30);
    }

    /// <summary>The angle between the view and the bot's middle, in degrees.</summary>
    private static float AngleTo(CompetitorData bot)
    {
        var camera = Find<Camera>("PlayerRig/MatchCamera").transform;
        // The aim point is 0.9 above the bot's position, which lies lower than its middle.
        var to = Vector3.Normalize(bot.m_Object!.transform.position + new Vector3(0f, 0.9f, 0f) - camera.position);
        // Rounding can push the dot product slightly past 1, where Acos would return NaN, so it is
        // clamped first.
        return MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(camera.forward), to), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>The crosshair on the bot's middle: the search tells "in sight" from a wider cone than the body is.</summary>
    private void AimAt(CompetitorData bot)
    {
        var inSight = Asset<BoolEvent>("TutorialCompetitorInSight");
        float step = 40f;
        for (int i = 0; i < 60 && !(inSight.value && AngleTo(bot) < 0.3f); i++)
        {
            float before = AngleTo(bot);
            Drag(step);
            // a drag that turned the view away turns it the other way, and finer near the bot
            if (AngleTo(bot) > before)
                step = -step / 2f;
        }
        Assert.True(inSight.value, $"the crosshair never reached the bot ({AngleTo(bot):0.00}° off)");
    }

    /// <summary>
    /// The state just after loading, kept because the tutorial can move on while Load is still
    /// waiting for the bots.
    /// </summary>
    private (int index, string hint, bool shoot) m_FirstHint;

    /// <summary>
    /// Starts a tutorial and hands back its spawner with a function that reads the number of
    /// returns to the menu. A plain int would be copied as 0 here, while the function sees later
    /// increments.
    /// </summary>
    private (EnemySpawner spawner, Func<int> returns) Load(int tutorial)
    {
        int returns = 0;
        Asset<SOEvent>("ReturnToMainMenu").Register(() => returns++);
        // what the menu's tutorial buttons do
        Asset<IntEvent>("SelectedTutorial").value = tutorial;
        var scene = ContentScenes.LoadSceneAsync("Tutorial");
        m_Backend.StepUntil(() => scene.IsDone, "the tutorial scene");
        m_FirstHint = (StepIndex(), Hint(), Find<Button>("AimCanvas/TutorialButtons/ShootButton").sceneObject.activeSelf);
        var spawner = Find<EnemySpawner>("Competitors");
        // Counting the bots is not enough: each must also have a mesh renderer below it, so its
        // model is there before a test acts on it.
        m_Backend.StepUntil(() => spawner.spawnedEnemies.Count == 2
            && spawner.spawnedEnemies.All(b => b.sceneObject.GetComponentInChildren<MeshRenderer>() != null), "the first two bots");
        return (spawner, () => returns);
    }

    /// <summary>
    /// Waits for exactly this step and then compares the hint, so both the order of the steps and
    /// their texts are checked.
    /// </summary>
    private void StepUntil(int index, string hint)
    {
        m_Backend.StepUntil(() => StepIndex() == index, $"step {index} (at {StepIndex()}: {Hint()})");
        Assert.Equal(hint, Hint());
    }

    [Fact]
    public void TheBinocularsTutorialMarksABotThroughTheBinocularsAndEndsInTheMenuWithItsOwnProgress()
    {
        StartBackend();
        var (_, returns) = Load(TutorialSceneSwitch.Binoculars);
        StepUntil(0, "Enemies hide in the field. Tap Binoculars to look for them.");
        Tap("AimCanvas/TutorialButtons/BinocularsButton");
        // the bot ahead of the spawn fills its mark in the binoculars' view
        StepUntil(1, "Hold an enemy in view until its mark fills.");
        StepUntil(2, "Marked! Lower the binoculars and take it out.");
        // One mark raises the spotting count to 1 before any shot has been fired.
        Assert.Equal(1, Asset<Fennick.PlayerStatisticsData>("PlayerStatistics").m_Spottings.value);
        Tap("AimCanvas/TutorialButtons/BinocularsButton");
        Tap("AimCanvas/TutorialButtons/ShootButton");
        StepUntil(3, "Well done! Marked enemies show through cover.");
        m_Backend.StepUntil(() => returns() == 1, "the return to the menu");
        // A finished tutorial stores 2 in its own place, and the other two stay at 0.
        Assert.Equal(new[] { 0, 2, 0 }, Progress().Select(p => p.value));
    }

    [Fact]
    public void TheControlsTutorialAsksForEachControlInTurnAndEndsInTheMenuWithItsOwnProgress()
    {
        StartBackend();
        var (_, returns) = Load(TutorialSceneSwitch.ControlsConfig);
        StepUntil(0, "Drag on the screen to turn the view to the left.");
        var rotation = Find<RotationController>("PlayerRig/MatchCamera");
        // The sign is only a first guess. If the angle grows after a drag the direction is
        // reversed, so the test does not depend on which way a swipe turns the view.
        float step = -120f;
        for (int i = 0; i < 12 && StepIndex() == 0; i++)
        {
            float before = rotation.angles.Y;
            Drag(step);
            // the drag that turns the view to the right tells the way
            if (rotation.angles.Y > before)
                step = -step;
            // More frames give the step time to notice the new angle before the loop looks at the
            // step index again.
            m_Scope.host.StepFrames(30);
        }
        // Turning left lowers the angle, and the step asks for at least 20 degrees. This check
        // comes first, so a failure names the angle reached instead of a step that never came.
        Assert.True(rotation.angles.Y <= -20f, $"the view turned to {rotation.angles.Y:0.0}°");
        StepUntil(1, "Tap Relocate to move to another position.");
        Tap("AimCanvas/TutorialButtons/RelocateButton");
        StepUntil(2, "Tap Aid kit to heal your wounds.");
        Tap("AimCanvas/TutorialButtons/AidKitButton");
        StepUntil(3, "Tap Shoot to fire.");
        Tap("AimCanvas/TutorialButtons/ShootButton");
        StepUntil(4, "Well done! You know your controls.");
        m_Backend.StepUntil(() => returns() == 1, "the return to the menu");
        Assert.Equal(new[] { 0, 0, 2 }, Progress().Select(p => p.value));
    }

    [Fact]
    public void TheFirstTutorialRunsFromItsFirstHintToTheMenuAndItsProgressIsStoredInTheBackend()
    {
        StartBackend();
        Assert.Equal(new[] { 0, 0, 0 }, Progress().Select(p => p.value));
        var (spawner, returns) = Load(TutorialSceneSwitch.FirstBattle);
        var competitors = Find<CompetitorsController>("Competitors");
        // The shoot button is still hidden at the welcome hint and has to appear by the time step
        // 2 asks for a shot.
        Assert.Equal((0, "Welcome to the range, sniper. Two enemies stand in the field ahead.", false), m_FirstHint);
        // the first bot stands ahead of the spawn: in sight once the aim hint has been shown for its delay
        m_Backend.StepUntil(() => StepIndex() == 2, "the shoot hint");
        Assert.Equal("Tap Shoot to fire.", Hint());
        Tap("AimCanvas/TutorialButtons/ShootButton");
        Assert.Equal(3, StepIndex());
        var statistics = Asset<Fennick.PlayerStatisticsData>("PlayerStatistics");
        Assert.Equal(1, statistics.GetKillsCount());

        // The second bot is whichever one still has health. Single fails if the first shot hit
        // nobody or both.
        var second = spawner.spawnedEnemies.Select(b => competitors.GetCompetitor(b.id)!).Single(r => r.m_HealthData.m_CurrentHealth > 0);
        AimAt(second);
        var received = Asset<BoolEvent>("TutorialStatesReceived");
        // Lowered before the winning shot, so that a later true can only be the answer to the
        // write that shot causes.
        received.value = false;
        Tap("AimCanvas/TutorialButtons/ShootButton");
        Assert.Equal(4, StepIndex());
        Assert.Equal("Well done! The first battle is won.", Hint());
        Assert.Equal(2, statistics.GetKillsCount());
        // The channel holds the finished state right after the shot; whether it was also stored is
        // checked further down.
        Assert.Equal(2, Progress()[0].value);
        m_Backend.StepUntil(() => returns() == 1, "the return to the menu");
        Assert.Equal(5, StepIndex());

        // what the backend stored comes back after a restart
        // the backend answers the stored write with the value it keeps
        m_Backend.StepUntil(() => received.value && m_States!.state.states[0] == 2, "the stored progress");
        StopBackend();
        // The events outlive the client, so they are set to 0 here. A 2 after the restart must
        // then have come from the backend.
        foreach (var channel in Progress())
            channel.value = 0;
        StartBackend();
        Assert.Equal(new[] { 2, 0, 0 }, Progress().Select(p => p.value));
    }
}
