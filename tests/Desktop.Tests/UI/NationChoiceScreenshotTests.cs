using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// A level-up that grants a nation on the real desktop: the sample player granted the experience up to the nation's
/// rank claims the level-ups' popups by mouse, the nation popup's claim opens the nation choice with a character per
/// nation to choose, and confirming the first one stores the nation and brings a third character into the lobby.
/// </summary>
public sealed class NationChoiceScreenshotTests : SeededMenuFolder
{
    private const string Choice = "NationChoice(Clone)/Panel";
    private static readonly string[] s_Popups = ["LevelUpPopup", "GearPopup", "NationUnlockPopup"];

    public NationChoiceScreenshotTests() : base("fennick-nation-choice-") { }

    private static bool ChoiceShown() =>  MenuDriver.Find(Choice + "/Entries/Entry0/Model") is { } model && model.transform.childCount > 0;

    /// <summary>The claim of the popup that is shown now, once it has faded in.</summary>
    private static SceneObject? NextClaim()
    {
        foreach (var popup in s_Popups)
        {
            if (PopupScreens.FadedIn(popup))
                return MenuDriver.Find($"PopupCanvas/{popup}/Window/Claim") ?? MenuDriver.Find($"PopupCanvas/{popup}/Window/Close");
        }
        return null;
    }

    [Fact]
    public void TheNationPopupsClaimOpensTheChoiceAndConfirmingAddsTheNationsCharacterToTheLobby()
    {
        // the sample player (rank 4, 6400 experience) gets the 21000 of rank 7, whose level grants a nation
        var (granted, _, grantErrors) = PopupScreens.Backend(m_Folder, "grant", "--account", Platform.GameServices.current.userId, "--xp", "14600");
        Assert.True(granted == 0, grantErrors);
        int offered = 0;
        string? chosen = null;
        bool thirdBefore = true, rolledBack = false;
        var (image, unfinished) = new MenuDriver()
            .Until("the lobby's two characters", () => MenuDriver.Find("Slot1/TouchArea") != null)
            .Do("read the lobby", () => thirdBefore = MenuDriver.Find("Slot2/TouchArea") != null)
            .ClickUntil("the level-ups' popups claimed up to the nation choice", ChoiceShown, NextClaim)
            .Do("count the nations offered", () => offered = Enumerable.Range(0, 4).Count(i => MenuDriver.Find($"{Choice}/Entries/Entry{i}") != null))
            .Click(Choice + "/Entries/Entry0")
            .Until("the first nation chosen", () => ContentSystem.assets.Find<SOEvents.StringEvent>("ChosenNation")?.value is { Length: > 0 })
            .Do("read the choice", () => chosen = ContentSystem.assets.Find<SOEvents.StringEvent>("ChosenNation")!.value)
            .Click(Choice + "/Confirm")
            .Until("the choice closed and a third character in the lobby", () => MenuDriver.Find(Choice) == null && MenuDriver.Find("Slot2/TouchArea") != null)
            // the backend answers on its own thread: its stored document is read now and then
            .Until("the choice stored", () => Time.frameCount % 15 == 0 && Stored()["nations"]!["unlocks"]![chosen!]?.Value<int>("pst") == 2)
            .Do("read the rollback notice", () => rolledBack = ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")?.value == true)
            .Run(m_Folder);

        Assert.Null(unfinished);
        Assert.False(thirdBefore);
        Assert.True(offered > 0);
        Assert.False(rolledBack);
        var nations = Stored()["nations"]!;
        Assert.Equal(2, nations["unlocks"]![chosen!]!.Value<int>("pst"));
        Assert.Equal(chosen, nations["unlockOrder"]!.Values<string>().Last());
        Assert.Equal(3, nations["unlockOrder"]!.Count());
    }
}
