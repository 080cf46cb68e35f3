/*
 * Checks the squad state with the components and assets as the game's content wires them, where
 * the sibling tests assign the fields by hand. Each test opens its own GameContentScope on the
 * content root and instantiates the SquadState object, whose components then react to changes.
 * From there a test writes or raises one asset by name and reads others, such as the crest lists,
 * the popup queue or the match types. SquadState has to exist before the first change, since its
 * components carry the reaction.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Social.Squads;

/// <summary>
/// The menu's squad state as the content wires it: the free crests offered without a squad, the squad's own crests
/// from its record, the open request answered by the page or the list, the lost-squad popup, and leaving while the
/// lobby has the squad match type.
/// </summary>
public sealed class SquadStateContentTests
{
    /// <summary>
    /// Steps the host up to ten times while the handle loads, then two more frames so the new
    /// components have started before the test touches their assets.
    /// </summary>
    private static SceneObject Instantiate(GameContentScope scope, string key)
    {
        var handle = ContentKeys.InstantiateAsync(key);
        for (int i = 0; i < 10 && !handle.IsDone; i++)
            scope.host.Step();
        scope.host.StepFrames(2);
        return handle.Result!;
    }

    /// <summary>
    /// Keeps the order of the list, so the tests compare the crests' order as well as their names.
    /// </summary>
    private static string[] Names(MetaObjectList list) => list.data.Select(m => m.name).ToArray();

    [Fact]
    public void WithoutASquadTheFreeCrestsAreOfferedAndTheSquadsRecordBringsItsOwn()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Instantiate(scope, "Menu/Squads/SquadState");
        // These assets are fetched once and read again after each change, which works because the
        // components change their content in place.
        var owned = scope.Asset<MetaObjectList>("SquadOwnedCrests");
        var selected = scope.Asset<StringEvent>("SquadSelectedCrest");

        // the crests priced in gold or diamonds are bought for the squad in the crest shop
        Assert.Equal(["SquadCrest0", "SquadCrest1", "SquadCrest2", "SquadCrest3"], Names(scope.Asset<MetaObjectList>("SquadDefaultCrests")));
        Assert.Equal(["SquadCrest0", "SquadCrest1", "SquadCrest2", "SquadCrest3"], Names(owned));
        Assert.Equal("0", selected.value);

        // The id goes first: it marks the player as having a squad, and the record then supplies
        // the crests.
        scope.Asset<StringEvent>("PlayerSquadId").value = "s1";
        scope.Asset<SquadResponseSOEvent>("PlayerSquad").value = new SquadResponse
        {
            _id = "s1", config = new SquadResponse.SquadConfig { crest = 5, name = "Falcons" },
            crests = new() { ["5"] = new() { pst = EPurchaseState.Purchased }, ["4"] = new() { pst = EPurchaseState.Unlocked } },
        };

        // The purchase state sorts the record's crests: "5" is Purchased and becomes owned, "4" is
        // Unlocked and becomes available to buy. The selected crest follows config.crest, not the
        // order of the dictionary.
        Assert.Equal(["SquadCrest5"], Names(owned));
        Assert.Equal(["SquadCrest4"], Names(scope.Asset<MetaObjectList>("SquadAvailableCrests")));
        Assert.Equal("5", selected.value);

        // leaving gives the free crests back and drops what the squad could buy
        scope.Asset<StringEvent>("PlayerSquadId").value = "";
        // Changing the id is enough to return to the four free crests; the PlayerSquad record is
        // not touched here.
        Assert.Equal(4, owned.count);
        Assert.Equal(0, scope.Asset<MetaObjectList>("SquadAvailableCrests").count);
    }

    [Fact]
    public void TheOpenRequestShowsThePageToAMemberAndTheListToAPlayerWithoutASquad()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Instantiate(scope, "Menu/Squads/SquadState");
        int pages = 0, lists = 0;
        scope.Asset<SOEvent>("OpenSquadPage").Register(() => pages++);
        scope.Asset<SOEvent>("OpenSquadList").Register(() => lists++);
        var open = scope.Asset<SOEvent>("RequestOpenSquadWindow");

        // The first raise happens without a squad id and opens the list, the second with "s1" and
        // opens the page. One count each also shows that no raise opened both.
        open.Raise();
        scope.Asset<StringEvent>("PlayerSquadId").value = "s1";
        open.Raise();

        Assert.Equal((1, 1), (pages, lists));
    }

    [Fact]
    public void ARecordWithoutThePlayerQueuesTheNotInSquadPopupAndClearsTheSquad()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Instantiate(scope, "Menu/Squads/SquadState");
        scope.Asset<StringEvent>("PlayerId").value = "p1";
        scope.Asset<StringEvent>("PlayerSquadId").value = "s1";
        var queue = scope.Asset<PopupDataList>("PopupQueue");
        // The queue belongs to the content, so the test compares with the count it found and does
        // not assume zero.
        int before = queue.count;

        // The record lists p2 while the player is p1, so the check for membership fails. It
        // arrives through SquadVerification, the event for records that are still to be checked.
        scope.Asset<SquadResponseSOEvent>("SquadVerification").value = new SquadResponse
        {
            _id = "s1", config = new SquadResponse.SquadConfig { name = "Falcons" },
            players = [new SquadResponse.SquadMember { id = "p2", role = 0 }],
        };

        Assert.Equal(before + 1, queue.count);
        Assert.Equal(EPopupType.NotInSquad, queue.PeekFront()!.popupType);
        Assert.Equal("", scope.Asset<StringEvent>("PlayerSquadId").value);
        Assert.False(scope.Asset<BoolEvent>("IsPlayerInSquad").value);
    }

    /// <summary>
    /// The second case is the counterpart: a match type that needs no squad stays selected after
    /// leaving.
    /// </summary>
    [Theory]
    [InlineData("SquadsMatch", "DeathmatchMatch")]
    [InlineData("DuelMatch", "DuelMatch")]
    public void LeavingTheSquadWithTheSquadMatchTypeChosenFallsBackToDeathmatch(string chosen, string after)
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Instantiate(scope, "Menu/Squads/SquadState");
        var current = scope.Asset<CustomConfigAssetEvent>("CurrentMatchType");
        var pending = scope.Asset<CustomConfigAssetEvent>("PendingMatchType");
        // The current and the pending selection are separate assets, and both have to move off the
        // squad match.
        current.value = scope.Asset<Fennick.Configs.MatchType>(chosen);
        pending.value = scope.Asset<Fennick.Configs.MatchType>(chosen);

        // what the backend's answer to "leavesquad" raises
        scope.Asset<SOEvent>("SquadLeft").Raise();

        Assert.Equal((after, after), (current.value?.name, pending.value?.name));
    }
    /// <summary>
    /// Gives null for a missing path as well as for an inactive object or parent. A null result
    /// alone therefore does not prove that the object exists; the test for role 0 below, which
    /// expects it to be found, does.
    /// </summary>
    private static SceneObject? Shown(SceneObject root, string path)
        => root.transform.Find(path)?.sceneObject is { activeInHierarchy: true } found ? found : null;

    [Fact]
    public void TheEditWindowChargesTheBackendsPriceOpensFilledAndItsButtonIsOnlyForRolesThatMayEdit()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Instantiate(scope, "Menu/Squads/SquadState");
        var screen = Instantiate(scope, "Menu/Squads/SquadsScreen");
        var edit = screen.transform.Find("EditWindow")!.sceneObject;
        var window = edit.GetComponent<Fennick.UI.Elements.SquadConfigWindow>()!;
        using var social = File.OpenText(Path.Combine(ContentRoot.Find()!, "backend", "social.json"));
        // The expected price is read from the backend's own data file, so a price changed there
        // and not in the window's content makes this test fail.
        long price = Newtonsoft.Json.Linq.JObject.Parse(social.ReadToEnd())["squadPrice"]!.Value<long>("amount");

        Assert.Equal(Fennick.UI.Elements.SquadConfigWindow.SendType.Edit, window.m_SendType);
        Assert.Equal(price, window.m_Cost);
        Assert.Equal(Fennick.UI.Elements.SquadConfigWindow.SendType.Create,
            screen.transform.Find("CreateWindow")!.sceneObject.GetComponent<Fennick.UI.Elements.SquadConfigWindow>()!.m_SendType);

        scope.Asset<StringEvent>("PlayerId").value = "p1";
        scope.Asset<SquadResponseSOEvent>("PlayerSquad").value = new SquadResponse
        {
            _id = "s1", config = new SquadResponse.SquadConfig { name = "Falcons", desc = "We aim far", access = 1, crest = 2 },
        };
        var role = scope.Asset<IntEvent>("PlayerSquadRole");
        role.value = 3;
        // The page must be active first, because Shown also looks at the parents of the button.
        screen.transform.Find("Page")!.sceneObject.SetActive(true);
        scope.host.StepFrames(2);
        Assert.Null(Shown(screen, "Page/Edit"));
        // Role 0 sees the button, roles 3 and 2 do not. No frame is stepped after these changes,
        // so the button follows the role event directly.
        role.value = 0;
        Assert.NotNull(Shown(screen, "Page/Edit"));
        role.value = 2;
        Assert.Null(Shown(screen, "Page/Edit"));

        // Sets another crest than the record's 2, so reading "2" afterwards shows that opening the
        // window wrote it.
        scope.Asset<StringEvent>("SquadSelectedCrest").value = "0";
        edit.SetActive(true);
        scope.host.StepFrames(2);
        Assert.Equal("Falcons", edit.transform.Find("Panel/NameInput")!.sceneObject.GetComponent<Engine.UI.InputField>()!.text);
        Assert.Equal("We aim far", edit.transform.Find("Panel/DescriptionInput")!.sceneObject.GetComponent<Engine.UI.InputField>()!.text);
        Assert.Equal(1, edit.transform.Find("Panel/Type")!.sceneObject.GetComponent<Engine.UI.Dropdown>()!.value);
        Assert.Equal("2", scope.Asset<StringEvent>("SquadSelectedCrest").value);
        // nothing changed yet: confirming would send nothing
        Assert.False(window.DetailsChanged());
        // One edited text is enough to count as a change; name, type and crest still match the
        // record.
        window.SetDescription("Closer now");
        Assert.True(window.DetailsChanged());
    }

    [Fact]
    public void ChoosingTheSquadMatchWithoutASquadQueuesTheNotInSquadPopup()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        Instantiate(scope, "Menu/Squads/SquadState");
        var queue = scope.Asset<PopupDataList>("PopupQueue");
        int before = queue.count;

        // Raises the notice directly, without choosing a match type, so this covers the path from
        // the notice to the popup queue.
        scope.Asset<SOEvent>("NotInSquadNotice").Raise();

        Assert.Equal(before + 1, queue.count);
        Assert.Equal(EPopupType.NotInSquad, queue.PeekFront()!.popupType);
    }
}
