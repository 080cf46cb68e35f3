using Engine;
using Engine.Content;
using SOEvents;

namespace Desktop.Tests.UI;

/// <summary>
/// A new account on the real desktop: its training battles are still to come until the player opens the first
/// tutorial from the lobby; leaving it at once (the skip) counts, and Play then asks matchmaking for an ordinary map.
/// </summary>
public sealed class TrainingFromTutorialTests : IDisposable
{
    private const string TutorialButton = "MainMenuCanvas/LobbyButtons/TutorialButton";
    private const string Leave = "AimCanvas/TutorialButtons/LeaveButton";
    private const string Play = "MainMenuCanvas/TopBar/Play";

    private readonly string m_Folder = Directory.CreateTempSubdirectory("fennick-training-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Folder, recursive: true); } catch (IOException) { }
    }

    private static T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    private static bool Trained() => Asset<BoolEvent>("TrainingBattlesCompleted").value && Asset<BoolEvent>("Training2BattlesCompleted").value;

    private static bool In(string scene) => SceneManager.activeScene.name == scene;

    [Fact]
    public void LeavingTheFirstTutorialMarksTheTrainingDoneSoPlayAsksForAnOrdinaryMap()
    {
        bool trainedBefore = true, trainedAfter = false;
        int progress = -1;
        string? map = null;
        var (_, unfinished) = new MenuDriver()
            .Until("the lobby with the account's tutorial progress read", () => In("MainMenu") && MenuDriver.Find(TutorialButton) != null
                && Asset<BoolEvent>("TutorialStatesReceived").value)
            .Do("the new account's training", () => trainedBefore = Trained())
            .Click(TutorialButton)
            .Until("the tutorial started", () => In("Tutorial") && Asset<IntEvent>("TutorialFirstBattleState").value == 1)
            .Click(Leave)
            // Play takes presses once the match setup, which the training flags belong to as well, is made
            .Until("the lobby again", () => In("MainMenu") && MenuDriver.Find(Play)?.GetComponent<Engine.UI.Button>() is { interactable: true })
            .Do("the training after the tutorial", () =>
            {
                trainedAfter = Trained();
                progress = Asset<IntEvent>("TutorialFirstBattleState").value;
            })
            .Click(Play)
            .Until("the map matchmaking asks for", () => Asset<StringEvent>("MatchServerScene").value is { Length: > 0 })
            .Do("read the map", () => map = Asset<StringEvent>("MatchServerScene").value)
            .Run(m_Folder, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.False(trainedBefore, "a new account starts with its training battles done");
        Assert.Equal(1, progress);
        Assert.True(trainedAfter, "leaving the first tutorial leaves the training battles to do");
        Assert.Matches("^Farmland_(Easy|Normal|Hard)$", map);
    }
}
