/*
 * Plays the menu as a user would in the loaded MainMenu scene: it presses buttons and the Escape
 * key, steps frames and checks which objects are active. The constructor loads the scene and keeps
 * its root objects, and the helpers find objects by name below those roots. Popups are requested
 * through the shared PopupQueue asset, while the rollback and the deletion steps are triggered
 * through event assets from the same content scope. Since reactions come with later frames, the
 * helpers step the host after each input.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.MenuShell;

/// <summary>The back key, the rollback notice and the deletion steps in the repository's menu scene on a stepped frame loop.</summary>
public sealed class MenuShellSceneTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    private readonly SceneObject[] m_Roots;

    public MenuShellSceneTests()
    {
        Screen.SetSize(1280, 720);
        var scene = ContentScenes.LoadSceneAsync("MainMenu");
        // The load advances with the host's frames, so the result may be read only after these
        // steps; the assertion stops the test here if five were not enough.
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        // The roots are taken once, so a root object created later is not found by the helpers
        // unless it is placed below one of these.
        m_Roots = scene.Result.Scene.GetRootObjects();
    }

    public void Dispose() => m_Scope.Dispose();

    /// <summary>The first object of the path's first name anywhere in the scene, then the rest of the path below it.</summary>
    private SceneObject Find(string path)
    {
        // Only the first slash splits: "DeletePlayerPopup/Window/Step0" is searched as
        // "DeletePlayerPopup" anywhere in the scene, then as "Window/Step0" directly from there.
        var parts = path.Split('/', 2);
        var first = m_Roots.Select(r => Find(r.transform, parts[0])).FirstOrDefault(o => o != null)
            ?? throw new InvalidOperationException($"no object {parts[0]}");
        return parts.Length == 1 ? first : first.transform.Find(parts[1])?.sceneObject ?? throw new InvalidOperationException($"no object {path}");
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and does not look at the active
    /// state, so closed popups are found too. With duplicate names the first in hierarchy order
    /// wins.
    /// </summary>
    private static SceneObject? Find(Transform at, string name)
    {
        if (at.sceneObject.name == name)
            return at.sceneObject;
        foreach (Transform child in at)
        {
            if (Find(child, name) is { } found)
                return found;
        }
        return null;
    }

    private SceneObject Exit => Find("ExitPopup");

    private PopupDataList Queue => m_Scope.Asset<PopupDataList>("PopupQueue");

    private void Escape()
    {
        InputInjection.KeyDown(KeyCode.Escape);
        m_Scope.host.Step();
        InputInjection.KeyUp(KeyCode.Escape);
        m_Scope.host.StepFrames(2);
    }

    private void Click(SceneObject target)
    {
        target.GetComponent<Button>()!.Press();
        m_Scope.host.StepFrames(3);
    }

    /// <summary>
    /// The queued entry has to be on screen before m_Closeable is overridden, hence the two frames
    /// first. The popup must still be active afterwards, or the Escape tests would pass without
    /// having closed anything.
    /// </summary>
    private void ShowPhrasePopup(bool closeable)
    {
        Queue.PushBack(new PopupData("a", EPopupType.Rollback));
        m_Scope.host.StepFrames(2);
        Find("PhrasePopup").GetComponent<PopupPhraseDisplay>()!.Set("m_Closeable", closeable);
        Assert.True(Find("PhrasePopup").activeSelf);
    }

    [Fact]
    public void EscapeTogglesTheExitConfirmationInTheLobbyAndReturnsFromAPanel()
    {
        Assert.False(Exit.activeSelf);
        Escape();
        Assert.True(Exit.activeSelf);
        Escape();
        Assert.False(Exit.activeSelf);

        Click(Find("Settings"));
        Assert.True(Find("SettingsPanel").activeSelf);
        // With a panel open, the same key leads back to the lobby and must not open the exit
        // confirmation as it did above.
        Escape();
        Assert.False(Find("SettingsPanel").activeSelf);
        Assert.True(Find("LobbyPanel").activeSelf);
        Assert.False(Exit.activeSelf);
        Click(Find("ExitPopup/Window/Cancel"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EscapeClosesACloseablePopupAndLeavesTheExitConfirmationAlone(bool closeable, bool stillShown)
    {
        // A closeable popup is gone after Escape and one that is not stays, yet in both cases the
        // key press is used up and the exit confirmation remains closed.
        ShowPhrasePopup(closeable);
        Escape();
        Assert.Equal(stillShown, Find("PhrasePopup").activeSelf);
        Assert.False(Exit.activeSelf);
    }

    [Fact]
    public void EscapeWhileTypingInAFieldOnlyEndsTheTyping()
    {
        var field = new SceneObject("Field", typeof(RectTransform));
        field.transform.SetParent(Find("MainMenuCanvas").transform, false);
        var input = field.AddComponent<InputField>();
        // Gives the new field a frame to start before it is activated, and the next step lets the
        // focus take effect.
        m_Scope.host.Step();
        input.ActivateInputField();
        m_Scope.host.Step();
        Escape();
        Assert.False(input.isFocused);
        Assert.False(Exit.activeSelf);
        // Clears the selection and lets a frame pass, so the second Escape no longer belongs to
        // the field and reaches the menu.
        EventSystem.current.SetSelectedObject(null);
        m_Scope.host.Step();
        Escape();
        Assert.True(Exit.activeSelf);
    }

    [Fact]
    public void ARollbackEmptiesTheQueueAndShowsOnlyItsNoticeInTheNextFrame()
    {
        // One popup is on screen, three more wait and the settings panel is open, so the rollback
        // has something to clear in each of these places.
        ShowPhrasePopup(closeable: true);
        Queue.PushBack(new PopupData("b", EPopupType.Info));
        Queue.PushBack(new PopupData("c", EPopupType.Reward));
        Queue.PushBack(new PopupData("d", EPopupType.Info));
        Click(Find("Settings"));

        m_Scope.Asset<BoolEvent>("ShowRollbackPopup").value = true;

        // No frame has been stepped since the flag was set, so the queue is emptied and refilled,
        // and the lobby shown, within the assignment itself.
        Assert.Single(Queue.data);
        Assert.Equal(EPopupType.Rollback, Queue.PeekFront()!.popupType);
        Assert.Equal("", Queue.PeekFront()!.id);
        Assert.True(Find("LobbyPanel").activeSelf);
        m_Scope.host.Step();
        Assert.True(Queue.isEmpty);
        Assert.True(Find("PhrasePopup").activeSelf);
        // The same popup object was already showing entry "a", so being active proves nothing; the
        // changed id shows that the notice replaced it.
        Assert.Equal("", Find("PhrasePopup").GetComponent<PopupDisplay>()!.data!.id);
        Assert.Equal("Your last action was undone", Find("PhrasePopup/Window/Message").GetComponent<Text>()!.text);
    }

    [Fact]
    public void TheDeletionPopupStartsAtItsFirstStepEachTimeAndStopsAtItsLast()
    {
        Click(Find("Settings"));
        // The second round is the real check: the first one leaves the popup at Step1, and
        // reopening it must show Step0 again.
        for (int opening = 0; opening < 2; opening++)
        {
            Click(Find("DeleteAccount"));
            var popup = Find("DeletePlayerPopup");
            Assert.True(popup.activeSelf);
            Assert.True(Find("DeletePlayerPopup/Window/Step0").activeSelf);
            Assert.False(Find("DeletePlayerPopup/Window/Step1").activeSelf);
            Click(Find("DeletePlayerPopup/Window/Step0/Continue"));
            Assert.False(Find("DeletePlayerPopup/Window/Step0").activeSelf);
            Assert.True(Find("DeletePlayerPopup/Window/Step1").activeSelf);
            // a stray advance at the last step keeps it shown
            m_Scope.Asset<SOEvent>("DeletePlayerNextStep").Raise();
            Assert.Equal(1, popup.GetComponent<DeletePlayerDisplay>()!.state);
            Assert.True(Find("DeletePlayerPopup/Window/Step1").activeSelf);
            Click(Find("DeletePlayerPopup/Window/Step1/Cancel"));
            Assert.False(popup.activeSelf);
            m_Scope.host.StepSeconds(1.1f);
        }
    }
}
