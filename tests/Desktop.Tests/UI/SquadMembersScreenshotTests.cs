using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Desktop.Tests.UI;

/// <summary>
/// The squad members screen, another squad's page and the crest shop on the real desktop, driven by mouse: the drop-down
/// opened on the lowest member row, a promotion and a kick reaching the backend; a request from another squad's page;
/// a crest bought, selected and equipped.
/// </summary>
public sealed class SquadMembersScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Page = "SquadsScreen(Clone)/Page";

    public SquadMembersScreenshotTests() : base("fennick-squad-members-") { }

    private static string Player => Platform.GameServices.current.userId;

    /// <summary>A command of any account of this data folder, straight to the backend's rules.</summary>
    private JToken As(string account, string name, object? payload = null, long diamonds = -1, long gold = -1)
    {
        using var backend = new LocalBackend(new BackendOptions { DataDirectory = m_Folder }, (_, _) => { });
        Assert.True(backend.Start(SecretKey.Load(m_Folder), account, account));
        if (diamonds >= 0 || gold >= 0)
        {
            using var transaction = backend.Store.Database.Begin();
            var (document, revision) = backend.Store.LoadDocument(transaction, account)!.Value;
            if (diamonds >= 0)
                document["diamond"] = diamonds;
            if (gold >= 0)
                document["gold"] = gold;
            backend.Store.SaveDocument(transaction, account, document, revision + 1, 0);
            transaction.Commit();
        }
        if (name.Length == 0)
            return new JObject();
        var outcome = backend.Execute(new CommandRequest { Name = name, Payload = payload == null ? null : JObject.FromObject(payload).ToString() });
        Assert.True(outcome.Ok, $"{account} {name} was refused with {outcome.Code}");
        return JToken.Parse(outcome.Answer!);
    }

    private Dictionary<string, int> Roles(string squad)
        => ((JArray)As(Player, "getsquad", new { squadId = squad })["players"]!).ToDictionary(m => m.Value<string>("id")!, m => m.Value<int>("role"));

    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    private static bool MenuShown() => MenuDriver.TextOf("PlayerName") is { Length: > 0 } && Balance("Diamond") > 0;

    private static List<SceneObject> MemberRows()
        => SceneObject.FindObjectsOfType<Fennick.Table.Squads.SquadMembersRow>().Select(r => r.sceneObject)
            .Where(o => o.activeInHierarchy).OrderByDescending(o => ((RectTransform)o.transform).GetWorldBox().center.Y).ToList();

    private static string NameOf(SceneObject row) => row.transform.Find("Name")!.sceneObject.GetComponent<Engine.UI.Text>()!.text;

    private static SceneObject? RowOf(string nick) => MemberRows().FirstOrDefault(r => NameOf(r) == nick);

    private static float CentreY(SceneObject o) => ((RectTransform)o.transform).GetWorldBox().center.Y;

    [Fact]
    public void TheDropDownOpensAboveTheLowestRowAndAPromotionAndAKickReachTheBackend()
    {
        var squad = As(Player, "createsquad", new { name = "Falcons", access = 0, crest = 1, desc = "" }, diamonds: 200).Value<string>("_id")!;
        string[] others = ["m1", "m2", "m3", "m4", "m5"];
        foreach (var other in others)
            As(other, "requestjoin", new { sqid = squad });
        string shot = Path.Combine(m_Folder, "squad-members-dropdown.png");
        float rowY = 0, panelY = 0;
        string? lowest = null, promoteLabel = null;
        bool promoted = false;

        var (image, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("SquadsButton")
            .Until("the six members", () => MemberRows().Count == 6)
            .Frames(5)
            .Do("the lowest row", () => lowest = NameOf(MemberRows()[^1]))
            .Click("the lowest row's edit button", () => MemberRows()[^1].transform.Find("Edit")!.sceneObject)
            .Until("the drop-down", () => MenuDriver.Find(Page + "/MemberDropdown/Panel") != null)
            .Frames(3)
            .Do("the drop-down's place", () =>
            {
                rowY = CentreY(MemberRows()[^1]);
                panelY = CentreY(MenuDriver.Find(Page + "/MemberDropdown/Panel")!);
                promoteLabel = MenuDriver.TextOf(Page + "/MemberDropdown/Panel/Promote/Role");
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click(Page + "/MemberDropdown/Panel/Promote")
            .Until("the promotion stored", () => promoted = Roles(squad)[lowest!] == 3)
            .Click("MembersTab", () => MenuDriver.Find(Page + "/MembersTab"))
            .Until("the Soldier shown", () => RowOf(lowest!)?.transform.Find("Role")!.sceneObject.GetComponent<Engine.UI.Text>()!.text == "Soldier")
            .Click("m2's edit button", () => RowOf("m2")?.transform.Find("Edit")!.sceneObject)
            .Until("the drop-down again", () => MenuDriver.Find(Page + "/MemberDropdown/Panel") != null)
            .Click(Page + "/MemberDropdown/Panel/Kick")
            .Click(Page + "/KickConfirm/Panel/Yes")
            .Until("m2's row gone", () => RowOf("m2") == null && MemberRows().Count == 5)
            .Frames(3)
            .Run(m_Folder, Width, Height, maxFrames: 3000);

        Assert.Null(unfinished);
        Assert.True(promoted);
        Assert.True(panelY > rowY, $"the drop-down ({panelY}) does not stand above the lowest row ({rowY})");
        Assert.Equal("Soldier", promoteLabel);
        Assert.DoesNotContain("m2", Roles(squad).Keys);
        KeptScreenshots.Keep(shot, "squad-members-dropdown.png");
        Assert.Equal(Width, image.width);
    }

    [Fact]
    public void AnotherSquadsPageShowsItsMembersAndItsJoinButtonSendsTheRequest()
    {
        var squad = As("o1", "createsquad", new { name = "Owl Watch", access = 1, crest = 2, desc = "We watch" }, diamonds: 200).Value<string>("_id")!;
        As("o2", "requestjoin", new { sqid = squad });
        As("o1", "requestjoin", new { pid = "o2" });
        string shot = Path.Combine(m_Folder, "other-squad-page.png");
        string? title = null, after = null;
        const string other = "SquadsScreen(Clone)/OtherSquad";

        var (_, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("SquadsButton")
            .Until("the squad in the list", () => MenuDriver.Find("SquadsScreen(Clone)/List/Squads/Rows/SquadRow(Clone)/Name") != null)
            .Click("SquadsScreen(Clone)/List/Squads/Rows/SquadRow(Clone)/Name")
            .Until("the page with two members", () => MenuDriver.TextOf(other + "/Name") == "Owl Watch" && MenuDriver.TextOf(other + "/MemberCount") == "2/48"
                && MenuDriver.Find(other + "/Join") != null)
            .Frames(5)
            .Do("capture the page", () =>
            {
                title = MenuDriver.TextOf(other + "/Join/Label");
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click(other + "/Join")
            .Until("requested", () => (after = MenuDriver.TextOf(other + "/Join/Label")) == "Requested")
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        Assert.Equal("Request", title);
        Assert.NotNull(As("o1", "getsquad", new { squadId = squad })["mail"]?["requests"]?[Player]);
        KeptScreenshots.Keep(shot, "other-squad-page.png");
    }

    [Fact]
    public void ACrestIsBoughtInTheShopSelectedAndEquippedWhenThePanelCloses()
    {
        As(Player, "", gold: 3000);
        string shot = Path.Combine(m_Folder, "crest-shop-bought.png");
        const string shop = "CrestShop(Clone)";
        int before = 0, afterBuy = 0;

        var (_, unfinished) = new MenuDriver()
            .Until("the menu", () => MenuShown() && Balance("Gold") == 3000)
            .Click("TopBar/Shop")
            .Click("ShopScreen(Clone)/Crests")
            .Until("the crest shop", () => CrestItems(shop).Count == 3)
            .Do("the items", () => before = CrestItems(shop).Count)
            .Click("the 1500 gold crest", () => CrestItems(shop).FirstOrDefault(i => PriceOf(i)?.Replace(" ", "", StringComparison.Ordinal) == "1500")?.transform.Find("Buy")?.sceneObject)
            .Until("the crest bought", () => CrestItems(shop).Count == 2 && Balance("Gold") == 1500 && Owned().Contains("302"))
            .Frames(5)
            .Do("capture the shop", () =>
            {
                afterBuy = CrestItems(shop).Count;
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click(shop + "/MyCrest")
            .Until("the selection", () => Tiles(shop).Count == 1)
            .Click("the bought crest's tile", () => Tiles(shop)[0])
            .Click(shop + "/Selection/Close")
            .Until("the crest equipped", () => Stored().Value<string>("eqpcrest") == "302")
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        Assert.Equal((3, 2), (before, afterBuy));
        Assert.Equal(1500, Stored().Value<long>("gold"));
        KeptScreenshots.Keep(shot, "crest-shop-bought.png");
    }

    private HashSet<string> Owned()
        => (Stored()["crest"] as JObject)?.Properties().Where(p => p.Value.Value<int?>("pst") == 2).Select(p => p.Name).ToHashSet() ?? [];

    private static List<SceneObject> CrestItems(string shop)
        => MenuDriver.Find(shop + "/PlayerCrests/Content") is { } content
            ? content.transform.Cast<Transform>().Select(t => t.sceneObject).Where(o => o.activeSelf).ToList() : [];

    private static string? PriceOf(SceneObject item) => item.transform.Find("Buy/Price")?.sceneObject.GetComponent<Engine.UI.Text>()?.text;

    private static List<SceneObject> Tiles(string shop)
        => MenuDriver.Find(shop + "/Selection/List") is { } list
            ? list.transform.Cast<Transform>().Select(t => t.sceneObject).Where(o => o.activeSelf).ToList() : [];
}
