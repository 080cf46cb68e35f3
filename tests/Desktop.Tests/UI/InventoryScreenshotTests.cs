/*
 * Drives the equipment and roles screens with two scripts, one for buying and one for equipping.
 * Both wait for the sample player, read the queue baseline into m_Queued and then click, looking
 * tiles up anew by name at each step instead of holding on to them. What a step reads goes into
 * locals that are checked after Run, together with the stored document, so a change has to show in
 * the interface and in storage alike.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The equipment and bot-role screens on the real desktop with the sample player, driven with real pointer events:
/// the tiles in state order, a buy that changes the balance and the stored document, one that cannot be paid, and
/// the equip mark of a role moved by a click.
/// </summary>
public sealed class InventoryScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public InventoryScreenshotTests() : base("fennick-inventory-") { }

    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    /// <summary>
    /// Drops separators and other signs, so 12,500 and 12 500 both become 12500; null gives an
    /// empty string.
    /// </summary>
    private static string Digits(string? text) => new((text ?? "").Where(char.IsAsciiDigit).ToArray());

    /// <summary>
    /// Asks for the value and for its text in the top bar, since the balance may be loaded before
    /// the bar has drawn it.
    /// </summary>
    private static bool SamplePlayerShown() => Balance("Gold") == 12500 && Digits(MenuDriver.TextOf("PlayerGold")) == "12500";

    // how many expected changes the process had queued before this run's own sends: only later ones are waited for
    private long m_Queued;

    /// <summary>
    /// The baseline is read before the first navigation click, because showing or leaving a list
    /// can itself queue changes when new marks are cleared.
    /// </summary>
    private bool Answered() => Fennick.Backend.VarnexBase.PendingSince(m_Queued) == 0;

    private static ItemContainerDisplay? List(string name) => MenuDriver.Find(name)?.GetComponent<ItemContainerDisplay>();

    /// <summary>
    /// Null while the list or the tile is missing, so it can serve in wait conditions and as a
    /// click target that is looked up at the time.
    /// </summary>
    private static ItemDisplay? Tile(string list, string item) => List(list)?.displays.FirstOrDefault(d => d.itemName == item);

    /// <summary>
    /// Takes any scene component, which lets the equipment tiles and the role tiles share it; a
    /// null tile gives null.
    /// </summary>
    private static SceneObject? Child(SceneComponent? tile, string path) => tile?.transform.Find(path)?.sceneObject;

    /// <summary>The list's tiles in the order they are drawn (their sibling order).</summary>
    private static string[] Drawn(string list) => List(list)!.displays.OrderBy(d => d.transform.GetSiblingIndex()).Select(d => d.itemName).ToArray();

    /// <summary>
    /// Reads the object's own active flag, not that of its parents, and treats a missing child as
    /// not shown.
    /// </summary>
    private static bool Shown(SceneComponent? tile, string path) => Child(tile, path)?.activeSelf == true;

    /// <summary>Pixels of the equip green (#3E8E4E) around an object's centre.</summary>
    private static int Green(RgbaImage image, (int X, int Y) at)
    {
        // The box is 200 by 40 pixels, so the count can reach 8000.
        int count = 0;
        for (int y = at.Y - 20; y < at.Y + 20; y++)
            for (int x = at.X - 100; x < at.X + 100; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Abs(r - 0x3E) < 12 && Math.Abs(g - 0x8E) < 12 && Math.Abs(b - 0x4E) < 12)
                    count++;
            }
        return count;
    }

    /// <summary>
    /// Two purchases with opposite ends: usa_helmet_03 costs 60 diamonds against a balance of 50
    /// and is refused with a popup, then usa_armor_02 is paid in gold and takes the balance from
    /// 12500 to 11000.
    /// </summary>
    [Fact]
    public void HelmetsShowInStateOrderAndABoughtArmourChangesTheGoldAndTheStoredDocument()
    {
        string[]? helmets = null, names = null;
        string? price = null, required = null, diamondsAfter = null, goldAfter = null;
        // The flags start at the failing value, which is true for buyShown and rolledBack and
        // false for the others.
        bool newMarkShown = false, equipShown = false, buyShown = true, rankIcon = false, noFundsPopup = false, rolledBack = true;
        int queuedBeforeRefusal = -1, queuedAfterRefusal = -1;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Click("Equipment")
            .Click("Kinds/Helmets")
            .Click("Nations/USA")
            .Until("the three helmets with their names", () => List("HelmetList")?.displays.Count == 3
                && List("HelmetList")!.displays.All(d => !string.IsNullOrEmpty(Child(d, "Name")?.GetComponent<Text>()?.text)))
            .Frames(3)
            .Do("read the helmet list", () =>
            {
                helmets = Drawn("HelmetList");
                // Follows the order of helmets, so a name and its item share an index.
                names = helmets.Select(h => Child(Tile("HelmetList", h), "Name")!.GetComponent<Text>()!.text).ToArray();
                var available = Tile("HelmetList", "usa_helmet_03");
                price = Child(available, "Buy/Price")?.GetComponent<Text>()?.text;
                required = Child(available, "Required")?.GetComponent<Text>()?.text;
                rankIcon = Child(available, "RankIcon")?.GetComponent<Image>()?.sprite != null;
                newMarkShown = Shown(Tile("HelmetList", "usa_helmet_02"), "New");
                // Read just before the refused click. The number of pending changes can fall as
                // answers arrive, but it would rise if the refused purchase had queued one.
                queuedBeforeRefusal = Fennick.Backend.VarnexBase.PendingDeltas;
            })
            .Click("the buy button of usa_helmet_03", () => Child(Tile("HelmetList", "usa_helmet_03"), "Buy"))
            .Until("the no-funds popup", () => MenuDriver.Find("PopupCanvas/NoFundsPopup") != null)
            .Do("read the refusal", () =>
            {
                noFundsPopup = true;
                // Read while the popup is still open, to show that the refusal left the diamonds
                // alone.
                diamondsAfter = MenuDriver.TextOf("PlayerDiamonds");
                queuedAfterRefusal = Fennick.Backend.VarnexBase.PendingDeltas;
            })
            .Click("PopupCanvas/NoFundsPopup/Window/Close")
            .Until("the popup closed", () => MenuDriver.Find("PopupCanvas/NoFundsPopup") == null)
            .Click("Kinds/Armour")
            .Until("the armour list", () => Tile("ArmourList", "usa_armor_02") is { } t && Shown(t, "Buy"))
            .Click("the buy button of usa_armor_02", () => Child(Tile("ArmourList", "usa_armor_02"), "Buy"))
            .Until("the gold text after the purchase", () => Digits(MenuDriver.TextOf("PlayerGold")) == "11000")
            .Until("the backend's answers", Answered)
            .Until("the purchase stored", StoredEvery(15, d => (long?)d["gold"] == 11000 && (int?)d["armor"]?["usa_armor_02"]?["pst"] == 2))
            .Frames(3)
            .Do("read the bought tile", () =>
            {
                goldAfter = MenuDriver.TextOf("PlayerGold");
                // Read after the backend's answers and the stored purchase were awaited, since a
                // rollback would come after the interface had already shown the new gold.
                rolledBack = ContentSystem.assets.Find<SOEvents.BoolEvent>("ShowRollbackPopup")!.value;
                var bought = Tile("ArmourList", "usa_armor_02");
                // The same tile has to swap its buy button for the equip button, which shows that
                // it was bound again to the bought state.
                equipShown = Shown(bought, "Equip");
                buyShown = Shown(bought, "Buy");
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        // new and bought (18), bought and equipped (10), for sale (1)
        Assert.Equal(new[] { "usa_helmet_02", "usa_helmet_01", "usa_helmet_03" }, helmets);
        Assert.All(names!, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal("60", price);
        Assert.Equal("Rank 6", required);
        Assert.True(rankIcon, "the rank icon is not loaded");
        Assert.True(newMarkShown, "the new helmet shows no new mark");
        Assert.True(noFundsPopup);
        Assert.Equal("50", Digits(diamondsAfter));
        // nothing new was queued by the refused buy (the new mark's answer may have come in between)
        Assert.True(queuedAfterRefusal <= queuedBeforeRefusal, $"{queuedAfterRefusal} changes queued after the refusal, {queuedBeforeRefusal} before");
        Assert.Equal("11000", Digits(goldAfter));
        Assert.True(equipShown && !buyShown, "the bought armour still shows its price");
        Assert.False(rolledBack, "the backend rolled a change back");

        // Loaded once after the run, so the checks below look at a single state of the document.
        var stored = Stored();
        Assert.Equal(11000, (long)stored["gold"]!);
        // A bought item without other marks is stored as 2. The shown helmet checked below began
        // at 18, new and bought, and has come down to 2 as well.
        Assert.Equal(2, (int)stored["armor"]!["usa_armor_02"]!["pst"]!);
        // the new mark of the shown helmet went to the backend too
        Assert.Equal(2, (int)stored["helmets"]!["usa_helmet_02"]!["pst"]!);
        Assert.Equal(50, (long)stored["diamond"]!);
        // Still 1, for sale, and the diamonds are still 50: the refused purchase left no trace in
        // storage.
        Assert.Equal(1, (int)stored["helmets"]!["usa_helmet_03"]!["pst"]!);
    }

    /// <summary>
    /// Equips the second USSR role and checks that the mark moves instead of being added: the first
    /// role must lose its flag and its green button, and the stored role must be the second.
    /// </summary>
    [Fact]
    public void AClickOnAnotherBoughtRoleMovesTheEquipMark()
    {
        // A delegate rather than a stored list, so each call finds the panel and its current tiles
        // again; it gives null before the panel exists.
        var roles = new Func<IReadOnlyList<BaseItemDisplay>?>(() => MenuDriver.Find("RolesPanel")?.GetComponentInChildren<BaseContainerDisplay>()?.displays);
        BaseItemDisplay? Role(string name) => roles()?.FirstOrDefault(d => ((BotRoleItemDisplay)d).item?.name == name);
        SceneObject? Equip(string name) => Child(Role(name), "ButtonArea/EquipButtonArea/Equip");
        // Reads the flag in the tile's state, not the drawing; the pixel counts at the end cover
        // what is drawn. A missing tile or state counts as not equipped.
        bool Equipped(string name) => Role(name)?.state?.CheckFlag(EItemState.Equipped) == true;
        bool equippedBefore = false, firstAfter = true, secondAfter = false;
        (int X, int Y) first = default, second = default;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Click("Roles")
            .Click("Nations/USSR")
            .Until("the USSR roles", () => roles()?.Count == 3 && Role("ussr_role_01") != null && Equip("ussr_role_02")?.activeInHierarchy == true)
            // leaving the first nation's roles clears their new marks: the click waits for that answer, so the
            // document it brings does not bind the tiles again between the click's aim and its press
            .Until("the new marks' answers", Answered)
            .Frames(3)
            .Do("read the roles", () => equippedBefore = Equipped("ussr_role_01") && !Equipped("ussr_role_02"))
            .Click("the equip button of ussr_role_02", () => Equip("ussr_role_02"))
            .Until("the equip mark on the second role", () => Equipped("ussr_role_02"))
            .Until("the equip stored", StoredEvery(15, d => (string?)d["equipped"]?["USSR"]?["roles"] == "ussr_role_02"))
            .Frames(3)
            .Do("read the roles again", () =>
            {
                firstAfter = Equipped("ussr_role_01");
                secondAfter = Equipped("ussr_role_02");
                // Both centres are taken in the last step, so they fit the image that Run returns
                // and Green searches.
                first = MenuDriver.Centre(Equip("ussr_role_01")!);
                second = MenuDriver.Centre(Equip("ussr_role_02")!);
            })
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(equippedBefore, "the sample's first role is not the equipped one");
        Assert.False(firstAfter);
        Assert.True(secondAfter);
        // A quarter of the 8000 pixels in the box must be green for the equipped button, while the
        // other may show fewer than 200, so a few stray pixels cannot blur the two.
        Assert.True(Green(image, second) > 2000, "the second role's equip button is not drawn as equipped");
        Assert.True(Green(image, first) < 200, "the first role's equip button is still drawn as equipped");
        Assert.Equal("ussr_role_02", (string?)Stored()["equipped"]!["USSR"]!["roles"]);
    }
}
