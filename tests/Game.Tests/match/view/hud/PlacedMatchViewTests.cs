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
/// The repository's match scene on a stepped frame loop: the kill feed's icon for each kind of hit, and the first-person
/// view falling on death and standing with the respawn.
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
}
