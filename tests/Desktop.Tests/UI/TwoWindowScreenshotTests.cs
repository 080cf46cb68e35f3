using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// Two windows on one virtual screen, two players on one data folder: this process's desktop (the test's player) and a
/// second desktop in a child process as p2 (<see cref="TwinDesktop"/>), each driven by mouse and keys in its own window.
/// </summary>
public sealed class TwoWindowScreenshotTests : SeededMenuFolder
{
    private const string Other = "p2";

    public TwoWindowScreenshotTests() : base("fennick-two-windows-")
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.True(Varnex.Local.Cli.Program.Run(["seed-sample", "--account", Other, "--data", m_Folder], output, errors) == 0, errors.ToString());
    }

    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    private static bool MenuShown() => MenuDriver.TextOf("PlayerName") is { Length: > 0 } && Balance("Diamond") > 0;

    private (RgbaImage, string?) Run(MenuDriver driver, int maxFrames = 1_000_000)
        => driver.Run(m_Folder, TwinDesktop.Width, TwinDesktop.Height, maxFrames, at: TwinDesktop.HostAt, stepTimeout: TimeSpan.FromMinutes(4));

    [Fact]
    public void EachWindowTakesOnlyItsOwnClicks()
    {
        using var twin = TwinDesktop.Start(m_Folder, Other);
        string? name = null;
        List<string> twinName = new();
        var (_, unfinished) = Run(new MenuDriver()
            .Until("p2's window", twin.Ready())
            .Until("the menu", MenuShown)
            .Until("p2's menu", twin.Wait("PlayerName"))
            .Until("p2's name", twin.Texts("PlayerName", t => twinName = t))
            .Until("p2 opens the squads", twin.Click("SquadsButton"))
            .Until("p2's squads screen", twin.Wait("SquadsScreen(Clone)"))
            .Frames(30)
            .Do("read", () => name = MenuDriver.TextOf("PlayerName"))
            .Until("no squads screen here", () => MenuDriver.Find("SquadsScreen(Clone)") == null)
            .Click("SquadsButton")
            .Until("the squads screen here", () => MenuDriver.Find("SquadsScreen(Clone)") != null));
        Assert.True(unfinished == null, $"stopped at {unfinished}\n{twin.Log()}");
        Assert.NotEqual(name, twinName.Single());
    }

    private const string Page = "SquadsScreen(Clone)/Page";
    private const string OtherPage = "SquadsScreen(Clone)/OtherSquad";

    private static string Me => Platform.GameServices.current.userId;

    /// <summary>A command of an account of this data folder, straight to the backend's rules.</summary>
    private JToken Command(string account, string name, object payload, long diamonds = -1)
    {
        using var backend = new Varnex.Local.Server.LocalBackend(new Varnex.Local.Server.BackendOptions { DataDirectory = m_Folder }, (_, _) => { });
        Assert.True(backend.Start(Varnex.Local.Server.SecretKey.Load(m_Folder), account, account));
        if (diamonds >= 0)
        {
            using var transaction = backend.Store.Database.Begin();
            var (document, revision) = backend.Store.LoadDocument(transaction, account)!.Value;
            document["diamond"] = diamonds;
            backend.Store.SaveDocument(transaction, account, document, revision + 1, 0);
            transaction.Commit();
        }
        var outcome = backend.Execute(new Varnex.Local.Server.Commands.CommandRequest { Name = name, Payload = JObject.FromObject(payload).ToString() });
        Assert.True(outcome.Ok, $"{account} {name} was refused with {outcome.Code}");
        return JToken.Parse(outcome.Answer!);
    }

    /// <summary>The squad's members and their roles as the backend holds them.</summary>
    private Dictionary<string, int> Roles(string squad)
        => ((JArray)Command(Me, "getsquad", new { squadId = squad })["players"]!).ToDictionary(m => m.Value<string>("id")!, m => m.Value<int>("role"));

    /// <summary>An account's stored document, read through the backend's command line.</summary>
    private JObject Dump(string account)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.True(Varnex.Local.Cli.Program.Run(["dump", "--account", account, "--data", m_Folder], output, errors) == 0, errors.ToString());
        return JObject.Parse(output.ToString());
    }

    private static SceneObject? MemberRow(string nick) => MenuDriver.FindAll(Page + "/Members/Rows/MemberRow(Clone)", nick).FirstOrDefault();

    private static string? RoleOf(string nick) => MemberRow(nick)?.transform.Find("Role")?.sceneObject.GetComponent<Engine.UI.Text>()?.text;

    private Func<bool> Shot(string name, List<string> shots)
    {
        string path = Path.Combine(m_Folder, name);
        shots.Add(path);
        return () =>
        {
            DesktopApp.screenshotNow = path;
            return true;
        };
    }

    private static SceneObject? RowButton(string rows, string nick, string button)
        => MenuDriver.FindAll(rows, nick).FirstOrDefault()?.transform.Find(button)?.sceneObject;

    /// <summary>
    /// p1 (this window) commands a Moderated squad. p2 asks to join from the squad's page in its own window; p1 accepts in
    /// the Requests tab, promotes p2 to Soldier from the member drop-down and kicks it with the confirmation. Each step is
    /// shown on both screens (p2's after its next member answer, asked for by its Members tab) and stored by the backend.
    /// </summary>
    [Fact]
    public void ARequestByMouseInOneWindowIsAcceptedPromotedAndKickedByMouseInTheOther()
    {
        var squad = Command(Me, "createsquad", new { name = "Falcons", access = 1, crest = 1, desc = "" }, diamonds: 200).Value<string>("_id")!;
        using var twin = TwinDesktop.Start(m_Folder, Other);
        var shots = new List<string>();
        string TwinShot(string name) => Kept(name, shots);
        List<string> requested = new(), joined = new(), promotedThere = new(), listAfterKick = new();
        string? roleAfterAccept = null, roleAfterPromote = null;
        JObject? p2Joined = null, p2Kicked = null;
        Dictionary<string, int> afterAccept = new(), afterPromote = new(), afterKick = new();

        var driver = Start(twin)
            .Click("SquadsButton")
            .Until("the squad page", () => MenuDriver.TextOf(Page + "/Name") == "Falcons");
        driver = RequestAndAccept(driver, twin, () => squad, "p1-request.png", shots, t => requested = t, r => afterAccept = r, t => joined = t)
            .Do("p2's role shown to p1 and its stored document", () =>
            {
                roleAfterAccept = RoleOf(Other);
                p2Joined = Dump(Other);
            })
            // p1 promotes p2
            .Click("p2's edit button", () => RowButton(Members, Other, "Edit"))
            .Until("the drop-down", () => MenuDriver.Find(Page + "/MemberDropdown/Panel/Promote") != null)
            .Click(Page + "/MemberDropdown/Panel/Promote")
            .Until("the promotion stored", () => (afterPromote = Roles(squad)).GetValueOrDefault(Other) == 3)
            .Click(Page + "/MembersTab")
            .Until("the Soldier shown", () => (roleAfterPromote = RoleOf(Other)) == "Soldier")
            .Frames(3)
            .Until("the screenshot of the promotion", Shot("p1-promoted.png", shots))
            .Frames(2)
            .Until("p2 asks for the members again", twin.Click(Page + "/MembersTab"))
            .Until("p2 sees its new role", twin.Texts(Members, t => promotedThere = t, "Soldier"))
            .Until("p2's screenshot of its promotion", twin.Shot(TwinShot("p2-promoted.png")))
            // p1 kicks p2
            .Click("p2's edit button", () => RowButton(Members, Other, "Edit"))
            .Until("the drop-down again", () => MenuDriver.Find(Page + "/MemberDropdown/Panel/Kick") != null)
            .Click(Page + "/MemberDropdown/Panel/Kick")
            .Click(Page + "/KickConfirm/Panel/Yes")
            .Until("p2's row gone", () => MemberRow(Other) == null && MenuDriver.FindAll(Members).Count == 1)
            .Until("the kick stored", () => !(afterKick = Roles(squad)).ContainsKey(Other))
            .Frames(3)
            .Until("the screenshot of the kick", Shot("p1-kicked.png", shots))
            .Frames(2)
            .Do("p2's stored document", () => p2Kicked = Dump(Other))
            .Until("p2's page turns into the squad list", twin.Texts("SquadsScreen(Clone)/List", t => listAfterKick = t, "FALCONS"))
            .Until("p2's page gone", twin.Gone(Page))
            .Until("p2's screenshot of the list", twin.Shot(TwinShot("p2-kicked.png")));

        var (_, unfinished) = Run(driver);

        Assert.True(unfinished == null, $"stopped at {unfinished}\n{twin.Log()}");
        // what each screen showed
        Assert.Contains("Requested", requested);
        Assert.Equal("Recruit", roleAfterAccept);
        Assert.Contains("Falcons", joined);
        Assert.Contains("Recruit", joined);
        Assert.Contains(Other, promotedThere);
        Assert.Equal("Soldier", roleAfterPromote);
        Assert.Contains("FALCONS", listAfterKick);
        Assert.Contains("1/48", listAfterKick);
        Assert.Contains("Request", listAfterKick);
        // what the backend stored: p1 commands throughout, p2 a recruit, a soldier, then gone
        Assert.Equal(new Dictionary<string, int> { [Me] = 0, [Other] = 4 }, afterAccept);
        Assert.Equal(3, afterPromote[Other]);
        Assert.Equal(new Dictionary<string, int> { [Me] = 0 }, afterKick);
        Assert.Equal(squad, p2Joined!.Value<string>("squadId"));
        Assert.True(string.IsNullOrEmpty(p2Kicked!.Value<string>("squadId")), $"p2 still stored in {p2Kicked!["squadId"]}");
        Assert.Equal(squad, Dump(Me).Value<string>("squadId"));
        NoFailedAnswers(twin);
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"{Path.GetFileName(shot)} was not taken");
            Assert.Equal((TwinDesktop.Width, TwinDesktop.Height), Size(RgbaImage.Load(shot)));
            KeptScreenshots.Keep(shot, "two-windows-squad-" + Path.GetFileName(shot));
        }
    }

    private const string Requests = Page + "/Requests/Rows/RequestRow(Clone)";
    private const string Members = Page + "/Members/Rows/MemberRow(Clone)";

    private string Kept(string name, List<string> shots)
    {
        shots.Add(Path.Combine(m_Folder, name));
        return shots[^1];
    }

    /// <summary>Both windows started: p2's window placed and both menus shown with their players' values.</summary>
    private static MenuDriver Start(TwinDesktop twin) => new MenuDriver()
        .Until("p2's window", twin.Ready())
        .Until("the menu", MenuShown)
        .Until("p2's menu", twin.Wait("PlayerName", twin.Player));

    /// <summary>
    /// p2 asks to join Falcons from its page in the list; p1, on its squad page, accepts in the Requests tab and sees p2
    /// among the members; p2, told of its squad, closes the page, opens its squad and asks for the members, and sees
    /// both. Ends with p2's screenshot of its squad.
    /// </summary>
    private MenuDriver RequestAndAccept(MenuDriver driver, TwinDesktop twin, Func<string> squad, string requestShot, List<string> shots,
        Action<List<string>> requested, Action<Dictionary<string, int>> stored, Action<List<string>> joined)
    {
        string me = Platform.GameServices.current.userName;
        return driver
            .Until("p2 opens the squads", twin.Click("SquadsButton"))
            .Until("p2 opens Falcons' page", twin.Click("SquadsScreen(Clone)/List/Squads/Rows/SquadRow(Clone)/Name", "FALCONS"))
            .Until("p2 sees the join button", twin.Wait(OtherPage + "/Join/Label", "Request"))
            .Until("p2 asks to join", twin.Click(OtherPage + "/Join"))
            .Until("p2's request shown", twin.Texts(OtherPage, requested, "Requested"))
            .Until("p2's screenshot of the request", twin.Shot(Kept("p2-requested.png", shots)))
            .Click(Page + "/RequestsTab")
            .Until("p2's request row", () => MenuDriver.FindAll(Requests).Count == 1 && RowButton(Requests, Other, "Accept") != null)
            .Frames(3)
            .Until("the screenshot of the request", Shot(requestShot, shots))
            .Frames(2)
            .Click("p2's Accept", () => RowButton(Requests, Other, "Accept"))
            .Until("p2 stored as a member", () =>
            {
                var roles = Roles(squad());
                stored(roles);
                return roles.ContainsKey(Other);
            })
            .Click(Page + "/MembersTab")
            .Until("p2's member row", () => RoleOf(Other) != null)
            .Until("p2 told of its squad", twin.Value("IsPlayerInSquad", "True"))
            .Until("p2 closes Falcons' page", twin.Click(OtherPage + "/Close"))
            .Until("p2 back on the squads", twin.Gone(OtherPage))
            .Until("p2 closes the squads", twin.Key("Escape"))
            .Until("p2's menu again", twin.Gone("SquadsScreen(Clone)"))
            .Until("p2 opens its squad", twin.Click("SquadsButton"))
            .Until("p2 asks for the members", twin.Click(Page + "/MembersTab"))
            .Until("p2 sees its squad's page", twin.Texts(Page, joined, "Falcons"))
            .Until("p2 sees p1's row", twin.Wait(Members, me))
            .Until("p2 sees its own row", twin.Wait(Members, Other))
            .Until("p2's screenshot of its squad", twin.Shot(Kept("p2-joined.png", shots)));
    }

    /// <summary>Neither desktop's log holds an answer whose handling failed (the command wrappers log and go on).</summary>
    private void NoFailedAnswers(TwinDesktop twin)
    {
        foreach (var log in new[] { Path.Combine(m_Folder, Engine.Log.DefaultFileName), Path.Combine(m_Folder, "players", Other, Engine.Log.DefaultFileName) })
        {
            var failed = File.Exists(log) ? File.ReadLines(log).Where(l => l.Contains("Exception Cought", StringComparison.Ordinal)).ToList() : [];
            Assert.True(failed.Count == 0, $"{log}:\n{string.Join('\n', failed)}\n{twin.Log()}");
        }
    }

    private static (int, int) Size(RgbaImage image) => (image.width, image.height);

    private const string Chat = "ChatScreen(Clone)";
    private const string Posts = Chat + "/Room/Posts";

    private static SceneObject? Post(string message) => MenuDriver.FindAll("Post(Clone)", message).FirstOrDefault();

    /// <summary>Types a post in this window's chat and sends it.</summary>
    private static MenuDriver Say(MenuDriver driver, string text)
        => driver.Click(Chat + "/Room/Input/Field").Key(text.Select(c => c == ' ' ? "space" : c.ToString()).ToArray())
            .Until($"\"{text}\" typed", () => ContentSystem.assets.Find<SOEvents.StringEvent>("ChatMessage")!.value == text)
            .Click(Chat + "/Room/Input/Send");

    /// <summary>The same in p2's window.</summary>
    private static MenuDriver Say(MenuDriver driver, TwinDesktop twin, string text)
        => driver.Until("p2 clicks the chat's field", twin.Click(Chat + "/Room/Input/Field"))
            .Until($"p2 types \"{text}\"", twin.Type(text))
            .Until($"p2's \"{text}\" typed", twin.Value("ChatMessage", text))
            .Until("p2 sends it", twin.Click(Chat + "/Room/Input/Send"));

    /// <summary>A room's posts as the backend holds them for the account: (author, message) of the plain posts.</summary>
    private List<(string Author, string Message)> StoredPosts(string account, string room)
        => ((JArray)Command(account, "getroomposts", new { rid = room, start = -20, end = -1 })["posts"]!)
            .Select(p => (p.Value<string>("pid")!, JArray.Parse(p.Value<string>("data")!)))
            .Where(p => p.Item2.Count > 5 && (int)p.Item2[5]! == 0).Select(p => (p.Item1, (string)p.Item2[3]!)).ToList();

    /// <summary>
    /// The two-window play of two players: p2 posts in the English room from its window; p1 opens p2's profile from the post
    /// and invites it to a private room, which p2 accepts in its own window; posts go both ways there. p1 makes a Moderated
    /// squad in the create window, p2 asks to join it and p1 accepts. Each window's screenshot shows the other's post and
    /// then the squad's members; the backend holds the posts, the squad and both players' squad.
    /// </summary>
    [Fact]
    public void TwoPlayersInTwoWindowsTalkPrivatelyAndMeetInASquad()
    {
        using (var output = new StringWriter())
        using (var errors = new StringWriter())
            Assert.True(Varnex.Local.Cli.Program.Run(["grant", "--account", Me, "--diamond", "200", "--data", m_Folder], output, errors) == 0, errors.ToString());
        using var twin = TwinDesktop.Start(m_Folder, Other);
        const string profile = "OtherPlayerProfile(Clone)/Panel";
        const string create = "SquadsScreen(Clone)/CreateWindow/Panel";
        string me = Platform.GameServices.current.userName;
        var shots = new List<string>();
        string? privateRoom = null, squad = null;
        List<string> p2Room = new(), p2Members = new(), requested = new(), joined = new();
        List<string> p1Members = new();
        Dictionary<string, int> afterAccept = new();
        (long Before, long Shown, long Stored) diamonds = default;
        long shownAtEnd = 0;

        var driver = Start(twin)
            // p1 is in the English room when p2 speaks there: a post made before the room is watched, after its posts
            // were read, would reach p1 only when the room is read again
            .Click("TopBar/Chat")
            .Until("p1 watches the English room", () => ContentSystem.assets.Find<Fennick.Configs.Chats.ChatRoomList>("GlobalChatRooms")!.m_Rooms
                .FirstOrDefault(r => r.language == Fennick.Configs.Language.LanguageSelection.Languages.English) is { isWatched: true })
            .Until("p2 opens the chat", twin.Click("TopBar/Chat"))
            .Until("p2's English room", twin.Wait(Chat + "/Room/Input/Field"));
        driver = Say(driver, twin, "hello from p2")
            // p1 reads it, opens p2's profile from the post and invites p2 to a private room
            .Until("p2's post in the English room", () => Post("hello from p2") != null)
            .Click("p2's name on its post", () => Post("hello from p2")?.transform.Find("Nick")?.sceneObject)
            .Until("p2's profile", () => MenuDriver.TextOf(profile + "/Name") == Other && MenuDriver.Find(profile + "/Actions/Invite/Backend") != null)
            .Click(profile + "/Actions/Invite/Backend")
            .Until("the private room with p2", () => ContentSystem.assets.Find<Fennick.Configs.Chats.ChatRoomList>("PrivateChatRooms")!.m_Rooms
                .FirstOrDefault(r => r.receiverId == Other) is { } room && room.id != Other && (privateRoom = room.id) != null)
            .Click(Chat + "/TabBar/Private")
            .Click("p2's receiver row", () => MenuDriver.FindAll("ReceiverRow(Clone)", Other).FirstOrDefault())
            .Until("p1 watches the room with p2", () => ContentSystem.assets.Find<Fennick.Configs.Chats.ChatRoomList>("PrivateChatRooms")!.m_Rooms
                .FirstOrDefault(r => r.receiverId == Other) is { isWatched: true })
            // p2 accepts the invitation in its window and answers
            .Until("p2 opens its private rooms", twin.Click(Chat + "/TabBar/Private"))
            .Until("p2 opens p1's invitation", twin.Click("ReceiverRow(Clone)", me))
            .Until("p2 accepts", twin.Click(Chat + "/Room/Invitation/Accept"))
            .Until("p2's room open", twin.Gone(Chat + "/Room/Invitation"));
        driver = Say(driver, twin, "hey p1")
            .Until("p2's answer in the private room", () => Post("hey p1") != null);
        driver = Say(driver, "hi p2")
            .Until("p2 sees p1's post", twin.Texts(Posts, t => p2Room = t, "hi p2"))
            .Until("p2's screenshot of p1's post", twin.Shot(Kept("p2-private-post.png", shots)))
            .Until("p2's answer still shown", () => Post("hey p1") != null)
            .Frames(3)
            .Until("the screenshot of p2's post", Shot("p1-private-post.png", shots))
            .Frames(2)
            // p1 makes a Moderated squad in the create window
            .Click(Chat + "/TabBar/Back")
            .Until("p2 leaves the chat", twin.Click(Chat + "/TabBar/Back"))
            .Do("the diamonds before", () => diamonds = (Balance("Diamond"), 0, 0))
            .Click("SquadsButton")
            .Click("SquadsScreen(Clone)/List/Create")
            .Click(create + "/NameInput");
        foreach (var key in "Falcons")
            driver = driver.Key(key.ToString()).Frames(1);
        driver = driver
            .Until("the name typed", () => MenuDriver.TextOf(create + "/NameInput/Text") == "Falcons")
            .Click(create + "/Type")
            .Until("the type list", () => MenuDriver.Find("Item 1: Moderated") != null)
            .Click("Item 1: Moderated")
            .Click(create + "/Confirm")
            .Until("the squad page", () => MenuDriver.TextOf(Page + "/Name") == "Falcons" && RoleOf(me) == "Commander")
            .Do("the squad's id and the diamonds after", () =>
            {
                var stored = Dump(Me);
                squad = stored.Value<string>("squadId");
                diamonds = (diamonds.Before, Balance("Diamond"), stored.Value<long>("diamond"));
            });
        driver = RequestAndAccept(driver, twin, () => squad!, "p1-request.png", shots, t => requested = t, r => afterAccept = r, t => joined = t)
            .Until("p2's squad members", twin.Texts(Page + "/Members", t => p2Members = t, Other))
            .Do("p1's squad members", () => p1Members = MenuDriver.TextsOf(MenuDriver.Find(Page + "/Members")!))
            .Do("the diamonds shown at the end", () => shownAtEnd = Balance("Diamond"))
            .Frames(3)
            .Until("the screenshot of the members", Shot("p1-members.png", shots))
            .Frames(2);

        var (_, unfinished) = Run(driver);

        Assert.True(unfinished == null, $"stopped at {unfinished}\n{twin.Log()}");
        // each window showed the other's post, and the squad with both members
        Assert.Contains("hi p2", p2Room);
        Assert.Contains("hey p1", p2Room);
        Assert.Contains("Requested", requested);
        foreach (var members in new[] { p1Members, p2Members })
        {
            Assert.Contains(me, members);
            Assert.Contains(Other, members);
            Assert.Contains("Commander", members);
            Assert.Contains("Recruit", members);
        }
        // the backend holds the posts both ways, the squad with both players and each player's squad
        var posts = StoredPosts(Other, privateRoom!);
        Assert.Single(posts, p => p == (Other, "hey p1"));
        Assert.Single(posts, p => p == (Me, "hi p2"));
        Assert.Contains((Other, "hello from p2"), StoredPosts(Me, ChatScreenshotTests.EnglishRoomId(m_Folder)));
        Assert.Equal(new Dictionary<string, int> { [Me] = 0, [Other] = 4 }, afterAccept);
        Assert.Equal(squad, Dump(Other).Value<string>("squadId"));
        // the squad's price taken once, on the screen as in the store, also after later squad answers
        Assert.Equal((250L, 150L, 150L), diamonds);
        Assert.Equal(150L, shownAtEnd);
        NoFailedAnswers(twin);
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"{Path.GetFileName(shot)} was not taken");
            Assert.Equal((TwinDesktop.Width, TwinDesktop.Height), Size(RgbaImage.Load(shot)));
            KeptScreenshots.Keep(shot, "two-windows-play-" + Path.GetFileName(shot));
        }
    }
}
