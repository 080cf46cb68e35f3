using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

/// <summary>The repository's menu on a stepped frame loop: a picked location whose content is not on the device shows its pack's download view.</summary>
public sealed class LocationPackViewTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    private readonly SceneObject[] m_Roots;

    public LocationPackViewTests()
    {
        FixedClock.Install(1_000_000);
        Screen.SetSize(1280, 720);
        var scene = ContentScenes.LoadSceneAsync("MainMenu");
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        m_Roots = scene.Result.Scene.GetRootObjects();
    }

    public void Dispose()
    {
        m_Scope.Dispose();
        Fennick.Utils.Time.ClearClockSourceForTests();
    }

    private SceneObject View => m_Roots.Select(r => Game.Tests.UI.UiKit.FindBelow(r.transform, "PackDownload")).First(o => o != null)!;

    private T In<T>(string path) where T : SceneComponent => View.transform.Find(path)!.sceneObject.GetComponent<T>()!;

    private void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 200 && !done(); i++)
            m_Scope.host.Step();
        Assert.True(done());
    }

    [Fact]
    public void PickingTheUnlockedDunesShowsItsPackWhichDownloadsFromItsButtonAndMarksTheLocationDownloaded()
    {
        var processed = m_Scope.Asset<BoolEvent>("BundlesInitiallyProcessed");
        var downloaded = m_Scope.Asset<BoolEvent>("DunesDownloaded");
        m_Scope.Asset<BoolEvent>("ReceivedPlayerData").value = true;
        // while Dunes is locked there is nothing to look at: the pass ends at once and the saved location may be restored
        StepUntil(() => processed.value);
        Assert.False(View.activeSelf);

        m_Scope.Asset<BoolEvent>("DunesUnlocked").value = true;
        StepUntil(() => m_Scope.Asset<AssetDownloadInfo>("DunesPack").m_CanDownload);
        Assert.False(downloaded.value);

        m_Scope.Asset<CustomConfigAssetEvent>("PendingLocation").value = m_Scope.Asset<LocationType>("Dunes");
        m_Scope.host.Step();
        Assert.True(View.activeInHierarchy);
        Assert.NotEqual(string.Empty, In<Text>("Size").text);
        Assert.True(In<Button>("DownloadButton").sceneObject.activeSelf);

        In<Button>("DownloadButton").Press();
        StepUntil(() => downloaded.value);
        StepUntil(() => View.transform.Find("Completed")!.sceneObject.activeSelf);
        Assert.False(In<Button>("DownloadButton").sceneObject.activeSelf);

        // a downloaded location asks for nothing more: the view closes and stays closed when it is picked again
        In<Button>("CloseButton").Press();
        m_Scope.Asset<CustomConfigAssetEvent>("PendingLocation").value = m_Scope.Asset<LocationType>("Farmland");
        m_Scope.Asset<CustomConfigAssetEvent>("PendingLocation").value = m_Scope.Asset<LocationType>("Dunes");
        m_Scope.host.Step();
        Assert.False(View.activeSelf);
    }
}
