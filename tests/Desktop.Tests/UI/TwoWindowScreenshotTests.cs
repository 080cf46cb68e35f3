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

    private (RgbaImage, string?) Run(MenuDriver driver, int maxFrames = 30_000)
        => driver.Run(m_Folder, TwinDesktop.Width, TwinDesktop.Height, maxFrames, at: TwinDesktop.HostAt);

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
        const string requests = Page + "/Requests/Rows/RequestRow(Clone)";
        const string members = Page + "/Members/Rows/MemberRow(Clone)";
        using var twin = TwinDesktop.Start(m_Folder, Other);
        var shots = new List<string>();
        string TwinShot(string name)
        {
            shots.Add(Path.Combine(m_Folder, name));
            return shots[^1];
        }
        List<string> requested = new(), joined = new(), promotedThere = new(), listAfterKick = new();
        string? me = null, roleAfterAccept = null, roleAfterPromote = null;
        int requestRows = 0;
        JObject? p2Joined = null, p2Kicked = null;
        Dictionary<string, int> afterAccept = new(), afterPromote = new(), afterKick = new();

        var (_, unfinished) = Run(new MenuDriver()
            .Until("p2's window", twin.Ready())
            .Until("the menu", MenuShown)
            .Do("my name", () => me = MenuDriver.TextOf("PlayerName"))
            .Until("p2's menu", twin.Wait("PlayerName"))
            // p2 asks to join from the squad's page
            .Until("p2 opens the squads", twin.Click("SquadsButton"))
            .Until("p2 opens Falcons' page", twin.Click("SquadsScreen(Clone)/List/Squads/Rows/SquadRow(Clone)/Name", "FALCONS"))
            .Until("p2 sees the join button", twin.Wait(OtherPage + "/Join/Label", "Request"))
            .Until("p2 asks to join", twin.Click(OtherPage + "/Join"))
            .Until("p2's request shown", twin.Texts(OtherPage, t => requested = t, "Requested"))
            .Until("p2's screenshot of the request", twin.Shot(TwinShot("p2-requested.png")))
            // p1 accepts in the Requests tab
            .Click("SquadsButton")
            .Until("the squad page", () => MenuDriver.TextOf(Page + "/Name") == "Falcons")
            .Click(Page + "/RequestsTab")
            .Until("p2's request row", () => (requestRows = MenuDriver.FindAll(requests).Count) == 1 && RowButton(requests, Other, "Accept") != null)
            .Frames(3)
            .Until("the screenshot of the request", Shot("p1-request.png", shots))
            .Frames(2)
            .Click("p2's Accept", () => RowButton(requests, Other, "Accept"))
            .Until("p2 stored as a member", () => (afterAccept = Roles(squad)).ContainsKey(Other))
            .Click(Page + "/MembersTab")
            .Until("p2's member row", () => (roleAfterAccept = RoleOf(Other)) != null)
            .Do("p2's stored document", () => p2Joined = Dump(Other))
            // p2 is told, opens its squad again and asks for the members
            .Until("p2 told of its squad", twin.Value("IsPlayerInSquad", "True"))
            .Until("p2 closes Falcons' page", twin.Click(OtherPage + "/Close"))
            .Until("p2 back on the squads", twin.Gone(OtherPage))
            .Until("p2 closes the squads", twin.Key("Escape"))
            .Until("p2's menu again", twin.Gone("SquadsScreen(Clone)"))
            .Until("p2 opens its squad", twin.Click("SquadsButton"))
            .Until("p2 asks for the members", twin.Click(Page + "/MembersTab"))
            .Until("p2 sees itself and p1 as members", twin.Texts(Page, t => joined = t, "Falcons"))
            .Until("p2 sees p1's row", twin.Wait(members, me))
            .Until("p2 sees its own row", twin.Wait(members, Other))
            .Until("p2's screenshot of its squad", twin.Shot(TwinShot("p2-joined.png")))
            // p1 promotes p2
            .Click("p2's edit button", () => RowButton(members, Other, "Edit"))
            .Until("the drop-down", () => MenuDriver.Find(Page + "/MemberDropdown/Panel/Promote") != null)
            .Click(Page + "/MemberDropdown/Panel/Promote")
            .Until("the promotion stored", () => (afterPromote = Roles(squad)).GetValueOrDefault(Other) == 3)
            .Click(Page + "/MembersTab")
            .Until("the Soldier shown", () => (roleAfterPromote = RoleOf(Other)) == "Soldier")
            .Frames(3)
            .Until("the screenshot of the promotion", Shot("p1-promoted.png", shots))
            .Frames(2)
            .Until("p2 asks for the members again", twin.Click(Page + "/MembersTab"))
            .Until("p2 sees its new role", twin.Texts(members, t => promotedThere = t, "Soldier"))
            .Until("p2's screenshot of its promotion", twin.Shot(TwinShot("p2-promoted.png")))
            // p1 kicks p2
            .Click("p2's edit button", () => RowButton(members, Other, "Edit"))
            .Until("the drop-down again", () => MenuDriver.Find(Page + "/MemberDropdown/Panel/Kick") != null)
            .Click(Page + "/MemberDropdown/Panel/Kick")
            .Click(Page + "/KickConfirm/Panel/Yes")
            .Until("p2's row gone", () => MemberRow(Other) == null && MenuDriver.FindAll(members).Count == 1)
            .Until("the kick stored", () => !(afterKick = Roles(squad)).ContainsKey(Other))
            .Frames(3)
            .Until("the screenshot of the kick", Shot("p1-kicked.png", shots))
            .Frames(2)
            .Do("p2's stored document", () => p2Kicked = Dump(Other))
            .Until("p2's page turns into the squad list", twin.Texts("SquadsScreen(Clone)/List", t => listAfterKick = t, "FALCONS"))
            .Until("p2's page gone", twin.Gone(Page))
            .Until("p2's screenshot of the list", twin.Shot(TwinShot("p2-kicked.png"))));

        Assert.True(unfinished == null, $"stopped at {unfinished}\n{twin.Log()}");
        // what each screen showed
        Assert.Contains("Requested", requested);
        Assert.Equal(1, requestRows);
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
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"{Path.GetFileName(shot)} was not taken");
            Assert.Equal((TwinDesktop.Width, TwinDesktop.Height), Size(RgbaImage.Load(shot)));
            KeptScreenshots.Keep(shot, "two-windows-squad-" + Path.GetFileName(shot));
        }
    }

    private static (int, int) Size(RgbaImage image) => (image.width, image.height);
}
