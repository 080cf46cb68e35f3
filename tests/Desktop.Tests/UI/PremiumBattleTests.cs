/*
 * Plays one battle through a per-frame script and compares what the end screen shows with what the
 * backend stored. The script is a state machine over Step: its case guards do the clicking or
 * waiting, and the step advances at most once per frame. The stored account is read when the
 * binoculars are clicked and again after the return to the menu, so the difference between the two
 * is what the battle credited. Numbers read from the screen stay in captured locals until the run
 * has ended, and the assertions follow.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// A short bot match from the menu with the premium subscription running, in which the player spots with the
/// binoculars by mouse: the end screen shows the premium line with the battle's gold and experience collected once
/// more, and the backend credits the battle twice, by its own rule.
/// </summary>
public sealed class PremiumBattleTests : SeededMenuFolder
{
    private enum Step { Menu, Clicked, Raised, Results, Back }

    public PremiumBattleTests() : base("fennick-premium-battle-") { }

    /// <summary>
    /// Null while the button is missing or inactive, which makes the script try again on the next
    /// frame.
    /// </summary>
    private static (int X, int Y)? Binoculars() =>
        SceneObject.Find("AimCanvas")?.transform.Find("AimButtons/Binoculars/BinocularsButton") is { } button && button.sceneObject.activeInHierarchy
            ? MatchFromMenuTests.Centre("BinocularsButton")
            : null;

    /// <summary>
    /// A missing text becomes "" and makes the parse throw; digit grouping is not accepted either,
    /// so the screen has to show plain digits.
    /// </summary>
    private static long Number(string name) =>
        long.Parse(MenuDriver.TextOf(name) ?? "", System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheEndScreenShowsThePremiumBonusAndTheBackendCreditsTheBattleOnceMore()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        // The expiry is in Unix milliseconds, 3,600,000 ahead, so the subscription outlasts the
        // run by up to an hour.
        PatchStored("{\"storeSpec\": {\"sub\": {\"101\": {\"expire\": " + (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3_600_000) + ", \"on\": false}}}}");
        string rules = Path.Combine(m_Folder, "rules.json");
        File.WriteAllText(rules, """{ "duration": 14, "botHitChance": 0, "botReactionSeconds": 30, "markingDuration": 2, "seed": 5 }""");
        string shot = Path.Combine(m_Folder, "premium-end.png");
        JObject? before = null;
        long gold = -1, xp = -1, premiumGold = -1, premiumXp = -1;
        var step = Step.Menu;
        var match = new LiveMatch();
        MatchRunFolder.Enter(m_Folder, rules);
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Clicked;
                    break;
                // The guard itself clicks, so it is evaluated only in this step. It offers no
                // target until the battle scene is active and the first spawn has arrived.
                case Step.Clicked when match.Click(static () => SceneManager.activeScene.name == "Farmland"
                                                               && ContentSystem.assets.Find<SOEvents.BoolEvent>("FirstSpawnReceived")?.value == true
                                                           ? Binoculars()
                                                           : null):
                    // what the menu itself credited at sign-in is in it already
                    before = Stored();
                    step = Step.Raised;
                    break;
                case Step.Raised when LiveMatch.ResultsShown():
                    gold = Number("EndScreen/Panel/Gold/Total/Value");
                    xp = Number("EndScreen/Panel/Experience/Total/Value");
                    // Without a premium line both numbers stay -1, which cannot equal the
                    // experience asserted to be above zero.
                    if (MenuDriver.Find("EndScreen/Panel/PremiumBonus") != null)
                    {
                        premiumGold = Number("EndScreen/Panel/PremiumBonus/Gold");
                        premiumXp = Number("EndScreen/Panel/PremiumBonus/Xp");
                    }
                    DesktopApp.screenshotNow = shot;
                    step = Step.Results;
                    break;
                // The stored account is compared only after the menu is back with its Play button
                // active.
                case Step.Results when SceneManager.activeScene.name == "MainMenu" && SceneObject.Find("Play") is { activeInHierarchy: true }:
                    step = Step.Back;
                    break;
            }
            return step != Step.Back;
        };
        try
        {
            match.Run(["--frames", "6000", "--width", "1280", "--height", "720"], () => step == Step.Back,
                () => $"stopped at {step}", LiveMatch.MatchAndSceneLines);
            var after = Stored();
            Assert.True(xp > 0, $"the spotting earned no experience (gold {gold}, xp {xp})");
            // The bonus must equal the base amounts, so 100 gold shown with a bonus of 100 has to
            // raise the stored gold by 200.
            Assert.Equal((gold, xp), (premiumGold, premiumXp));
            Assert.Equal(gold + premiumGold, after.Value<long>("gold") - before!.Value<long>("gold"));
            Assert.Equal(xp + premiumXp, after["rank"]!.Value<long>("xp") - before["rank"]!.Value<long>("xp"));
            KeptScreenshots.Keep(shot, "battle_results_premium.png");
            // the premium line's violet band at the top left of the results panel
            var image = RgbaImage.Load(shot);
            int violet = 0;
            for (int y = 40; y < 160; y++)
                for (int x = 100; x < 420; x++)
                {
                    var p = image.Pixel(x, y);
                    // Each channel may differ by up to 13, so red passes from 45 to 71. More than
                    // 2,000 of the 38,400 pixels scanned must match.
                    violet += Math.Abs(p.r - 0x3A) < 14 && Math.Abs(p.g - 0x2E) < 14 && Math.Abs(p.b - 0x5C) < 14 ? 1 : 0;
                }
            Assert.True(violet > 2000, $"no premium line: {violet} pixels");
        }
        finally
        {
            MatchRunFolder.Leave(m_Folder);
        }
    }
}
