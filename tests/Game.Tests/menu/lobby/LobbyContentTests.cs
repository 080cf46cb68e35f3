/*
 * Loads the repository's main menu under a fixed clock and a hand-stepped host, then reads the
 * resulting scene objects to check what the lobby shows. MenuScene prepares the shared assets,
 * loads the scene and hands back the scope, which the calling test disposes. Find and Models then
 * look objects up by name in the live scene. The remaining tests load the menu themselves to watch
 * when Play becomes pressable, or alter a temporary copy of the content and expect
 * MenuContentReads to report it.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.MainMenu;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

/// <summary>The repository's lobby in the menu scene on a stepped frame loop, and the checks of its design data.</summary>
public sealed class LobbyContentTests
{
    // Farmland: 180 s of day, then 120 s of night
    private const long FarmlandNight = 1_700_000_100_000 - 1_700_000_100_000 % 300_000 + 200_000;

    /// <summary>
    /// Nations fill the slots by position: the first lands in CharacterSlot0 (Main), the second in
    /// CharacterSlot1 (Bot), while the third slot is set to None. All values are assigned before
    /// the scene loads, so its components start with them in place.
    /// </summary>
    private static GameContentScope MenuScene(params string[] nations)
    {
        var scope = new GameContentScope("repository", root: ContentRoot.Find());
        // The constant rounds down to a multiple of the 300 s cycle and adds 200 s, which is 20 s
        // past the end of the 180 s day.
        FixedClock.Install(FarmlandNight);
        Screen.SetSize(1280, 720);
        var states = new[] { "MainCharacterState", "BotCharacterState", "NoneCharacterState" };
        for (int i = 0; i < states.Length; i++)
            scope.Asset<CharacterSelectionStateEvent>($"CharacterSlot{i}").value = scope.Asset<CharacterSelectionState>(states[i]);
        scope.Asset<CustomConfigAssetEvent>("SelectedLocation").value = scope.Asset<LocationType>("Farmland");
        scope.Asset<StringContainer>("UnlockedNations").m_Data = nations;
        scope.Asset<StringEvent>("EquippedCamo").value = "camo_forest";
        var scene = ContentScenes.LoadSceneAsync("MainMenu");
        scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        // the card's fade takes 1.5 s
        scope.host.StepSeconds(2f);
        return scope;
    }

    /// <summary>
    /// A missing object throws here with its name instead of surfacing later as a null reference.
    /// </summary>
    private static SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>
    /// Only direct children are listed, in sibling order, so an empty array means the layer holds
    /// no model.
    /// </summary>
    private static string[] Models(string layer) => Find(layer).transform.children.Select(c => c.sceneObject.name).ToArray();

    /// <summary>
    /// Steps one frame at a time, up to 60, because the moment Play first becomes pressable is what
    /// matters: a LocationSwitcher must already exist in that same frame.
    /// </summary>
    [Fact]
    public void PlayTakesPressesOnlyOnceTheMatchSetupThatCarriesThemOutIsMade()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Screen.SetSize(1280, 720);
        ContentScenes.LoadSceneAsync("MainMenu");
        int firstPressable = -1;
        for (int frame = 0; frame < 60 && firstPressable < 0; frame++)
        {
            scope.host.Step();
            if (SceneObject.Find("MainMenuCanvas")?.transform.Find("TopBar/Play")?.GetComponent<Engine.UI.Button>() is not { } play
                || !play.sceneObject.activeInHierarchy || !play.interactable)
                continue;
            firstPressable = frame;
            // a press that no setup hears would be lost without a word
            Assert.True(SceneObject.FindObjectOfType<Fennick.Location.LocationSwitcher>() != null, $"Play takes presses at frame {frame} before the match setup is made");
        }

        // The bound rejects -1, meaning no pressable frame was found, and also 0, so Play must
        // still be closed after the first step.
        Assert.True(firstPressable > 0, "Play never took presses");
        // Removing the setup must close Play again within a single step, so its interactable state
        // follows the setup's presence and isn't set just once.
        SceneObject.Destroy(SceneObject.Find("MatchSetup(Clone)")!);
        scope.host.Step();
        Assert.False(SceneObject.Find("MainMenuCanvas")!.transform.Find("TopBar/Play")!.GetComponent<Engine.UI.Button>()!.interactable);
    }

    [Fact]
    public void TheLobbyShowsOneCharacterPerUnlockedNationInItsStatesLayerAndNightTint()
    {
        using var scope = MenuScene("USA", "USSR");

        Assert.Equal(new[] { "Starter_USA(Clone)" }, Models("MainLayer"));
        Assert.Equal(new[] { "Starter_USSR(Clone)" }, Models("BotLayer"));
        Assert.Empty(Models("NoneLayer"));
        // Only the Bot slot offers its touch area; the Main slot and the empty None slot keep
        // theirs off.
        Assert.False(Find("Slot2").transform.Find("TouchArea")!.sceneObject.activeSelf);
        Assert.False(Find("Slot0").transform.Find("TouchArea")!.sceneObject.activeSelf);
        Assert.True(Find("Slot1").transform.Find("TouchArea")!.sceneObject.activeSelf);

        var settings = scope.Asset<CharacterSelectionSettings>("LobbyCharacterSelection");
        var main = Find("MainLayer").transform.GetChild(0).sceneObject;
        Assert.Equal(LocationType.EDaylight.Night, scope.Asset<LocationType>("Farmland").m_Daylight.value);
        // Entry 1 of m_Colors is the one expected at night, which the daylight assertion just
        // above establishes first.
        Assert.Equal(settings.GetData(scope.Asset<CharacterSelectionState>("MainCharacterState"))!.m_Colors[1], main.GetComponent<SkeletonGraphic>()!.color);
        // dressed in the sample camouflage's skin and cloak
        Assert.Equal("FOREST", main.GetComponent<SkeletonGraphic>()!.skeleton!.skin!.name);
        Assert.Equal("CAMO", main.GetComponent<SkeletonGraphic>()!.animationState!.GetCurrent(5)!.animation.name);
        Assert.Equal((0f, 1f), (Find("DayLook").GetComponent<Engine.UI.CanvasGroup>()!.alpha, Find("NightLook").GetComponent<Engine.UI.CanvasGroup>()!.alpha));
    }

    /// <summary>
    /// The nation's name goes into the key unchanged after "Starter_", so an unknown one fails the
    /// lookup, logs the key and leaves its layer empty while the other slot still gets its model.
    /// Capture starts before the scene loads, since the message is logged during loading.
    /// </summary>
    [Fact]
    public void ANationTheCatalogueLacksIsANotFoundKeyAndNoModel()
    {
        using var log = Log.Capture();
        using var scope = MenuScene("USA", "../../etc/passwd");

        Assert.Equal(new[] { "Starter_USA(Clone)" }, Models("MainLayer"));
        Assert.Empty(Models("BotLayer"));
        Assert.True(log.Contains("No content found for key \"Starter_../../etc/passwd\""), string.Join(Environment.NewLine, log.Lines.Select(l => l.message)));
    }

    /// <summary>
    /// The field number is a position in the asset's value array: 1 and 2 are the day and night
    /// durations for the timings, and the camouflage type and strength for the look. Both look
    /// values lie one step outside their allowed range.
    /// </summary>
    [Theory]
    [InlineData("FarmlandTimings", 1, 0, "Farmland LocationTimingFields.DayDuration + LocationTimingFields.NightDuration: expected a positive period, found 0")]
    [InlineData("camo_forest_look", 2, 3, "camo_forest CharacterAnimationFields.CamoStrength: expected an int from 0 to 2, found 3")]
    [InlineData("camo_forest_look", 1, -1, "camo_forest CharacterAnimationFields.CamoType: expected an int from 0 to 4, found -1")]
    public void TheContentCheckRefusesAPeriodOfNoLengthAndACamouflageOutsideTheTables(string asset, int field, long value, string expected)
    {
        var temp = Path.Combine(Path.GetTempPath(), "fennick-lobby-reads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var copy = Menu.Content.ContentCopy.Of(temp);
            var path = Path.Combine(copy, "assets", "menu", "lobby.json");
            var all = JArray.Parse(File.ReadAllText(path));
            var data = (JArray)all.First(a => (string?)a["name"] == asset)["m_Data"]![0]!["m_Data"]!;
            data[field]!["m_Value"] = value;
            // The night duration follows the day duration and must be zeroed too, because the
            // check is on their sum and one positive part would still give a valid period.
            if (asset == "FarmlandTimings")
                data[field + 1]!["m_Value"] = value;
            File.WriteAllText(path, all.ToString());
            // Declared inside the try block, the scope is disposed before the finally block
            // deletes the directory it reads from. Check takes the static ContentSystem.assets, so
            // the scope has to be open by then.
            using var scope = new GameContentScope("broken", root: copy);
            Assert.Equal(new[] { expected }, MenuContentReads.Check(ContentSystem.assets));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }
}
