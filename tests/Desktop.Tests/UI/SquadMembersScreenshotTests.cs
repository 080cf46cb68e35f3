/*
 * Runs squad, crest and chat flows from seeded data to stored result. Each test first puts squads,
 * members or balances into the data folder through As, then chains steps on a MenuDriver that Run
 * plays on the desktop, and at the end checks what the steps captured and what the backend holds.
 * The steps are lambdas that run inside Run, so their findings come out through captured locals
 * that keep their initial values until then. The small helpers look the scene up afresh at each
 * call, which lets the waiting steps poll them while the screens change.
 */
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Desktop.Tests.UI;

/// <summary>
/// The squad members screen, another squad's page and the crest shop on the real desktop, driven by mouse: the drop-down
/// opened on the lowest member row, a promotion and a kick reaching the backend; a request from another squad's page;
/// a crest bought, selected and equipped; a squad crest bought with the backend's answer in its popup; the crest a poster
/// wears on its chat posts.
/// </summary>
public sealed class SquadMembersScreenshotTests : SeededMenuFolder
{
    /// <summary>
    /// This size goes to Run as the window size, and the first test also compares the width of the
    /// returned image with it.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const string Page = "SquadsScreen(Clone)/Page";

    public SquadMembersScreenshotTests() : base("fennick-squad-members-") { }

    /// <summary>
    /// Read at each use, so seeding and later checks act on the account the platform service
    /// reports as the current user.
    /// </summary>
    private static string Player => Platform.GameServices.current.userId;

    /// <summary>A command of any account of this data folder, straight to the backend's rules.</summary>
    private JToken As(string account, string name, object? payload = null, long diamonds = -1, long gold = -1, bool builtIn = false)
    {
        // Each call opens its own backend on the data folder and disposes it on return. That works
        // before the desktop starts, after it ends, and from a step while it runs, as the
        // promotion step does through Roles.
        using var backend = new LocalBackend(new BackendOptions { DataDirectory = m_Folder }, (_, _) => { });
        Assert.True(backend.Start(SecretKey.Load(m_Folder), account, account));
        // The default of -1 leaves a balance as it is, while 0 is a real value that would be
        // written. The balance is set before the command below so that the command can spend it,
        // as createsquad does with the 200 diamonds it is given.
        if (diamonds >= 0 || gold >= 0)
        {
            // Load and save share one transaction, and the save passes the loaded revision plus
            // one. The commit has to come before Execute so that the command meets the new
            // balance.
            using var transaction = backend.Store.Database.Begin();
            var (document, revision) = backend.Store.LoadDocument(transaction, account)!.Value;
            if (diamonds >= 0)
                document["diamond"] = diamonds;
            if (gold >= 0)
                document["gold"] = gold;
            backend.Store.SaveDocument(transaction, account, document, revision + 1, 0);
            transaction.Commit();
        }
        // An empty name means only the balance was wanted: As(Player, "", gold: 3000) stores the
        // gold and sends no command.
        if (name.Length == 0)
            return new JObject();
        // The payload is an anonymous object turned into JSON text, so its property names must be
        // the ones the command reads, such as sqid or pid. A null payload stays null.
        var outcome = backend.Execute(new CommandRequest { Name = name, BuiltIn = builtIn, Payload = payload == null ? null : JObject.FromObject(payload).ToString() });
        // A refused command fails the test at the call that sent it, with the account, the command
        // and the code in the message, and not later as a screen that never appears.
        Assert.True(outcome.Ok, $"{account} {name} was refused with {outcome.Code}");
        return JToken.Parse(outcome.Answer!);
    }

    /// <summary>
    /// Maps member id to role number from a fresh getsquad answer, so it shows the backend's state
    /// and not the screen's. Indexing it with an id that is not a member throws.
    /// </summary>
    private Dictionary<string, int> Roles(string squad)
        => ((JArray)As(Player, "getsquad", new { squadId = squad })["players"]!).ToDictionary(m => m.Value<string>("id")!, m => m.Value<int>("role"));

    /// <summary>
    /// Reads the value the running client holds, which can lag behind the stored document; Stored
    /// gives the other side.
    /// </summary>
    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    /// <summary>
    /// The diamond test makes sure the player's data has arrived and not just the menu's layout. A
    /// player seeded down to 0 diamonds would keep this false until the run gives up, so seeding
    /// must leave him some.
    /// </summary>
    private static bool MenuShown() => MenuDriver.TextOf("PlayerName") is { Length: > 0 } && Balance("Diamond") > 0;

    /// <summary>
    /// Canvas boxes have y pointing up, so sorting by descending centre puts the top row at index 0
    /// and the lowest at [^1]. Steps that index the list come after a wait for rows, because an
    /// empty list would throw.
    /// </summary>
    private static List<SceneObject> MemberRows()
        => SceneObject.FindObjectsOfType<Fennick.Table.Squads.SquadMembersRow>().Select(r => r.sceneObject)
            .Where(o => o.activeInHierarchy).OrderByDescending(o => ((RectTransform)o.transform).GetWorldBox().center.Y).ToList();

    private static string NameOf(SceneObject row) => row.transform.Find("Name")!.sceneObject.GetComponent<Engine.UI.Text>()!.text;

    /// <summary>
    /// Gives null when no active row carries the name, which is how the kick step sees that m2 has
    /// gone.
    /// </summary>
    private static SceneObject? RowOf(string nick) => MemberRows().FirstOrDefault(r => NameOf(r) == nick);

    private static float CentreY(SceneObject o) => ((RectTransform)o.transform).GetWorldBox().center.Y;

    /// <summary>
    /// The player commands an open squad of six. The drop-down is opened on the lowest row, where
    /// there is least room beneath it, and the same member is then promoted before m2 is kicked
    /// through the confirmation.
    /// </summary>
    [Fact]
    public void TheDropDownOpensAboveTheLowestRowAndAPromotionAndAKickReachTheBackend()
    {
        var squad = As(Player, "createsquad", new { name = "Falcons", access = 0, crest = 1, desc = "" }, diamonds: 200).Value<string>("_id")!;
        string[] others = ["m1", "m2", "m3", "m4", "m5"];
        // The squad was created with access 0, so each request makes the sender a member at once.
        // With the player that gives the six rows waited for below.
        foreach (var other in others)
            As(other, "requestjoin", new { sqid = squad });
        string shot = Path.Combine(m_Folder, "squad-members-dropdown.png");
        float rowY = 0, panelY = 0;
        string? lowest = null, promoteLabel = null;
        bool promoted = false;
        // every member's rank icon, and no crest drawn for members who wear none
        (bool Icon, bool Crest)[] looks = [];

        var (image, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("SquadsButton")
            .Until("the six members", () => MemberRows().Count == 6)
            .Until("their rank icons loaded", () => MemberRows().All(r => r.transform.Find("RankIcon")!.sceneObject.GetComponent<Engine.UI.Image>()!.sprite != null))
            .Frames(5)
            .Do("the lowest row and the rows' looks", () =>
            {
                // The lowest member is remembered by name, so the later steps still find him if
                // the rows change order after the promotion.
                lowest = NameOf(MemberRows()[^1]);
                looks = MemberRows().Select(r => (r.transform.Find("RankIcon")!.sceneObject.GetComponent<Engine.UI.Image>()!.sprite != null,
                    r.transform.Find("Crest")!.sceneObject.GetComponent<Engine.UI.Image>()!.enabled)).ToArray();
            })
            .Click("the lowest row's edit button", () => MemberRows()[^1].transform.Find("Edit")!.sceneObject)
            .Until("the drop-down", () => MenuDriver.Find(Page + "/MemberDropdown/Panel") != null)
            .Frames(3)
            .Do("the drop-down's place", () =>
            {
                // Row and panel are measured in the same step, after the panel has had three
                // frames, so both positions belong to one layout.
                rowY = CentreY(MemberRows()[^1]);
                panelY = CentreY(MenuDriver.Find(Page + "/MemberDropdown/Panel")!);
                // Read while the panel is open, before the click that uses it. The label names the
                // role the promotion will give, and the row must show the same word once role 3 is
                // stored.
                promoteLabel = MenuDriver.TextOf(Page + "/MemberDropdown/Panel/Promote/Role");
                // Setting the path asks for a capture. The two frames that follow let it happen
                // before the next click changes the picture.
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

        // Checked first, because a run that stopped early leaves the captured locals at their
        // initial values and the later failures would mislead.
        Assert.Null(unfinished);
        Assert.True(promoted);
        Assert.Equal(Enumerable.Repeat((true, false), 6), looks);
        // With y pointing up, the larger centre is the higher one.
        Assert.True(panelY > rowY, $"the drop-down ({panelY}) does not stand above the lowest row ({rowY})");
        Assert.Equal("Soldier", promoteLabel);
        // The roles are fetched again after the run, so the kick is proved in the store and not
        // only by the row disappearing.
        Assert.DoesNotContain("m2", Roles(squad).Keys);
        KeptScreenshots.Keep(shot, "squad-members-dropdown.png");
        Assert.Equal(Width, image.width);
    }

    /// <summary>
    /// The squad has access 1, so Join may only leave a request for its owner. The label must go
    /// from "Request" to "Requested", and the request must be found under the player's id in the
    /// squad's mail.
    /// </summary>
    [Fact]
    public void AnotherSquadsPageShowsItsMembersAndItsJoinButtonSendsTheRequest()
    {
        var squad = As("o1", "createsquad", new { name = "Owl Watch", access = 1, crest = 2, desc = "We watch" }, diamonds: 200).Value<string>("_id")!;
        As("o2", "requestjoin", new { sqid = squad });
        // The owner names o2, who has already asked to join, and this admits him. Without it the
        // page would not reach the "2/48" that the test waits for.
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
        // A missing level anywhere in this path yields null, so the assertion fails cleanly if the
        // mail or its requests are absent.
        Assert.NotNull(As("o1", "getsquad", new { squadId = squad })["mail"]?["requests"]?[Player]);
        KeptScreenshots.Keep(shot, "other-squad-page.png");
    }

    /// <summary>
    /// With 3000 gold the 1500 crest leaves 1500, and the shop goes from three items to two. The
    /// wait covers the item count, the client's gold and the stored ownership together, since they
    /// need not change in the same frame. The equipped crest is looked for in the store only after
    /// the selection panel has been closed.
    /// </summary>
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

    /// <summary>
    /// The player pays for the squad's crest from his own gold: 3000 less 2000 leaves 1000. The
    /// test waits for the popup's bought state together with that balance, and later checks that
    /// the squad's record marks crest 4 as bought.
    /// </summary>
    [Fact]
    public void ASquadCrestBoughtInTheSquadTabShowsTheBackendsAnswerInItsPopup()
    {
        var squad = As(Player, "createsquad", new { name = "Falcons", access = 0, crest = 1, desc = "" }, diamonds: 200).Value<string>("_id")!;
        As(Player, "", gold: 3000);
        string shot = Path.Combine(m_Folder, "squad-crest-bought.png");
        const string shop = "CrestShop(Clone)";
        const string popup = "SquadCrestPurchasePopup/Window";
        int before = 0;

        var (_, unfinished) = new MenuDriver()
            .Until("the menu in the squad", () => MenuShown() && Balance("Gold") == 3000
                && ContentSystem.assets.Find<SOEvents.BoolEvent>("IsPlayerInSquad")!.value)
            .Click("TopBar/Shop")
            .Click("ShopScreen(Clone)/Crests")
            .Click(shop + "/Squad")
            .Until("the squad crests for sale", () => SquadCrestItems(shop).Count == 2)
            .Do("the items", () => before = SquadCrestItems(shop).Count)
            .Click("the 2000 gold squad crest", () => SquadCrestItems(shop).FirstOrDefault(i => PriceOf(i)?.Replace(" ", "", StringComparison.Ordinal) == "2000")
                ?.transform.Find("Buy")?.sceneObject)
            .Until("the popup with the bought answer", () => MenuDriver.Find(popup + "/Bought") != null && Balance("Gold") == 1000)
            .Frames(5)
            .Do("capture the popup", () => DesktopApp.screenshotNow = shot)
            .Frames(2)
            .Click(popup + "/Ok")
            .Until("the popup closed and the crest gone from the shop", () => MenuDriver.Find(popup) == null && SquadCrestItems(shop).Count == 1)
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        Assert.Equal(2, before);
        Assert.Equal(1000, Stored().Value<long>("gold"));
        Assert.True(MenuDriver.Find(popup + "/Waiting") == null);
        // bought (2), no longer only open to buy (1)
        Assert.Equal(2, As(Player, "getsquad", new { squadId = squad })["crests"]!["4"]!.Value<int>("pst"));
        KeptScreenshots.Keep(shot, "squad-crest-bought.png");
    }

    /// <summary>
    /// The captured pairs start as the opposite of what is expected, (false, false) for the wearer
    /// and (true, true) for the other, so a reading step that did not run could not pass.
    /// </summary>
    [Fact]
    public void AChatPostShowsTheCrestItsPosterWearsAndAPosterWithoutOneShowsNone()
    {
        // Order matters here: the gold arrives with the purchase, and the crest is bought before
        // it is equipped.
        As("p2", "purchase", new { type = 5, id = "302" }, gold: 3000);
        As("p2", "equipcrest", new { id = "302" });
        // Both posts go to the first room in p2's list. The steps open the chat without choosing a
        // room, so the test depends on that room being the one shown.
        var english = ((JArray)As("p2", "roomlist", new { player = "p2" }, builtIn: true)["rooms"]!)[0].ToString();
        As("p2", "posttochat", new { rid = english, msg = "I wear a crest", type = 0 });
        As("p3", "posttochat", new { rid = english, msg = "I wear none", type = 0 });
        string shot = Path.Combine(m_Folder, "chat-crest.png");
        (bool Shown, bool HasSprite) worn = default, none = (true, true);

        var (_, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("TopBar/Chat")
            .Until("both posts, the worn crest loaded", () => CrestOf("I wear a crest") is { HasSprite: true } && CrestOf("I wear none") != null)
            .Frames(5)
            .Do("read the crests and capture the room", () =>
            {
                (worn, none) = (CrestOf("I wear a crest")!.Value, CrestOf("I wear none")!.Value);
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        Assert.Equal((true, true), worn);
        Assert.Equal((false, false), none);
        KeptScreenshots.Keep(shot, "chat-crest.png");
    }

    // The crest image of the shown post with that message: whether it is drawn and has a sprite.
    private static (bool Shown, bool HasSprite)? CrestOf(string message)
        => SceneObject.FindObjectsOfType<Fennick.Table.Chats.ChatRow>().FirstOrDefault(r => r.sceneObject.activeInHierarchy && r.m_MessageField.text == message)
            ?.transform.Find("Crest")?.sceneObject.GetComponent<Engine.UI.Image>() is { } image ? (image.enabled, image.sprite != null) : null;

    /// <summary>
    /// Returns an empty list while the shop or this tab is not there, so a wait on the count can
    /// poll early. A count of 0 therefore does not tell a closed shop from an empty one.
    /// </summary>
    private static List<SceneObject> SquadCrestItems(string shop)
        => MenuDriver.Find(shop + "/SquadCrests/Content") is { } content
            ? content.transform.Cast<Transform>().Select(t => t.sceneObject).Where(o => o.activeSelf).ToList() : [];

    /// <summary>
    /// Collects the keys under "crest" whose "pst" is 2: an entry "302" with pst 2 gives "302". A
    /// document without that object gives an empty set, not an error.
    /// </summary>
    private HashSet<string> Owned()
        => (Stored()["crest"] as JObject)?.Properties().Where(p => p.Value.Value<int?>("pst") == 2).Select(p => p.Name).ToHashSet() ?? [];

    private static List<SceneObject> CrestItems(string shop)
        => MenuDriver.Find(shop + "/PlayerCrests/Content") is { } content
            ? content.transform.Cast<Transform>().Select(t => t.sceneObject).Where(o => o.activeSelf).ToList() : [];

    /// <summary>
    /// Null when the item has no price text. Callers strip spaces before comparing, so "1 500" and
    /// "1500" count as the same price.
    /// </summary>
    private static string? PriceOf(SceneObject item) => item.transform.Find("Buy/Price")?.sceneObject.GetComponent<Engine.UI.Text>()?.text;

    /// <summary>
    /// The caller takes element 0 only after waiting for exactly one tile, the crest just bought.
    /// </summary>
    private static List<SceneObject> Tiles(string shop)
        => MenuDriver.Find(shop + "/Selection/List") is { } list
            ? list.transform.Cast<Transform>().Select(t => t.sceneObject).Where(o => o.activeSelf).ToList() : [];
}
