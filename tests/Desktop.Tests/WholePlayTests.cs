using System.Globalization;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;

namespace Desktop.Tests;

/// <summary>
/// The whole game in the window with real pointer events, from a first start on a fresh data folder: the first tutorial
/// played through and its progress stored, the new player's menu, a consumable bought and equipped, a helmet upgrade started and finished for diamonds, a box pack bought and
/// opened card by card, Play, matchmaking, a short bot match on the local match server with a kill the server confirms,
/// the results, and the battle in the profile's history. Every stage leaves a screenshot named after it in the test
/// results, checked for what the stage must show; the backend's stored document, read through its command line, holds
/// the purchase, the upgrade, the boxes and the match's rewards, each once.
/// </summary>
public class WholePlayTests
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>
    /// What one stage must show: a shown element, its text when the stage names one, where it was drawn, and the plain
    /// colour its own panel is drawn in, where it has one.
    /// </summary>
    private sealed record Element(string Path, string? Text, (int X, int Y) At, (int Width, int Height) Half, bool Drawn, (int R, int G, int B)? Colour);

    private static (int R, int G, int B)? PlainColour(SceneObject found) =>
        found.GetComponent<Engine.UI.Image>() is { sprite: null, color: { a: > 0.99f } c } ? ((int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255)) : null;

    /// <summary>What a stage checks of an element: that it is drawn, drawn with its text, or only its text (under a window that dims it).</summary>
    private enum Look { Drawn, Text, Read }

    /// <summary>Half the size of an element's rectangle in window pixels.</summary>
    private static (int Width, int Height) HalfSize(SceneObject found)
    {
        var box = ((RectTransform)found.transform).GetWorldBox();
        float toWindow = Screen.windowWidth / (float)Screen.width;
        return ((int)(box.size.X * toWindow / 2), (int)(box.size.Y * toWindow / 2));
    }

    private sealed record Stage(string Name, string File, List<Element> Elements);

    private static T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    /// <summary>A blob the embedded backend has stored in the folder for the signed-in player, read as its object graph (none while absent).</summary>
    private static object? StoredBlob(string folder, string name)
    {
        using var database = Varnex.Local.Server.Storage.Database.Open(Path.Combine(folder, Varnex.Local.Server.DataLocation.DatabaseName),
            static damage => throw new InvalidOperationException(damage));
        var bytes = new Varnex.Local.Server.Storage.AccountStore(database).GetBlob(Platform.GameServices.current.userId, name);
        return bytes is { Length: > 0 } ? Fennick.Backend.ObjectGraph.Read(bytes) : null;
    }

    private static long Balance(string name) => Asset<SOEvents.LongEvent>(name).value;

    private static string Digits(string? text) => new((text ?? "").Where(char.IsAsciiDigit).ToArray());

    private static long Number(string name) => long.Parse(Digits(MenuDriver.TextOf(name)), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The folder the stage screenshots are kept in, beside the test reports.</summary>
    private static string ArtifactFolder() => Path.Combine(Path.GetDirectoryName(GoldenImage.FailureFolder())!, "whole-play");

    /// <summary>
    /// Pixels around a point that stand out from the box's most common grey: an element drawn there (text on its panel,
    /// an icon) rather than an empty patch of one colour.
    /// </summary>
    private static int Ink(RgbaImage image, (int X, int Y) at, int halfWidth, int halfHeight)
    {
        var greys = new List<int>();
        for (int y = Math.Max(0, at.Y - halfHeight); y < Math.Min(image.height, at.Y + halfHeight); y++)
            for (int x = Math.Max(0, at.X - halfWidth); x < Math.Min(image.width, at.X + halfWidth); x++)
                greys.Add(image.Grey(x, y));
        if (greys.Count == 0)
            return 0;
        int common = greys.GroupBy(g => g / 8).MaxBy(g => g.Count())!.Key * 8 + 4;
        return greys.Count(g => Math.Abs(g - common) > 48);
    }

    [Fact]
    public void AFirstStartBuysUpgradesOpensBoxesAndPlaysABotMatchToItsResultsAndTheBackendKeepsEachOnce()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-whole-play-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        string artifacts = ArtifactFolder();
        Directory.CreateDirectory(artifacts);
        // one slow, harmless bot that one hit kills, in a match long enough to aim on a loaded machine
        File.WriteAllText(rules, """{ "duration": 90, "botHitChance": 0, "botReactionSeconds": 600, "seed": 5, "teamSize": 1, "health": 40 }""");
        MatchRunFolder.Enter(folder, rules);
        var stages = new List<Stage>();
        var documents = new Dictionary<string, JObject>(StringComparer.Ordinal);
        int queued = 0;
        bool Answered() => Fennick.Backend.VarnexBase.PendingDeltas <= queued;
        void Count() => queued = Fennick.Backend.VarnexBase.PendingDeltas;

        // a stage's screenshot with what it must show: each element is read when the frame is drawn
        Action Shot(string name, params (string Path, Look Look)[] elements) => () =>
        {
            string file = Path.Combine(artifacts, name + ".png");
            var shown = new List<Element>();
            foreach (var (path, look) in elements)
            {
                // an element not shown is kept without a place, and the checks after the run name it
                var found = MenuDriver.Find(path);
                shown.Add(new Element(path, look != Look.Drawn ? MenuDriver.TextOf(path) : null, found != null ? MenuDriver.Centre(found) : (-1, -1),
                    found != null ? HalfSize(found) : default, look != Look.Read, found != null ? PlainColour(found) : null));
            }
            stages.Add(new Stage(name, file, shown));
            DesktopApp.screenshotNow = file;
        };
        Action Dump(string name) => () => documents[name] = MenuDriver.Stored(folder);

        long packPrice = -1, packCount = -1, startPrice = -1, finishPrice = -1, goldShown = -1, diamondShown = -1, xpShown = -1;
        string scopeShot = Path.Combine(artifacts, "06-scope.png"), hitShot = Path.Combine(artifacts, "07-hit.png");
        var kill = new BotKillShots(scopeShot, hitShot);
        var shots = kill.shots;
        bool searchingSeen = false;
        const string Ammo = "ammo_ap";
        const string Consumables = ConsumablesScreenshotTests.Screen;
        const string Option = "HelmetUpgradeWindow/Panel/OptionA/Button";
        static Fennick.Configs.OwnedItemUpgrade.UpgradeData? Upgrade() => Asset<Fennick.Configs.OwnedItemUpgrade>("HelmetUpgrades").Get("usa_helmet_01")?[0][0];

        string? hintText = null;
        int tutorialProgress = -1;
        // the first start plays the tutorial from the lobby and comes back to the menu with its progress stored
        var driver = TutorialRunToMenuTests.PlayFirstTutorial(new MenuDriver(), () =>
            {
                hintText = TutorialRunToMenuTests.Hint();
                Shot("00-tutorial", ("AimCanvas/Hint/Text", Look.Text), ("AimCanvas/TutorialButtons/ShootButton", Look.Drawn))();
            }, progress => tutorialProgress = progress)
            .Until("the tutorial's progress stored", () => StoredBlob(folder, Fennick.Tutorial.TutorialStates.l_BlobkKey)
                is Fennick.Tutorial.TutorialStates.State { states: [2, ..] })
            // the new player's menu, with the amounts a first start stores
            .Until("the new player's menu", () => Balance("Gold") == 2500 && Digits(MenuDriver.TextOf("PlayerGold")) == "2500" && MenuDriver.Find("Play") != null)
            .Frames(10)
            .Do("01-menu", Shot("01-menu", ("PlayerName", Look.Text), ("PlayerGold", Look.Text), ("PlayerDiamonds", Look.Text), ("Play", Look.Drawn)))
            .Do("the first start's document", Dump("start"))
            // a consumable bought and equipped
            // the first click after the tutorial's return is sometimes lost in fresh-clone runs (the menu stayed as it
            // was); a player clicks again
            .ClickUntil("the ammunition rows", () => ConsumablesScreenshotTests.Row(Ammo) != null, () => MenuDriver.Find("NavBar/Consumables"))
            .Click($"the {Ammo} row", () => ConsumablesScreenshotTests.Row(Ammo)!.sceneObject)
            .Until($"{Ammo} in the preview", () => Asset<SOEvents.ConsumableDataEvent>("SelectedConsumable").value?.id == Ammo)
            .Do("the pack's price", () =>
            {
                Count();
                packPrice = MenuDriver.Find(Consumables + "/Preview/Packs/Pack0/Buy")!.GetComponent<Fennick.UI.Elements.BuyableDisplay>()!.cost;
                packCount = long.Parse(Digits(MenuDriver.TextOf(Consumables + "/Preview/Packs/Pack0/Count")), CultureInfo.InvariantCulture);
            })
            .Click(Consumables + "/Preview/Packs/Pack0/Buy")
            .Until("the pack counted and answered", () => Balance("Gold") == 2500 - packPrice && Answered())
            .Click(Consumables + "/Equip")
            .Until("equipped and answered", () => Asset<Fennick.Configs.Containers.StringEventContainer>("EquippedConsumables")[0].value == Ammo && Answered())
            .Frames(5)
            .Do("02-consumable", Shot("02-consumable", ("PlayerGold", Look.Text), (Consumables + "/Preview/Name", Look.Text), (Consumables + "/Equip/Label", Look.Text)))
            .Do("the purchase's document", Dump("purchase"))
            // an upgrade started for gold and finished at once for diamonds
            .Click("NavBar/Equipment")
            .Click("Kinds/Helmets")
            .Click("Nations/USA")
            .Until("the equipped helmet's upgrade button", () => UpgradeAndTraitScreenshotTests.Helmet("usa_helmet_01")?.transform.Find("Upgrade")?.sceneObject.activeInHierarchy == true)
            .Click("the upgrade button of usa_helmet_01", () => UpgradeAndTraitScreenshotTests.Helmet("usa_helmet_01")!.transform.Find("Upgrade")!.sceneObject)
            .Until("the helmet upgrade window", () => UpgradeAndTraitScreenshotTests.Row('A') is { } a && a.active && a.GetState() == EState.NotBought)
            .Do("the start price", () => startPrice = UpgradeAndTraitScreenshotTests.Row('A')!.GetCost().cost)
            .Do("count the queued changes", Count)
            .Click(Option)
            .Until("option a delivering and answered", () => Upgrade()?.upgradeLevel == 1 && UpgradeAndTraitScreenshotTests.Row('A')!.GetState() == EState.Buying && Answered())
            .Until("the finish price", () => UpgradeAndTraitScreenshotTests.Row('A')!.GetCost().cost > 0)
            .Do("read the finish price", () => finishPrice = UpgradeAndTraitScreenshotTests.Row('A')!.GetCost().cost)
            .Do("count the queued changes", Count)
            .Click(Option)
            .Until("the delivery finished and answered", () => Upgrade()?.delivery == 0 && Answered())
            .Frames(5)
            .Do("03-upgrade", Shot("03-upgrade", ("PlayerDiamonds", Look.Read), (Option, Look.Drawn), ("HelmetUpgradeWindow/Panel/Close", Look.Drawn)))
            .Do("the upgrade's document", Dump("upgrade"))
            .Click("HelmetUpgradeWindow/Panel/Close")
            .Until("the upgrade window closed", () => MenuDriver.Find("HelmetUpgradeWindow/Panel") == null)
            // a box pack bought in the shop and opened card by card
            .Click("TopBar/Shop")
            .Click("ShopScreen(Clone)/Boxes")
            .Until("the packs priced by their tier", () => LootboxScreenshotTests.Pack("lootbox_pack_3")?.reward == 3)
            .Click("Buy", () => LootboxScreenshotTests.Pack("lootbox_pack_3")?.transform.Find("Buy")?.sceneObject)
            .Until("three opened boxes", () => Fennick.Backend.VarnexBase.PendingDeltas == 0 && LootboxScreenshotTests.Rewards.count == 3
                && MenuDriver.Find(LootboxScreenshotTests.Card(0)) != null);
        for (int box = 0; box < 3; box++)
        {
            int left = 3 - box, card = box;
            driver.Until($"the box with {left} left revealed", () => Fennick.Backend.VarnexBase.PendingDeltas == 0
                    && LootboxScreenshotTests.Rewards.count == left && LootboxScreenshotTests.Revealed())
                .Click(LootboxScreenshotTests.Card(card))
                .Until("its reward popped up", () => MenuDriver.Find(LootboxScreenshotTests.RewardPopup + "/Count") != null);
            if (box == 0)
                driver.Frames(20).Do("04-lootbox", Shot("04-lootbox", (LootboxScreenshotTests.RewardPopup + "/Count", Look.Text), (LootboxScreenshotTests.RewardPopup + "/Ok", Look.Drawn)));
            driver.Click(LootboxScreenshotTests.RewardPopup + "/Ok");
        }
        driver
            .Until("back in the shop, every box answered", () => Fennick.Backend.VarnexBase.PendingDeltas == 0 && LootboxScreenshotTests.Rewards.count == 0
                && MenuDriver.Find("ShopScreen(Clone)/BoxPacks/Content") != null)
            .Do("the boxes' document", Dump("boxes"))
            // Play: matchmaking, the match and the kill
            .Click("NavBar/Lobby")
            .Until("the lobby's Play, uncovered", () => LiveMatch.PlayToClick() != null)
            // Play clicked, the match found, the scope raised, and shots steered by the server's traced aim until the kill;
            // a match that ends first goes on to its results, and the checks after the run name the missing kill
            .Until("the kill the server confirms", () =>
            {
                if (!searchingSeen && (Asset<SOEvents.IntEvent>("MatchConnectionState").value == (int)Fennick.Backend.MatchFinder.EGameConnectionState.Searching
                    || SceneManager.activeScene.name == "Farmland"))
                {
                    searchingSeen = true;
                    Shot("05-matchmaking")();
                    return false;
                }
                if (LiveMatch.ResultsShown())
                    return true;
                return shots.InScopedMatch(out var aim, out var area) && kill.Frame(aim, area);
            })
            // the match ends by its time: the results, then the menu and the battle in the history
            .Until("the results", LiveMatch.ResultsShown)
            .Frames(10)
            .Do("the results' totals", () =>
            {
                goldShown = Number("EndScreen/Panel/Gold/Total/Value");
                diamondShown = Number("EndScreen/Panel/Diamonds/Total/Value");
                xpShown = Number("EndScreen/Panel/Experience/Total/Value");
            })
            .Do("08-results", Shot("08-results", ("EndScreen/Panel/Gold/Total/Value", Look.Text), ("EndScreen/Panel/Experience/Total/Value", Look.Text),
                ("EndScreen/Panel/Diamonds/Total/Value", Look.Text)))
            .Until("the menu again", () => SceneManager.activeScene.name == "MainMenu" && MenuDriver.Find("Play") != null)
            .Click("NavBar/Profile")
            .Click("History")
            .Until("the battle's row", () => MenuDriver.Find("Rows/BattleRow(Clone)") != null)
            .Frames(10)
            .Do("09-history", Shot("09-history", ("Rows/BattleRow(Clone)", Look.Drawn)))
            .Click("Rows/BattleRow(Clone)")
            .Until("the battle's players", () => MenuDriver.Find("Players/PlayerRow(Clone)") != null)
            .Frames(10)
            .Do("10-battle", Shot("10-battle", ("Players/PlayerRow(Clone)", Look.Drawn)))
            .Frames(3)
            .Do("the last document", Dump("end"));

        try
        {
            using var log = Log.Capture();
            using var server = new ServerLines();
            var (last, unfinished) = driver.Run(folder, Width, Height, maxFrames: 18000);
            if (unfinished != null)
                last.Save(Path.Combine(artifacts, "stopped.png"));
            Assert.True(unfinished == null, $"stopped at {unfinished}: shots {shots.phase} after {shots.drags} drags, {shots.shots} shots, {shots.hits} hits; {string.Join(" | ", shots.log.Take(40))}; "
                + LiveMatch.StoppedLines(log, server));

            Assert.True(kill.killed, $"the match ended without a kill: {shots.phase} after {shots.drags} drags, {shots.shots} shots, {shots.hits} hits; {string.Join(" | ", shots.log.Take(40))}");
            // no answer of the backend was taken for a change the game did not expect: nothing was rolled back on the way
            Assert.DoesNotContain(log.Errors, l => l.message.Contains("Incorrect Delta", StringComparison.Ordinal) || l.message.Contains("no send expected", StringComparison.Ordinal));

            // every stage's screenshot shows its elements, with the texts the stage read
            foreach (var stage in stages)
            {
                var image = RgbaImage.Load(stage.File);
                Assert.Equal((Width, Height), (image.width, image.height));
                foreach (var element in stage.Elements)
                {
                    Assert.True(element.At != (-1, -1), $"{stage.Name}: {element.Path} is not shown");
                    // drawn: ink on it (text, an icon), or its own panel's colour over most of its box (a button with a short label)
                    var (half, at) = (element.Half, element.At);
                    Assert.True(!element.Drawn || Ink(image, at, half.Width, half.Height) > 20
                        || (element.Colour is { } colour && image.CountNear(at, colour, half.Width, half.Height) > 2 * half.Width * half.Height),
                        $"{stage.Name}: {element.Path} is not drawn at {at}");
                    if (element.Text != null)
                        Assert.False(string.IsNullOrWhiteSpace(element.Text), $"{stage.Name}: {element.Path} shows no text");
                }
            }
            Assert.Equal(("Tap Shoot to fire.", 2), (hintText, tutorialProgress));
            string? Text(string stage, string path) => stages.Single(s => s.Name == stage).Elements.Single(e => e.Path == path).Text;
            Assert.Equal(("2500", "50"), (Digits(Text("01-menu", "PlayerGold")), Digits(Text("01-menu", "PlayerDiamonds"))));
            Assert.Equal(Invariant(2500 - packPrice), Digits(Text("02-consumable", "PlayerGold")));
            // the equip button offers to take the equipped rounds off
            Assert.Equal(("Armour-piercing rounds", "Take off"), (Text("02-consumable", Consumables + "/Preview/Name"), Text("02-consumable", Consumables + "/Equip/Label")));
            Assert.Equal(Invariant(50 - finishPrice), Digits(Text("03-upgrade", "PlayerDiamonds")));
            Assert.Equal(Invariant(goldShown), Digits(Text("08-results", "EndScreen/Panel/Gold/Total/Value")));
            Assert.True(kill.scopeTaken && kill.hitTaken, "no scope or hit frame");
            kill.AssertScopeShown();

            var (start, purchase, upgrade, boxes, end) = (documents["start"], documents["purchase"], documents["upgrade"], documents["boxes"], documents["end"]);
            Assert.Equal((2500L, 50L), ((long)start["gold"]!, (long)start["diamond"]!));
            // the purchase: charged once, counted once, equipped
            Assert.Equal(2500 - packPrice, (long)purchase["gold"]!);
            Assert.Equal(packCount, (long)purchase["ammo"]![Ammo]!["cnt"]!);
            Assert.Equal(Ammo, (string?)purchase["eqpcnsm"]!["ammo"]);
            // the upgrade: one level, paid in gold once and finished for the diamonds shown
            Assert.Equal((purchase.Value<long>("gold") - startPrice, 50 - finishPrice), ((long)upgrade["gold"]!, (long)upgrade["diamond"]!));
            var delivered = upgrade["helmets"]!["usa_helmet_01"]!["6"]!["a"]!;
            Assert.Equal((1, 0L), ((int)delivered["lvl"]!, (long)delivered["delivery"]!));
            // the boxes: three bought, three opened, none waiting
            Assert.Equal((0, 3), (boxes["box"]!.Value<int>("cnt"), boxes["box"]!.Value<int>("used")));
            Assert.Empty((JObject)boxes["box"]!["pend"]!);
            // the match: one result and its rewards, added once to what the boxes left
            var statistics = end["statistics"]!;
            Assert.Equal(1, statistics.Value<int>("wins") + statistics.Value<int>("loses"));
            Assert.True(statistics.Value<int>("botKills") >= 1, $"no kill stored: {statistics}");
            Assert.Equal(boxes.Value<long>("gold") + goldShown, end.Value<long>("gold"));
            Assert.Equal(boxes.Value<long>("diamond") + diamondShown, end.Value<long>("diamond"));
            Assert.Equal(boxes["rank"]!.Value<long>("xp") + xpShown, end["rank"]!.Value<long>("xp"));
            // what came before the match is still there, not repeated
            Assert.Equal(end["helmets"]!["usa_helmet_01"]!["6"]!["a"]!.ToString(), delivered.ToString());
            Assert.Equal((0, 3), (end["box"]!.Value<int>("cnt"), end["box"]!.Value<int>("used")));
            Assert.Equal(Ammo, (string?)end["eqpcnsm"]!["ammo"]);
        }
        finally
        {
            foreach (var stage in stages.Select(s => s.File).Append(scopeShot).Append(hitShot))
                KeptScreenshots.Keep(stage, Path.GetFileName(stage));
            MatchRunFolder.Leave(folder);
        }
    }
}
