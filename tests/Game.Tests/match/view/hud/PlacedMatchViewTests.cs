using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.UI.PlayerControl;
using Game.Tests.Data;

namespace Game.Tests.Match.View.Hud;

/// <summary>
/// The repository's match scene on a stepped frame loop: the kill feed's icon for each kind of hit, the first-person
/// view falling on death and standing with the respawn, the scoreboard button with the cover panel, the scope's zoom
/// slider, and Shoot and Reload in the layout editor.
/// </summary>
public sealed class PlacedMatchViewTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    private readonly SceneObject[] m_Roots;

    public PlacedMatchViewTests()
    {
        Screen.SetSize(1280, 720);
        // sprite entries of the catalogue load as the desktop loads them
        Sprite.RegisterContentProvider();
        var scene = ContentScenes.LoadSceneAsync("Farmland");
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        m_Roots = scene.Result.Scene.GetRootObjects();
    }

    public void Dispose() => m_Scope.Dispose();

    private Transform Root(string name) => m_Roots.Single(o => o.name == name).transform;

    private T Asset<T>(string name) where T : ConfigAsset => m_Scope.Asset<T>(name);

    private SceneObject Object(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? Root(path).sceneObject : Root(path[..slash]).Find(path[(slash + 1)..])!.sceneObject;
    }

    private static Vector2 Middle(SceneObject target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)target.transform).GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        return new Vector2(middle.X, middle.Y);
    }

    /// <summary>A touch on the control's middle through the event system, as a finger would give it.</summary>
    private void Tap(string path)
    {
        var at = Middle(Object(path));
        InputInjection.TouchDown(0, at);
        m_Scope.host.StepFrames(1);
        InputInjection.TouchUp(0);
        m_Scope.host.StepFrames(2);
    }

    /// <summary>A touch pressed on the control, moved by the offset in a few steps and lifted.</summary>
    private void Drag(string path, Vector2 by)
    {
        var at = Middle(Object(path));
        InputInjection.TouchDown(0, at);
        m_Scope.host.StepFrames(1);
        for (int i = 1; i <= 4; i++)
        {
            InputInjection.TouchMove(0, at + by * i / 4f);
            m_Scope.host.StepFrames(1);
        }
        InputInjection.TouchUp(0);
        m_Scope.host.StepFrames(2);
    }

    private (bool Combat, bool Cover, bool Scoreboard) Panels() =>
        (Asset<SOEvents.BoolEvent>("MainHudShown").value, Object("HudPanels/CoverView").activeSelf, Object("HudPanels/Scoreboard").activeSelf);

    [Theory]
    [InlineData(ScoreMaskUtils.MaskOffsets.HeadshotKill, "Icons/Feed/HeadshotKill")]
    [InlineData(ScoreMaskUtils.MaskOffsets.BodyshotKill, "Icons/Feed/BodyshotKill")]
    [InlineData(ScoreMaskUtils.MaskOffsets.Headshots, "Icons/Feed/Headshot")]
    [InlineData(ScoreMaskUtils.MaskOffsets.Bodyshots, "Icons/Feed/Bodyshot")]
    // a spotting has no icon of its own: its line shows none rather than a plain block
    [InlineData(ScoreMaskUtils.MaskOffsets.Spottings, null)]
    public void AFeedLineShowsTheIconOfItsKindOfHit(ScoreMaskUtils.MaskOffsets kind, string? key)
    {
        var feed = Root("ActionCanvas").Find("KillFeed")!;
        ContentHandle<Sprite>? expected = key == null ? null : ContentKeys.LoadAssetAsync<Sprite>(key);
        m_Scope.host.StepFrames(3);

        feed.sceneObject.GetComponent<NotificationAnimator>()!.AddNotificationToQueue("Bot 1", "Bot 2", 1L << (int)kind, default, default);
        m_Scope.host.StepSeconds(1f);

        var icon = feed.Find("Line0/Icon")!.sceneObject.GetComponent<Image>()!;
        Assert.Equal(key != null, icon.enabled);
        if (expected is { } loaded)
            Assert.NotNull(loaded.Result);
        Assert.Same(expected?.Result, icon.sprite);
    }

    [Fact]
    public void TheViewFallsOnDeathWithoutItsArmsAndStandsAgainWithTheRespawn()
    {
        var camera = Root("PlayerRig").Find("MatchCamera")!;
        var arms = camera.Find("Arms")!.sceneObject;
        float Pitch() => EngineMath.QuaternionToEuler(camera.rotation).X;
        Asset<SOEvents.BoolEvent>("MatchInProgress").value = true;
        Asset<SOEvents.BoolEvent>("PlayerRespawning").value = false;
        m_Scope.host.StepFrames(3);
        Assert.Equal(0f, Pitch(), 1);

        Asset<SOEvents.BoolEvent>("PlayerRespawning").value = true;
        m_Scope.host.StepSeconds(1.5f);
        Assert.Equal(270f, Pitch(), 1);
        Assert.False(arms.activeSelf);

        Asset<SOEvents.BoolEvent>("PlayerRespawning").value = false;
        Asset<SpawnEvent>("LocalSpawn").value = new Spawn { m_Position = new Vector3(-8, 0, -2), m_Posture = Asset<CharacterPosture>("StandingPosture") };
        Asset<Vector3Event>("LocalCameraRotation").value = Vector3.Zero;
        m_Scope.host.StepFrames(3);
        Assert.True(arms.activeSelf);
        Assert.Equal(0f, Pitch(), 1);
    }

    [Fact]
    public void TheScoreboardButtonTogglesTheScoreboardAndInCoverGoesBackToTheCoverPanel()
    {
        Asset<SOEvents.BoolEvent>("MatchInProgress").value = true;
        m_Scope.host.StepFrames(3);
        Assert.Equal((true, false, false), Panels());
        Assert.True(Object("HudPanels/StatisticsButton").GetComponent<MultiImageButton>()!.interactable);

        Tap("HudPanels/StatisticsButton");
        Assert.Equal((false, false, true), Panels());
        Assert.True(Asset<SOEvents.BoolEvent>("StatisticsActive").value);
        Tap("HudPanels/StatisticsButton");
        Assert.Equal((true, false, false), Panels());
        Assert.False(Asset<SOEvents.BoolEvent>("StatisticsActive").value);

        // in cover the button opens the scoreboard and goes back to the cover panel, not to the combat one
        Tap("AimCanvas/CoverButton");
        Assert.True(Asset<SOEvents.BoolEvent>("PlayerInCover").value);
        Assert.Equal((false, true, false), Panels());
        Assert.False(Object("AimCanvas/AimButtons").activeSelf);
        Tap("HudPanels/StatisticsButton");
        Assert.Equal((false, false, true), Panels());
        Tap("HudPanels/StatisticsButton");
        Assert.Equal((false, true, false), Panels());

        // leaving cover with the scoreboard open shows the combat panel and its aim buttons again
        Tap("HudPanels/StatisticsButton");
        Tap("AimCanvas/CoverButton");
        Assert.False(Asset<SOEvents.BoolEvent>("PlayerInCover").value);
        Assert.Equal((true, false, false), Panels());
        Assert.True(Object("AimCanvas/AimButtons").activeSelf);
        Assert.False(Asset<SOEvents.BoolEvent>("StatisticsActive").value);

        // the back key opens it too; the end screen closes it
        Asset<SOEvents.SOEvent>("OpenStatistics").Raise();
        Assert.Equal((false, false, true), Panels());
        Asset<GameEvent>("MatchEndShown").Raise();
        Assert.Equal((true, false, false), Panels());
    }

    [Fact]
    public void TheScopesZoomSliderSpansItsOpticsStepsAndTheViewFollowsIt()
    {
        var slider = Object("AimCanvas/ZoomSlider");
        var custom = slider.GetComponent<Fennick.UI.Elements.CustomSlider>()!;
        float Fov() => Asset<Fennick.Configs.DataTypes.Events.FloatEvent>("ZoomTargetFov").value;
        float Step() => Asset<SOEvents.FloatEvent>("MatchInputZoom").value;
        using var log = Log.Capture();
        Asset<SOEvents.FloatEvent>("ScopeStepCount").value = 4;
        m_Scope.host.StepFrames(3);
        Assert.False(slider.activeSelf);

        // the scope opens at its strongest zoom, the top of the range: from its minimum step to twice the step count above it
        Asset<ToggleEvent>("ScopeActive").value = true;
        m_Scope.host.StepFrames(3);
        Assert.True(slider.activeInHierarchy);
        Assert.Equal((1f, 9f, 9f), (custom.minValue, custom.maxValue, Step()));
        Assert.Equal(Asset<FovSettings>("ScopeZoom").GetMaxFov(), Fov());

        Drag("AimCanvas/ZoomSlider/Handle", new Vector2(0, -400));
        Assert.Equal(1f, Step());
        Assert.Equal(Asset<FovSettings>("ScopeZoom").GetMinFov(), Fov(), 0.01f);
        Drag("AimCanvas/ZoomSlider/Handle", new Vector2(0, 150));
        Assert.Equal(5f, Step());
        float middle = Fov();
        Assert.InRange(middle, Asset<FovSettings>("ScopeZoom").GetMaxFov() + 1f, Asset<FovSettings>("ScopeZoom").GetMinFov() - 1f);

        // lowered and raised again, the scope comes back at the step it was left with
        Asset<ToggleEvent>("ScopeActive").value = false;
        m_Scope.host.StepFrames(2);
        Assert.False(slider.activeSelf);
        Asset<ToggleEvent>("ScopeActive").value = true;
        m_Scope.host.StepFrames(2);
        Assert.Equal((5f, middle), (Step(), Fov()));

        // optics with fewer steps narrow the range
        Asset<SOEvents.FloatEvent>("ScopeStepCount").value = 1;
        Assert.Equal((1f, 3f, 3f), (custom.minValue, custom.maxValue, Step()));
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Error);
    }

    [Fact]
    public void ShootAndReloadMoveInTheLayoutEditorAndALayoutStoredBeforeThemStillLoads()
    {
        m_Scope.host.StepFrames(3);
        // a layout saved by an earlier version: only the relocation and aid-kit buttons were movable then
        StoredSettings.SetString("moveable_buttonRelocateButtonDefault", "0.5|0.5|0");
        StoredSettings.SetString("moveable_buttonAidKitMainButtonDefault", "0.25|0.75|1");
        Asset<SOEvents.BoolEvent>("UsesCustomLayout").value = true;
        Asset<SOEvents.BoolEvent>("MatchSafeAreaInitialized").value = true;
        m_Scope.host.StepFrames(2);
        // within a pixel: defaults are fractions of the safe area
        Vector2 At(string path) => new(MathF.Round(Object(path).transform.position.X), MathF.Round(Object(path).transform.position.Y));
        Assert.Equal(new Vector2(640, 360), At("ActionCanvas/Actions/Relocate"));
        Assert.Equal(new Vector2(320, 540), At("ActionCanvas/Actions/AidKit0"));
        // the buttons that were not movable then take their defaults: their old corner places
        Assert.Equal(new Vector2(1175, 155), At("HudCanvas/Actions/Shoot"));
        Assert.Equal(new Vector2(1175, 65), At("HudCanvas/Actions/Reload"));

        int reloads = 0;
        GameEvent.ValueChangedDelegate counted = () => reloads++;
        Asset<GameEvent>("WeaponRequestReload").RegisterListener(counted);
        try
        {
            Asset<SOEvents.BoolEvent>("LayoutEditing").value = true;
            Drag("HudCanvas/Actions/Shoot", new Vector2(-300, 200));
            Drag("HudCanvas/Actions/Reload", new Vector2(-500, 100));
            // moving them neither shoots nor reloads
            Assert.False(Asset<SOEvents.BoolEvent>("WeaponShooting").value);
            Assert.Equal(0, reloads);
            Assert.Equal(new Vector2(875, 355), At("HudCanvas/Actions/Shoot"));
            Asset<SOEvents.BoolEvent>("LayoutEditing").value = false;
            Object("ActionCanvas").GetComponent<Fennick.UI.Elements.MoveableButtonManager>()!.Save();

            Object("HudCanvas/Actions/Shoot").transform.position = Vector3.Zero;
            Asset<SOEvents.BoolEvent>("MatchSafeAreaInitialized").value = true;
            Assert.Equal(new Vector2(875, 355), At("HudCanvas/Actions/Shoot"));
            Assert.Equal(new Vector2(675, 165), At("HudCanvas/Actions/Reload"));
            Assert.Equal(new Vector2(640, 360), At("ActionCanvas/Actions/Relocate"));

            // out of the editor Reload reloads again on a tap (with a cartridge spent)
            Asset<AmmoEvent>("HudAmmo").value = 2;
            m_Scope.host.StepFrames(2);
            Tap("HudCanvas/Actions/Reload");
            Assert.Equal(1, reloads);
        }
        finally
        {
            Asset<GameEvent>("WeaponRequestReload").UnregisterListener(counted);
        }
    }
}
