/*
 * Checks reward and gear popups from their source to the screen, with rewards given by command
 * line or in the running process and a gear popup put straight on the queue. Each test scripts a
 * MenuDriver that waits for the popup to finish fading in, copies its texts into locals and
 * returns the last picture. Asserts after the run compare those texts, count pixels in fixed bands
 * of the 1280 × 720 picture and, for the claimed reward, read the stored document and start the
 * menu again on the same folder.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// Reward and gear popups on the real desktop with the sample player: rewards given through the backend's command
/// line show one after another in the menu, a claim by mouse is stored and shown, and a gear popup lists its stats.
/// </summary>
public sealed class RewardPopupScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public RewardPopupScreenshotTests() : base("fennick-reward-popups-") { }

    private static string Player => Platform.GameServices.current.userId;

    private (int Code, string Output, string Errors) Backend(params string[] args) => PopupScreens.Backend(m_Folder, args);

    /// <summary>A reward for the sample player through the command line; its id.</summary>
    private string GiveReward(params string[] amounts)
    {
        var (code, output, errors) = Backend(["reward", "--account", Player, .. amounts]);
        Assert.True(code == 0, errors);
        // The id is the fourth word of the command's output, so a change in that wording breaks
        // the tests that wait for a reward by id.
        return output.Split(' ')[3];
    }

    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    /// <summary>
    /// Drops group separators and other signs, so a balance shown as 13,000 or 13 000 compares as
    /// 13000; null gives an empty string.
    /// </summary>
    private static string Digits(string? text) => new((text ?? "").Where(char.IsAsciiDigit).ToArray());

    private static bool FadedIn(string popup, string? id = null) => PopupScreens.FadedIn(popup, id);

    private static IEnumerable<Transform> Children(Transform parent) => Enumerable.Range(0, parent.childCount).Select(parent.GetChild);

    /// <summary>
    /// Lists the counts of the active entries in child order. An entry whose count text is switched
    /// off gives "-", so it still adds to the length.
    /// </summary>
    private static string[] EntryCounts() =>
        Children(MenuDriver.Find("PopupCanvas/RewardPopup/Window/Entries")!.transform)
            .Where(c => c.sceneObject.activeSelf).Select(c => c.Find("Count")!.GetComponent<Text>()!).Select(t => t.enabled ? t.text : "-").ToArray();

    private static int LightPixels(RgbaImage image, int top, int bottom, int left, int right) => PopupScreens.LightPixels(image, top, bottom, left, right);

    private static int ColouredPixels(RgbaImage image, int top, int bottom, int left, int right) => PopupScreens.ColouredPixels(image, top, bottom, left, right);

    [Fact]
    public void TheFirstOfThreeGivenRewardsIsClaimedByMouseAndStoredAndTheSecondFollows()
    {
        // All three rewards are stored before the menu starts, so they wait together and their
        // order is part of the test. The codes choose the titles: 10 gives the leaderboard prize,
        // 6 the general one.
        var first = GiveReward("--code", "10", "--gold", "500", "--diamond", "20");
        var second = GiveReward("--code", "6", "--gold", "5", "--box", "1");
        GiveReward("--code", "10", "--diamond", "3");
        string? title = null, secondTitle = null;
        string[]? counts = null, secondCounts = null;

        // The balances must rise by the first reward alone: gold from 12500 by 500 to 13000, and
        // diamonds by 20 to 70. Both the assets and the top bar are polled, as the texts may
        // follow later than the values.
        var (image, unfinished) = new MenuDriver()
            .Until("the first reward after its fade", () => FadedIn("RewardPopup", first))
            .Do("read the first reward", () =>
            {
                title = MenuDriver.TextOf("PopupCanvas/RewardPopup/Window/Title");
                counts = EntryCounts();
            })
            .Click("RewardPopup/Window/Claim")
            .Until("the prize in the balances and the top bar", () =>
                Balance("Gold") == 13000 && Balance("Diamond") == 70
                && Digits(MenuDriver.TextOf("PlayerGold")) == "13000" && Digits(MenuDriver.TextOf("PlayerDiamonds")) == "70")
            .Until("the second reward after the pause and its fade", () => FadedIn("RewardPopup", second))
            .Frames(2)
            .Do("read the second reward", () =>
            {
                secondTitle = MenuDriver.TextOf("PopupCanvas/RewardPopup/Window/Title");
                secondCounts = EntryCounts();
            })
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal("Leaderboard prize", title);
        Assert.Equal(new[] { "500", "20" }, counts);
        Assert.Equal("You received a reward", secondTitle);
        // The reward also holds a box, yet a single entry is expected, the one for the gold.
        Assert.Equal(new[] { "5" }, secondCounts);
        // the second popup in the middle: its title and its one entry drawn, the menu dimmed around it
        Assert.True(LightPixels(image, 170, 230, Width / 2 - 300, Width / 2 + 300) > 600, "the title is not drawn");
        Assert.True(ColouredPixels(image, 270, 370, Width / 2 - 300, Width / 2 + 300) > 2000, "the gold icon is not drawn");
        Assert.True(image.Grey(20, Height / 2) < 0x20, "the menu is not dimmed");

        // the claim is in the stored document: the prize once, the second reward not yet
        var (code, dump, _) = Backend("dump", "--account", Player);
        Assert.Equal(0, code);
        var document = JObject.Parse(dump);
        Assert.Equal((13000L, 70L, 0L), (document.Value<long>("gold"), document.Value<long>("diamond"), document["box"]!.Value<long>("cnt")));

        // a new start shows the stored balance, and the rewards not claimed come again, the claimed one not
        var (_, restarted) = new MenuDriver()
            .Until("the stored balance and the second reward first", () =>
                Digits(MenuDriver.TextOf("PlayerGold")) == "13000" && FadedIn("RewardPopup", second))
            .Run(m_Folder, Width, Height);
        // Null here means that the second run reached its condition: the first popup after the
        // restart carried the second reward's id.
        Assert.Null(restarted);
    }

    [Fact]
    public void ARewardWithThreeEntriesShowsAfterItsFade()
    {
        bool threeEntries = false;
        string[]? counts = null;
        // This reward is put in from a step while the menu is already running, and under a fixed
        // id, so the wait can name it without reading any command output.
        var (rewardImage, unfinished) = new MenuDriver()
            .Do("give a reward of gold, diamonds and experience", () =>
                Varnex.Local.LocalExports.Modules.PutReward("prize-3", 10, "{\"apply\":{\"gold\":500,\"diamond\":20,\"rank\":{\"xp\":40}}}", Player))
            .Until("the reward after its fade", () => FadedIn("RewardPopup", "prize-3"))
            .Frames(2)
            .Do("read the entries", () =>
            {
                counts = EntryCounts();
                threeEntries = counts.Length == 3;
            })
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.True(threeEntries, string.Join(',', counts ?? []));
        Assert.Equal(new[] { "500", "20", "40" }, counts);
        // three icons side by side in the window's middle band
        int third = 200;
        for (int i = 0; i < 3; i++)
        {
            // Splits the 600 px band around the centre into three: 340 to 540, 540 to 740 and 740
            // to 940. One missing icon then fails by its own number and is not hidden by the
            // others.
            int left = Width / 2 - 300 + i * third;
            Assert.True(ColouredPixels(rewardImage, 270, 370, left, left + third) + LightPixels(rewardImage, 270, 370, left, left + third) > 1500,
                $"entry {i} is not drawn");
        }
    }

    [Fact]
    public void AGearPopupShowsTheRiflesNameIconAndStatLines()
    {
        string? name = null;
        string[]? stats = null;
        // Waiting for the 12500 gold makes sure the player's data has arrived before the step
        // looks up assets and queues the popup.
        var (gearImage, gearUnfinished) = new MenuDriver()
            .Until("the menu", () => MenuDriver.Find("PopupCanvas") != null && Balance("Gold") == 12500)
            .Do("unlock a rifle", () =>
            {
                // Several assets can answer to this name, so only the upgrade containers among
                // them are kept.
                var weapons = ContentSystem.assets.FindAll("usa_rifle_02").OfType<WeaponUpgradeContainer>().ToArray();
                var fields = ContentSystem.assets.Find<EnumType>("ItemDisplayFields");
                var read = new RewardDisplayData.EnumReadData
                {
                    m_Name = new EnumValue(fields, 0), m_Icon = new EnumValue(fields, 1), m_Tier = new EnumValue(fields, 2), m_WeaponIcon = new EnumValue(fields, 3),
                };
                var reward = WeaponRewardDisplayData.GetWeaponDisplayData(weapons, ContentSystem.assets.Find<MetaObjectContainer>("USAWeapons")!, read, "usa_rifle_02");
                // Goes directly onto the popup queue, so no reward is stored and only the display
                // of the popup is tested.
                ContentSystem.assets.Find<PopupDataList>("PopupQueue")!.PushBack(new GearUnlockData("gear") { weaponReward = reward });
            })
            .Until("the gear popup after its fade", () => FadedIn("GearPopup"))
            .Frames(2)
            .Do("read the popup", () =>
            {
                name = MenuDriver.TextOf("PopupCanvas/GearPopup/Window/Name");
                // Inactive stat lines are left out, so the comparison below also fixes how many
                // lines are shown.
                stats = Children(MenuDriver.Find("PopupCanvas/GearPopup/Window/Stats")!.transform).Where(c => c.sceneObject.activeSelf)
                    .Select(c => c.Find("Value")!.GetComponent<Text>()!.text).ToArray();
            })
            .Run(m_Folder, Width, Height);

        Assert.Null(gearUnfinished);
        Assert.False(string.IsNullOrEmpty(name));
        // damage, speed, accuracy, concealment, ammo and zoom of the rifle's base values
        Assert.Equal(new[] { 46.0, 1.15, 5.75, 69.0, 4.6, 11.5 }.Select(v => v.ToString(System.Globalization.CultureInfo.CurrentCulture)), stats);
        // The stat lines are looked for right of the centre and the icon left of it, so neither
        // can make up for the other.
        Assert.True(LightPixels(gearImage, 130, 380, Width / 2 + 10, Width / 2 + 330) > 1500, "the stat lines are not drawn");
        Assert.True(ColouredPixels(gearImage, 250, 450, Width / 2 - 330, Width / 2 - 10) + LightPixels(gearImage, 250, 450, Width / 2 - 330, Width / 2 - 10) > 1500,
            "the rifle's icon is not drawn");
    }
}
