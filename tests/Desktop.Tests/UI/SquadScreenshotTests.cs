/*
 * Plays the squad screens from the list to creating, editing, leaving and losing a squad. A test
 * seeds the data folder through Squad, Other and Grant, chains mouse and key steps on a
 * MenuDriver, and lets Run play them on the desktop. Steps hand their findings out through
 * captured locals, which the assertions compare with the document and the squad record read back
 * from the backend. Two views of the player are kept apart throughout: Diamonds is what the client
 * shows at that moment, Document is what has been stored. Seeding that the menu must start with
 * has to be finished before Run.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Desktop.Tests.UI;

/// <summary>
/// The squad screens on the real desktop, driven by mouse and keys: the list with an invitation first and a name
/// filter, a request and a join of other players' squads; creating a squad with a taken name and then a free one.
/// </summary>
public sealed class SquadScreenshotTests : SeededMenuFolder
{
    /// <summary>
    /// The size handed to Run for the window; the list test also checks the returned image's width
    /// against it.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public SquadScreenshotTests() : base("fennick-squads-") { }

    /// <summary>
    /// The desktop's own account, used both as a target of other players' commands and, in some
    /// tests, as the sender.
    /// </summary>
    private static string Player => Platform.GameServices.current.userId;

    /// <summary>Another player of the same data folder, whose commands go straight to the backend's rules.</summary>
    private JToken Other(string account, string name, object? payload = null)
    {
        // A backend is opened on the data folder for this one command and disposed on return,
        // which also allows a call from a step while the desktop is running.
        using var backend = new LocalBackend(new BackendOptions { DataDirectory = m_Folder }, (_, _) => { });
        Assert.True(backend.Start(SecretKey.Load(m_Folder), account, account));
        // Creating a squad costs diamonds, so this command alone gets 100 first. The value is set,
        // not added: whatever the account had before is overwritten, which matters when the
        // account is the player's own.
        if (name == "createsquad")
        {
            using var transaction = backend.Store.Database.Begin();
            var (document, revision) = backend.Store.LoadDocument(transaction, account)!.Value;
            document["diamond"] = 100;
            // The changed document is saved with the next revision and committed before Execute,
            // so the command finds the diamonds in place.
            backend.Store.SaveDocument(transaction, account, document, revision + 1, 0);
            transaction.Commit();
        }
        var outcome = backend.Execute(new CommandRequest { Name = name, Payload = payload == null ? null : JObject.FromObject(payload).ToString() });
        // A refusal stops the test here, naming account, command and code, so that seeding cannot
        // half succeed unnoticed.
        Assert.True(outcome.Ok, $"{account} {name} was refused with {outcome.Code}");
        return JToken.Parse(outcome.Answer!);
    }

    /// <summary>
    /// Returns the new squad's id. An access of 0 lets a player join at once and 1 makes him wait
    /// for approval, which the tests below depend on.
    /// </summary>
    private string Squad(string owner, string name, int access) => Other(owner, "createsquad", new { name, access, crest = 1, desc = "" }).Value<string>("_id")!;

    /// <summary>
    /// Reads the player's document straight from the store, outside any transaction and without
    /// starting a session. It fails on a player who has no document.
    /// </summary>
    private JObject Document()
    {
        using var backend = new LocalBackend(new BackendOptions { DataDirectory = m_Folder }, (_, _) => { });
        return backend.Store.LoadDocument(null, Player)!.Value.Document;
    }

    /// <summary>
    /// The client's live balance, which changes only when the client takes over a new value. The
    /// tests use that to see when a price is really deducted.
    /// </summary>
    private static long Diamonds() => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value;

    /// <summary>
    /// The name alone could be on screen before the player's data, so a positive balance is
    /// required too. A player left with 0 diamonds would never pass.
    /// </summary>
    private static bool MenuShown() => MenuDriver.TextOf("PlayerName") is { Length: > 0 } && Diamonds() > 0;

    /// <summary>
    /// The search is by the row base type, which can match more than one kind of row, so the
    /// object's name decides: "SquadRow" matches "SquadRow(Clone)". The sequence is lazy and
    /// searches the scene again each time it is enumerated.
    /// </summary>
    private static IEnumerable<SceneObject> ShownRows(string row)
        => SceneObject.FindObjectsOfType<Fennick.Table.Row<Fennick.Table.Squads.SquadsRowData>>().Select(r => r.sceneObject)
            .Where(o => o.activeInHierarchy && o.name.StartsWith(row, StringComparison.Ordinal));

    /// <summary>
    /// Returns the names from top to bottom, since y points up and the rows are sorted by
    /// descending centre. The list shows names in capitals, so "Night Owls" comes back as "NIGHT
    /// OWLS".
    /// </summary>
    private static string[] ShownSquads() => ShownRows("SquadRow")
        .OrderByDescending(o => ((RectTransform)o.transform).GetWorldBox().center.Y)
        .Select(o => o.transform.Find("Name")!.sceneObject.GetComponent<Engine.UI.Text>()!.text).ToArray();

    /// <summary>
    /// The squad must be given as the row displays it, in capitals, because the comparison is
    /// exact. A missing row or button gives null, so waits can poll this before the list is filled.
    /// </summary>
    private static SceneObject? RowButton(string squad, string button)
        => ShownRows("SquadRow").FirstOrDefault(o => o.transform.Find("Name")!.sceneObject.GetComponent<Engine.UI.Text>()!.text == squad)
            ?.transform.Find(button)?.sceneObject;

    /// <summary>
    /// Null when the row, its button or the label is missing, so comparing it with "Requested" is
    /// simply false until the row is there.
    /// </summary>
    private static string? JoinTitle(string squad) => RowButton(squad, "Join")?.transform.Find("Label")?.sceneObject.GetComponent<Engine.UI.Text>()?.text;

    /// <summary>
    /// Typing "o" must keep three of the five squads: Closed Ring, Owl Watch and Night Owls contain
    /// the letter, Hawks and Eagles do not. Closed Ring has to lead both lists because its owner
    /// invited the player. Next the player asks to join Owl Watch and then joins Night Owls, which
    /// must take his request back.
    /// </summary>
    [Fact]
    public void TheListShowsAnInvitationFirstFiltersByNameAndARequestAndAJoinReachTheBackend()
    {
        var owls = Squad("o1", "Night Owls", 0);
        var watch = Squad("o2", "Owl Watch", 1);
        Squad("o3", "Hawks", 0);
        Squad("o4", "Closed Ring", 2);
        Squad("o5", "Eagles", 1);
        // The owner names a player who has not asked to join, so this is an invitation and not an
        // approval.
        Other("o4", "requestjoin", new { pid = Player });
        string listShot = Path.Combine(m_Folder, "squad-list.png");
        string[]? all = null, filtered = null;
        bool requested = false;

        var (image, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("SquadsButton")
            .Until("the five squads", () => ShownSquads().Length == 5)
            .Do("the squads in order", () => all = ShownSquads())
            .Click("SquadsScreen(Clone)/List/Filter")
            .Key("o", "Return")
            .Until("the filtered list", () => ShownSquads().Length == 3)
            .Frames(3)
            .Do("capture the filtered list", () =>
            {
                // Names and picture are taken in the same step, so the saved image shows the list
                // that is asserted.
                filtered = ShownSquads();
                DesktopApp.screenshotNow = listShot;
            })
            .Frames(2)
            .Click("the request button of OWL WATCH", () => RowButton("OWL WATCH", "Join"))
            .Until("OWL WATCH requested", () => JoinTitle("OWL WATCH") == "Requested")
            .Frames(30)
            .Do("read the moderated squad's mail", () => requested = Other("o2", "getsquad", new { squadId = watch })["mail"]?["requests"]?[Player] != null)
            .Click("the join button of NIGHT OWLS", () => RowButton("NIGHT OWLS", "Join"))
            .Until("the squad page", () => MenuDriver.TextOf("SquadsScreen(Clone)/Page/Name") == "Night Owls")
            .Frames(3)
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        Assert.Equal("CLOSED RING", all![0]);
        Assert.Equal(["CLOSED RING", "OWL WATCH", "NIGHT OWLS"], filtered!);
        KeptScreenshots.Keep(listShot, "squad-list-filtered.png");
        // The stored document must name Night Owls, the open squad joined last, and not the one
        // that only received a request.
        Assert.Equal(owls, Document().Value<string>("squadId"));
        // The request waited in the moderated squad's mail; joining another squad withdrew it.
        Assert.True(requested, "the request is not in the squad's mail");
        Assert.Null(Other("o2", "getsquad", new { squadId = watch })["mail"]?["requests"]?[Player]);
        Assert.Equal(Width, image.width);
    }

    /// <summary>
    /// The player finds o1 by typing his number. The searching note, the found row and the absence
    /// of an invite button are checked, as a player without a squad has nothing to invite to.
    /// </summary>
    [Fact]
    public void ASquadlessPlayerLooksAnotherUpByFriendlyIdFromTheList()
    {
        Squad("o1", "Night Owls", 0);
        // The number is taken from o1's stored document, as the test cannot know it beforehand.
        // The block closes that backend before the desktop starts.
        long friendly;
        using (var backend = new LocalBackend(new BackendOptions { DataDirectory = m_Folder }, (_, _) => { }))
            friendly = backend.Store.LoadDocument(null, "o1")!.Value.Document.Value<long>("frid");
        const string lookup = "SquadsScreen(Clone)/List/Lookup";
        string shot = Path.Combine(m_Folder, "squad-lookup.png");
        bool searching = false;

        // Plain invariant digits, because they are both typed key by key and compared with the
        // field's text.
        string digits = friendly.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var driver = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click("SquadsButton")
            .Until("the list", () => ShownSquads().Length == 1)
            .Click($"{lookup}/LookupId");
        // the field takes digits only: the letter is dropped
        foreach (var key in ("x" + digits).Select(c => c.ToString()))
            driver = driver.Key(key).Frames(1);
        // The wait for the exact digits also proves that the leading "x" was not accepted, since
        // "x" followed by the number would never match.
        var (_, unfinished) = driver
            .Until("the id typed", () => MenuDriver.TextOf($"{lookup}/LookupId/Text") == digits)
            .Click($"{lookup}/Look")
            .Until("the found player", () =>
            {
                // The note is there only until the answer comes, so each poll adds its sighting
                // with |= and the flag stays true once it has been seen. A plain assignment would
                // be overwritten by the last poll, when the row has arrived.
                searching |= MenuDriver.Find($"{lookup}/Searching") != null;
                return MenuDriver.TextOf($"{lookup}/FoundRow/Name") == "o1";
            })
            .Frames(3)
            .Do("capture the lookup", () => DesktopApp.screenshotNow = shot)
            .Frames(2)
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        Assert.True(searching, "no searching note while the answer was on its way");
        Assert.Null(MenuDriver.Find($"{lookup}/FoundRow/Invite"));
        KeptScreenshots.Keep(shot, "squad-list-lookup.png");
    }

    /// <summary>
    /// Gives the player diamonds through the command line tool's grant command, on the same data
    /// folder. The tests then wait for at least 150, not exactly 150, because he may already have
    /// had some.
    /// </summary>
    private void Grant(long diamonds)
    {
        // The tool's output goes to these writers and is not inspected; the exit code of 0 is what
        // counts.
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, Varnex.Local.Cli.Program.Run(["grant", "--account", Player, "--diamond", diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data", m_Folder], output, errors));
    }

    // One key a frame, as a person types: a frame sees at most one backspace.
    private static MenuDriver Type(MenuDriver driver, string field, string typed, int erase = 0)
    {
        // The click puts the keyboard on the field. The erasing keys come before the new text, so
        // erase must equal the length of what the field holds, such as 5 for "Hawks". A space is
        // sent under its key name.
        driver = driver.Click(field);
        foreach (var key in Enumerable.Repeat("BackSpace", erase).Concat(typed.Select(c => c == ' ' ? "space" : c.ToString())))
            driver = driver.Key(key).Frames(1);
        // Waiting for the exact text keeps the next step from using a half-typed field. With too
        // few erasing keys the old letters would remain and this wait would not end. The caller
        // must keep the returned driver.
        return driver.Until($"{typed} typed", () => MenuDriver.TextOf(field + "/Text") == typed);
    }

    /// <summary>
    /// Crest images can exist elsewhere in the scene, so a tile counts only if it is active, sits
    /// directly under an object named "List" and belongs to a squad configuration window.
    /// </summary>
    private static Fennick.UI.Elements.CrestSetter[] CrestTiles()
        => SceneObject.FindObjectsOfType<Fennick.UI.Elements.CrestSetter>()
            .Where(t => t.sceneObject.activeInHierarchy && t.transform.parent?.sceneObject.name == "List"
                && t.GetComponentInParent<Fennick.UI.Elements.SquadConfigWindow>() != null).ToArray();

    /// <summary>
    /// "Hawks" is taken by o3, so the first attempt must be refused and the window must stay open
    /// for a second one with "Falcons". The finished squad has to carry the crest picked by mouse,
    /// have the player as Commander and cost him 100 diamonds.
    /// </summary>
    [Fact]
    public void ATakenNameIsRefusedThenTheSquadIsMadeAndItsPageShowsNameCrestAndTheCommander()
    {
        Squad("o3", "Hawks", 0);
        Grant(150);
        const string window = "SquadsScreen(Clone)/CreateWindow/Panel";
        string refusedShot = Path.Combine(m_Folder, "squad-create-refused.png");
        // Three readings show when the price is taken: before anything, right after the confirming
        // click, and once the squad page is up.
        long before = 0, atSend = 0, after = 0;
        string? member = null;

        var driver = new MenuDriver()
            .Until("the menu", () => MenuShown() && Diamonds() >= 150)
            .Do("the balance", () => before = Diamonds())
            .Click("SquadsButton")
            .Click("SquadsScreen(Clone)/List/Create");
        driver = Type(driver, window + "/NameInput", "Hawks")
            .Click(window + "/Confirm")
            .Until("the name refused", () => MenuDriver.Find(window + "/IncorrectName") != null)
            .Frames(3)
            .Do("capture the refusal", () => DesktopApp.screenshotNow = refusedShot)
            .Frames(2);
        // The refused name is still in the field, so its five letters are erased first.
        driver = Type(driver, window + "/NameInput", "Falcons", erase: 5);
        driver = Type(driver, window + "/DescriptionInput", "We aim far");
        // The picker starts on crest "0" and the third tile has id "2". The choice is awaited
        // before confirming, so the squad cannot be sent with the first crest.
        var (page, unfinished) = driver
            .Click(window + "/Type")
            .Until("the type list", () => MenuDriver.Find("Item 1: Moderated") != null)
            .Click("Item 1: Moderated")
            .Until("the free crests in the picker, the first chosen", () => CrestTiles().Length == 4
                && ContentSystem.assets.Find<SOEvents.StringEvent>("SquadSelectedCrest")!.value == "0")
            .Click("the third crest", () => CrestTiles().FirstOrDefault(t => t.m_CrestId == "2")?.sceneObject)
            .Until("the third crest chosen", () => ContentSystem.assets.Find<SOEvents.StringEvent>("SquadSelectedCrest")!.value == "2")
            .Click(window + "/Confirm")
            .Do("the balance while the answer is on its way", () => atSend = Diamonds())
            .Until("the squad page", () => MenuDriver.TextOf("SquadsScreen(Clone)/Page/Name") == "Falcons"
                && MenuDriver.Find("SquadsScreen(Clone)/Page/Members/Rows/MemberRow(Clone)") != null)
            .Frames(5)
            .Do("the page's member and balance", () =>
            {
                // The new squad has only its founder, so the one row found here is his.
                member = MenuDriver.TextOf("SquadsScreen(Clone)/Page/Members/Rows/MemberRow(Clone)/Role");
                after = Diamonds();
            })
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        // The balance must not move when the request is sent, only once the answer is in. With 250
        // diamonds before, the readings would be 250, 250 and 150.
        Assert.Equal((before, before - 100), (atSend, after));
        Assert.Equal("Commander", member);
        KeptScreenshots.Keep(refusedShot, "squad-create-refused.png");
        Assert.True(LightPixels(RgbaImage.Load(refusedShot)) > 2000, "the create window is not drawn");
        // Read back after the run, so the price, the squad and its crest are confirmed in the
        // store and not just on screen.
        var document = Document();
        Assert.Equal(before - 100, document.Value<long>("diamond"));
        Assert.False(string.IsNullOrEmpty(document.Value<string>("squadId")));
        Assert.Equal(2, Other(Player, "getsquad", new { squadId = document.Value<string>("squadId") })["config"]!.Value<int>("crest"));
        Assert.True(LightPixels(page) > 2000, "the squad page is not drawn");
    }

    /// <summary>
    /// The commander changes the description and switches the squad from open to moderated, leaving
    /// the name alone. The client may show the lower balance only when the backend has answered.
    /// </summary>
    [Fact]
    public void TheCommanderEditsTheSquadsDescriptionAndTypeAndPaysOnlyAfterTheAnswer()
    {
        var falcons = Other(Player, "createsquad", new { name = "Falcons", access = 0, crest = 1, desc = "We aim far" }).Value<string>("_id")!;
        // Must follow the creation above, which sets the balance to 100 and then spends from it. A
        // grant made earlier would be overwritten.
        Grant(150);
        const string window = "SquadsScreen(Clone)/EditWindow/Panel";
        string shot = Path.Combine(m_Folder, "squad-edit.png");
        long before = 0, atSend = 0, after = 0, cost = 0;

        var driver = new MenuDriver()
            .Until("the menu", () => MenuShown() && Diamonds() >= 150)
            .Do("the balance", () => before = Diamonds())
            .Click("SquadsButton")
            .Until("his squad's page with its Edit button", () => MenuDriver.TextOf("SquadsScreen(Clone)/Page/Name") == "Falcons"
                && MenuDriver.Find("SquadsScreen(Clone)/Page/Edit") != null)
            .Click("SquadsScreen(Clone)/Page/Edit")
            .Until("the current name and description", () => MenuDriver.TextOf(window + "/NameInput/Text") == "Falcons"
                && MenuDriver.TextOf(window + "/DescriptionInput/Text") == "We aim far");
        // The window opens with the current description filled in, so all ten characters of "We
        // aim far" are erased before the new text is typed.
        driver = Type(driver, window + "/DescriptionInput", "Closer now", erase: "We aim far".Length);
        var (_, unfinished) = driver
            .Click(window + "/Type")
            .Until("the type list", () => MenuDriver.Find("Item 1: Moderated") != null)
            .Click("Item 1: Moderated")
            .Until("Moderated chosen", () => MenuDriver.TextOf(window + "/Type/Caption") == "Moderated")
            .Frames(3)
            .Do("capture the edit window", () =>
            {
                // The displayed cost is read while the window is open, because confirming closes
                // it.
                cost = MenuDriver.Find("SquadsScreen(Clone)/EditWindow")!.GetComponent<Fennick.UI.Elements.SquadConfigWindow>()!.m_Cost;
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click(window + "/Confirm")
            .Do("the balance while the answer is on its way", () => atSend = Diamonds())
            .Until("the page with the new description", () => MenuDriver.TextOf("SquadsScreen(Clone)/Page/Description") == "Closer now"
                && MenuDriver.Find("SquadsScreen(Clone)/EditWindow") == null)
            .Frames(5)
            .Do("the balance after the answer", () => after = Diamonds())
            .Run(m_Folder, Width, Height, maxFrames: 2400);

        Assert.Null(unfinished);
        // The expected price comes from the backend's own configuration, so the test follows a
        // changed price as long as the granted diamonds still cover it.
        long price = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "social.json")))["squadPrice"]!.Value<long>("amount");
        Assert.Equal(price, cost);
        Assert.Equal((before, before - price), (atSend, after));
        Assert.Equal(before - price, Document().Value<long>("diamond"));
        // The name must be unchanged, while the description and the access, now 1 where it was 0,
        // must be the new ones.
        var config = Other(Player, "getsquad", new { squadId = falcons })["config"]!;
        Assert.Equal(("Falcons", "Closer now", 1), (config.Value<string>("name"), config.Value<string>("desc"), config.Value<int>("access")));
        KeptScreenshots.Keep(shot, "squad-edit.png");
        Assert.True(LightPixels(RgbaImage.Load(shot)) > 2000, "the edit window is not drawn");
    }

    /// <summary>
    /// The name of the match type held by the given channel, or null while the channel has no
    /// value. A channel that does not exist throws.
    /// </summary>
    private static string? MatchType(string channel) => ContentSystem.assets.Find<SOEvents.CustomConfigAssetEvent>(channel)!.value?.name;

    private const string Setup = "MatchSetup(Clone)";
    private const string Popup = "PopupCanvas/PhrasePopup/Window";

    /// <summary>
    /// Two ways of losing a squad are played in one run. The player first picks the squad match and
    /// leaves his squad, which must put both match type channels back on deathmatch. He then
    /// rejoins, is removed behind the client's back, and must be told so and shown the list when he
    /// opens the members tab.
    /// </summary>
    [Fact]
    public void AMemberOpensHisPageLeavingOnTheSquadMatchFallsBackToDeathmatchAndARecordWithoutHimTellsHimSo()
    {
        var owls = Squad("o1", "Night Owls", 0);
        // Night Owls is open, so the player is already a member when the desktop starts and its
        // button leads to the squad's page, not to the list.
        Other(Player, "requestjoin", new { sqid = owls });
        string leftShot = Path.Combine(m_Folder, "squad-left.png"), popupShot = Path.Combine(m_Folder, "squad-lost.png");
        string? afterLeave = null, afterLeavePending = null, popupText = null;

        var (_, unfinished) = new MenuDriver()
            .Until("the menu", MenuShown)
            .Click(Setup + "/MatchButton")
            .Until("the selection panel", () => MenuDriver.Find(Setup + "/SelectionPanel/TypeChoices/SquadsChoice") != null)
            .Frames(3)
            .Click(Setup + "/SelectionPanel/TypeChoices/SquadsChoice")
            .Frames(3)
            .Click(Setup + "/SelectionPanel/ConfirmChoice")
            .Until("the squad match chosen", () => MatchType("CurrentMatchType") == "SquadsMatch" && MenuDriver.Find(Setup + "/SelectionPanel") == null)
            .Click("SquadsButton")
            .Until("his squad's page", () => MenuDriver.TextOf("SquadsScreen(Clone)/Page/Name") == "Night Owls"
                && MenuDriver.Find("SquadsScreen(Clone)/List") == null)
            .Click("SquadsScreen(Clone)/Page/Leave")
            .Until("the list after leaving", () => MenuDriver.Find("SquadsScreen(Clone)/List") != null && MenuDriver.Find("SquadsScreen(Clone)/Page") == null)
            .Until("the lobby back on deathmatch", () => MatchType("CurrentMatchType") == "DeathmatchMatch")
            .Frames(3)
            .Do("capture the list", () =>
            {
                (afterLeave, afterLeavePending) = (MatchType("CurrentMatchType"), MatchType("PendingMatchType"));
                // The picture is requested in the step that reads the match types, before he joins
                // again and the list goes away.
                DesktopApp.screenshotNow = leftShot;
            })
            .Frames(2)
            .Until("NIGHT OWLS listed", () => RowButton("NIGHT OWLS", "Join") != null)
            .Click("the join button of NIGHT OWLS", () => RowButton("NIGHT OWLS", "Join"))
            .Until("his squad's page again", () => MenuDriver.TextOf("SquadsScreen(Clone)/Page/Name") == "Night Owls")
            // The squad's member list loses him while his document still names the squad: the next squad record tells.
            .Do("drop him from the squad's members", () => DropMember(Player))
            .Click("SquadsScreen(Clone)/Page/MembersTab")
            .Until("the not-in-squad popup over the list", () => MenuDriver.TextOf(Popup + "/Message") is { Length: > 0 }
                && MenuDriver.Find("SquadsScreen(Clone)/List") != null)
            .Frames(3)
            .Do("capture the popup", () =>
            {
                // The message has to be read now, since the popup is closed a few steps later and
                // its text could no longer be found.
                popupText = MenuDriver.TextOf(Popup + "/Message");
                DesktopApp.screenshotNow = popupShot;
            })
            .Frames(2)
            .Click(Popup + "/Close")
            .Until("the popup closed", () => MenuDriver.Find(Popup) == null)
            .Run(m_Folder, Width, Height, maxFrames: 3000);

        Assert.Null(unfinished);
        // Both channels are compared, because a pending squad match left behind would not show in
        // the current one.
        Assert.Equal(("DeathmatchMatch", "DeathmatchMatch"), (afterLeave, afterLeavePending));
        Assert.Equal("You are not in a squad. Join one from the squad list or create your own.", popupText);
        KeptScreenshots.Keep(leftShot, "squad-left-list.png");
        KeptScreenshots.Keep(popupShot, "squad-lost-popup.png");
        Assert.True(LightPixels(RgbaImage.Load(popupShot)) > 2000, "the popup is not drawn");
    }

    /// <summary>
    /// Deletes the membership row directly in the database, so no command runs and the player's
    /// document stays as it was. Exactly one row must go: the assertion fails if he was not a
    /// member at that moment.
    /// </summary>
    private void DropMember(string account)
    {
        // Pooling is off so that disposing the connection really closes the database file, which
        // is deleted with the folder when the test ends.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(m_Folder, "backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM squad_members WHERE account = $account";
        command.Parameters.AddWithValue("$account", account);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>
    /// Counts pixels with a grey value above 170 as a rough sign that a window with its light text
    /// was drawn. The callers ask for more than 2000, about 0.2 percent of the 921600 pixels in a
    /// 1280 by 720 picture.
    /// </summary>
    private static int LightPixels(RgbaImage image)
    {
        int count = 0;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }
}
