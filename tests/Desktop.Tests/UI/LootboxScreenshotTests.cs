/*
 * Checks the lootbox screens from both ends: a mouse-driven script captures what the menu shows,
 * and the assertions then compare those captures with the document the backend stored. A test that
 * needs waiting boxes first patches them into the database in its folder, because the game reads
 * that database once it starts. The MenuDriver calls just queue steps; nothing happens until Run
 * starts the game, so the live content values are read inside steps and carried out in locals.
 * Runs in the same test share the folder, so a later run starts from what an earlier one stored.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.UI.MainMenu;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The lootbox screen on the real desktop with the sample player, driven by mouse: a waiting box shows its rare card
/// and the compensation of an item the player owns, one pick credits it once and pops up what was granted; a pack bought
/// in the shop's Boxes tab is opened card by card back to the shop, the balance the screen applied being the backend's;
/// four waiting boxes opened with the quick-pick switch on; the drop-table popup.
/// </summary>
public sealed class LootboxScreenshotTests : SeededMenuFolder
{
    // The sample player owns usa_rifle_01 and not usa_rifle_04.
    private const string WaitingBox = "{\"box\": {\"tick\": 1000, \"pend\": {\"900\": {\"list\": ["
        + "{\"box_usa_rifle_04\": {\"weapons\": {\"usa_rifle_04.pst\": 3}}}, {\"box_usa_rifle_01\": {\"weapons\": {\"usa_rifle_01.pst\": 2}}}, {\"gold_small\": {\"gold\": 250}}],"
        + " \"comp\": [{\"box_usa_rifle_04\": {\"gold\": 1500}}, {\"box_usa_rifle_01\": {\"gold\": 1000}}, {}], \"tier\": 0}}}}";

    public LootboxScreenshotTests() : base("fennick-lootbox-") { }

    /// <summary>
    /// Reads the live asset on each call. The scripts wait for it to rise above zero before going
    /// on, which shows that the sample player's values have arrived; a start balance taken earlier
    /// would be wrong.
    /// </summary>
    private static long Gold => ContentSystem.assets.Find<SOEvents.LongEvent>("Gold")!.value;

    private static LootboxCount Count => ContentSystem.assets.Find<LootboxCount>("LootboxCount")!;

    internal static LootboxRewardData Rewards => ContentSystem.assets.Find<LootboxRewardData>("LootboxRewards")!;

    /// <summary>
    /// The index counts from zero, so Card(1) is the middle card of a row of three.
    /// </summary>
    internal static string Card(int i) => $"LootboxScreen(Clone)/CardRow/Cards/Card{i}";

    /// <summary>
    /// Find returns only objects active in the hierarchy, so a flag that exists but is hidden
    /// counts as not shown.
    /// </summary>
    private static bool RareShown(int i) => MenuDriver.Find(Card(i) + "/Rare") != null;

    /// <summary>
    /// Zero pending deltas also holds before a command has been sent, so the waits pair this with a
    /// second sign, such as the reward popup or a changed box count.
    /// </summary>
    private static bool Settled => Fennick.Backend.VarnexBase.PendingDeltas == 0;

    internal const string RewardPopup = "LootboxRewardPopup/Window";

    /// <summary>
    /// False while the popup is closed, since TextOf then gives null; this lets it serve as a wait
    /// condition.
    /// </summary>
    private static bool RewardShown(string count) => MenuDriver.TextOf(RewardPopup + "/Count") == count;

    /// <summary>
    /// Merges a JSON patch into the stored player document. Objects merge key by key, so members
    /// the patch does not name stay, while an array is replaced whole. Call it before Run, so that
    /// the game starts with the patched document.
    /// </summary>
    private void Patch(string patch)
    {
        // With pooling off, disposing the connection closes the database file itself, so no handle
        // of this method is left when the game opens it.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(m_Folder, "backend.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE accounts SET document = json_patch(document, $patch), revision = revision + 1";
            command.Parameters.AddWithValue("$patch", patch);
            // The update has no WHERE clause, so this also proves that the folder holds exactly
            // one account.
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void AWaitingBoxShowsItsRareCardAndTheCompensationOfAnOwnedItemAndOnePickCreditsItOnce()
    {
        Patch(WaitingBox);
        long start = -1, after = -1;
        bool rewardPopup = false;
        string?[] counts = [];
        bool[] rare = [];
        // This run only looks at the row and picks no card, so the box is still waiting for the
        // second run.
        var (row, unfinished) = new MenuDriver()
            .Until("the sample player and its waiting box", () => Gold > 0 && Rewards.hasRewards)
            .Do("the balance before", () => start = Gold)
            .Click("LobbyButtons/Boxes")
            .Until("the card row with its rare flags", () => MenuDriver.TextOf(Card(1) + "/Count") == "1000" && RareShown(0))
            .Frames(20)
            .Do("read the row", () => (counts, rare) = (Enumerable.Range(0, 3).Select(i => MenuDriver.TextOf(Card(i) + "/Count")).ToArray(),
                Enumerable.Range(0, 3).Select(RareShown).ToArray()))
            .Run(m_Folder);
        Assert.Null(unfinished);
        Keep(row, "lootbox_row.png");
        // The first rifle is not owned and shows a count of 1; the owned one shows its
        // compensation of 1000 gold instead, and the third card shows its own 250 gold.
        Assert.Equal(new string?[] { "1", "1000", "250" }, counts);
        // The owned rifle keeps its rare flag although it pays out as gold.
        Assert.Equal([true, true, false], rare);

        var (popup, picked) = new MenuDriver()
            .Until("the waiting box", () => Gold > 0 && Rewards.hasRewards)
            .Do("the balance before", () => start = Gold)
            .Click("LobbyButtons/Boxes")
            .Until("the card row", () => MenuDriver.TextOf(Card(1) + "/Count") == "1000")
            .Click(Card(1))
            .Until("the pick answered and its reward popped up", () => Settled && RewardShown("1000"))
            .Frames(20)
            .Do("the balance after, under the popup", () => (after, rewardPopup) = (Gold, MenuDriver.Find(RewardPopup) != null))
            .Run(m_Folder);
        Assert.Null(picked);
        Assert.True(rewardPopup);
        Keep(popup, "lootbox_reward_popup.png");
        // Only the picked card pays: a second credit would give start + 2000, and the third card
        // would add 250.
        Assert.Equal(start + 1000, after);
        var stored = Stored();
        Assert.Equal(start + 1000, stored.Value<long>("gold"));
        Assert.Empty((JObject)stored["box"]!["pend"]!);
        Assert.True(popup.width > 0);
    }

    [Fact]
    public void AThreeBoxPackBoughtInTheBoxesTabIsOpenedCardByCardAndTheScreenReturnsToTheShop()
    {
        long start = -1, shown = -1;
        int picks = 0;
        // Starts as true so that the assertion below can pass only if the last step has read the
        // real value.
        bool rolledBack = true;
        // Each box is picked at a different card position. The count is checked along with the
        // reveal, because the reveal alone could not tell the next box from the one just picked.
        // Buy is looked up below the pack's own tile, since a search by name alone would take the
        // first active Buy.
        var (shop, unfinished) = new MenuDriver()
            .Until("the sample player", () => Gold > 0)
            .Do("the balance before", () => start = Gold)
            .Click("TopBar/Shop")
            .Click("ShopScreen(Clone)/Boxes")
            .Until("the packs priced by their tier", () => Pack("lootbox_pack_3")?.reward == 3)
            .Click("Buy", () => Pack("lootbox_pack_3")?.transform.Find("Buy")?.sceneObject)
            .Until("three opened boxes", () => Settled && Rewards.count == 3 && MenuDriver.Find(Card(0)) != null)
            .Until("the first box revealed", () => Revealed())
            .Click(Card(0))
            .Do("count the pick", () => picks++)
            .Click(RewardPopup + "/Ok")
            .Until("the second box revealed", () => Settled && Rewards.count == 2 && Revealed())
            .Click(Card(1))
            .Do("count the pick", () => picks++)
            .Click(RewardPopup + "/Ok")
            .Until("the third box revealed", () => Settled && Rewards.count == 1 && Revealed())
            .Click(Card(2))
            .Do("count the pick", () => picks++)
            .Click(RewardPopup + "/Ok")
            .Until("back in the shop's Boxes tab", () => Settled && Rewards.count == 0 && MenuDriver.Find("ShopScreen(Clone)/BoxPacks/Content") != null)
            .Do("the balance shown", () => (shown, rolledBack) = (Gold, ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")?.value ?? false))
            .Run(m_Folder, maxFrames: 3000);
        Assert.Null(unfinished);
        Assert.Equal(3, picks);
        var stored = Stored();
        // what the screen applied locally is what the backend granted: the stored balance is the shown one
        Assert.Equal(shown, stored.Value<long>("gold"));
        // The test does not fix what the bought boxes contain, so only a floor can be checked:
        // from a start of 5000, any balance of 3500 or more passes.
        Assert.True(shown >= start - 1500, $"{start} → {shown}");
        Assert.Equal((0, 3), (stored["box"]!.Value<int>("cnt"), stored["box"]!.Value<int>("used")));
        Assert.Empty((JObject)stored["box"]!["pend"]!);
        Assert.False(rolledBack);
        Assert.True(shop.width > 0);
    }

    [Fact]
    public void WithTheQuickPickSwitchOnFourWaitingBoxesAreOpenedWithoutTheDissolve()
    {
        // four boxes are more than the quick-pick threshold of three
        string Box(int ticket) => $"\"{ticket}\": {{\"list\": [{{\"gold_small\": {{\"gold\": 250}}}}, {{\"diamond_small\": {{\"diamond\": 5}}}},"
            + " {\"gold_small\": {\"gold\": 250}}], \"tier\": 0}";
        // Range(900, 4) gives the tickets 900 to 903, each with the same three cards, so the order
        // of opening does not matter.
        Patch("{\"box\": {\"tick\": 1000, \"pend\": {" + string.Join(", ", Enumerable.Range(900, 4).Select(Box)) + "}}}");
        long start = -1, shown = -1;
        int dissolves = 0, quickHides = 0;
        var driver = new MenuDriver()
            .Until("the sample player and its four boxes", () => Gold > 0 && Rewards.count == 4)
            .Do("the balance before, and count how the row leaves each box", () =>
            {
                start = Gold;
                // Both handlers are registered before the lootbox screen opens, so the first box
                // is counted too.
                ContentSystem.assets.Find<SOEvents.SOEvent>("LootboxStartDissolve")!.Register(() => dissolves++);
                ContentSystem.assets.Find<SOEvents.SOEvent>("LootboxStartQuickHide")!.Register(() => quickHides++);
            })
            .Click("LobbyButtons/Boxes")
            .Click("LootboxScreen(Clone)/QuickPick/Box")
            .Until("the switch on", () => ContentSystem.assets.Find<SOEvents.BoolEvent>("LootboxQuickPickEnabled")!.value);
        // The loop only queues steps, one round for each box, counting down as the remaining boxes
        // do.
        for (int left = 4; left > 0; left--)
        {
            // A for loop has one variable for all its rounds, and the lambdas run after it has
            // ended: without this copy each wait would compare the count with 0.
            int boxes = left;
            driver.Until($"the box with {boxes} left revealed", () => Settled && Rewards.count == boxes && Revealed())
                .Click(Card(1))
                .Until("its reward popped up", () => RewardShown("5"));
            driver.Click(RewardPopup + "/Ok");
        }
        var (screen, unfinished) = driver
            .Until("the exit popup", () => Settled && Rewards.count == 0 && MenuDriver.Find("LootboxScreen(Clone)/ExitPopup/Window") != null)
            .Do("the balance shown", () => shown = Gold)
            .Run(m_Folder, maxFrames: 3000);
        Assert.Null(unfinished);
        Assert.Equal((0, 4), (dissolves, quickHides));
        var stored = Stored();
        Assert.Equal(shown, stored.Value<long>("gold"));
        // The middle card pays 5 diamonds, so four picks must leave the gold exactly as it was;
        // picking a neighbouring card would add 250.
        Assert.Equal(start, shown);
        Assert.Empty((JObject)stored["box"]!["pend"]!);
        Keep(screen, "lootbox_quick_pick.png");
    }

    /// <summary>The row has run its reveal for the box on show: the pick hint is up.</summary>
    internal static bool Revealed() => MenuDriver.Find("LootboxScreen(Clone)/Pick") != null;

    /// <summary>
    /// Null until the pack window is shown and lists the pack, so callers can poll it from a wait.
    /// </summary>
    internal static LootboxPurchaseItem? Pack(string id)
        => MenuDriver.Find("BoxPacks")?.GetComponent<LootboxPurchaseWindow>()?.activeItems.OfType<LootboxPurchaseItem>().FirstOrDefault(p => p.itemId == id);

    [Fact]
    public void TheInfoButtonShowsTheDropTableInTwoColumns()
    {
        string?[] left = [], right = [];
        // The sample player has no waiting box, so the Boxes button leads to the shop; the script
        // raises the open event itself to reach the lootbox screen.
        var (popup, unfinished) = new MenuDriver()
            .Until("the sample player", () => Gold > 0)
            .Click("LobbyButtons/Boxes")
            .Until("the shop's Boxes tab, there being no box to open", () => MenuDriver.Find("ShopScreen(Clone)/BoxPacks/Content") != null)
            .Do("open the lootbox screen", () => ContentSystem.assets.Find<SOEvents.SOEvent>("OpenLootboxWindow")!.Raise())
            .Click("LootboxScreen(Clone)/DropTable")
            .Until("both columns filled", () => MenuDriver.Find("LootboxTablePopup/Window/Right/Content") is { } r && r.transform.childCount > 0)
            .Frames(20)
            .Do("read the columns", () => (left, right) = (Names("Left"), Names("Right")))
            .Run(m_Folder);
        Assert.Null(unfinished);
        Keep(popup, "lootbox_table.png");
        Assert.Equal(4, left.Length);
        Assert.Equal(4, right.Length);
        // Which column an entry lands in is not part of the check, so both are searched together.
        Assert.Contains("Rifle of the fourth rank", left.Concat(right));
        Assert.Contains("Gold", left.Concat(right));
    }

    /// <summary>
    /// The image goes to a file in the test's folder first, because KeptScreenshots takes a path.
    /// </summary>
    private void Keep(RgbaImage image, string name)
    {
        var path = Path.Combine(m_Folder, name);
        image.Save(path);
        KeptScreenshots.Keep(path, name);
    }

    /// <summary>
    /// Reads a column's rows in hierarchy order, leaving out inactive ones. An active row without a
    /// name text gives null and still counts towards the length.
    /// </summary>
    private static string?[] Names(string column)
    {
        var content = MenuDriver.Find($"LootboxTablePopup/Window/{column}/Content")!;
        return Enumerable.Range(0, content.transform.childCount).Select(i => content.transform.GetChild(i).sceneObject)
            .Where(o => o.activeSelf).Select(o => o.transform.Find("Name")?.sceneObject.GetComponent<Engine.UI.Text>()?.text).ToArray();
    }
}
