/*
 * Checks the battle history at three levels: the ring of stored battles, the JSON converter, and
 * the row and player views. The data tests call SetMatchData and FromJson directly and need no
 * scene. The view tests fill a history, have Make build a small hierarchy around it, step the host
 * once and then read the rows through Rows. The opened row index is shared by the battle rows and
 * the player table through one IntEvent, which is how toggling a row reaches the table.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs.Language;
using Fennick.Table;
using Fennick.Table.BattleHistory;
using Game.Tests.Match.View.Statistics;

namespace Game.Tests.Match.View.Results;

/// <summary>The history's edge cases and its views: the list of battles, one opened battle's players, the date text.</summary>
public sealed class HistoryViewTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Runs after each test case, so scene objects and host state from one case do not reach the
    /// next.
    /// </summary>
    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Builds a stored ring with the given battles in fixed slots. Slots that are not named stay
    /// null, which is how an unused place in the ring looks.
    /// </summary>
    private static List<BattleHistoryRowData> Ring(int size, params (int slot, string id)[] battles)
    {
        var ring = Enumerable.Repeat<BattleHistoryRowData>(null!, size).ToList();
        foreach (var (slot, id) in battles)
            ring[slot] = BattleHistoryTableTests.Battle(id);
        return ring;
    }

    /// <summary>
    /// Start is the next slot to write, so the newest battle sits just before it, wrapping at the
    /// end. Shrinking 5 to 3 keeps O5, E1 and E2, and the next write wraps round to slot 0. With a
    /// count of 2 and start 2 only slots 0 and 1 are valid, so the larger ring holds E1 and E2,
    /// eight empty slots, and start 2.
    /// </summary>
    [Theory]
    // stored capacity 5 with start 2: slots 0..4 hold E1 E2 (newest) then O3 O4 O5 (oldest first)
    [InlineData(3, 2, 5, "O5 E1 E2", 0, 3)]
    [InlineData(10, 2, 2, "E1 E2 - - - - - - - -", 2, 2)]
    public void AStoredRingReadWithAnotherCapacityKeepsItsNewestBattlesOldestFirst(int capacity, int start, int count, string slots, int newStart, int newCount)
    {
        var stored = Ring(5, (0, "E1"), (1, "E2"), (2, "O3"), (3, "O4"), (4, "O5"));
        var history = BattleHistoryTableTests.History(capacity);

        history.SetMatchData(stored, start, count);

        Assert.Equal(slots.Split(' '), history.data!.Select(b => b?.m_PlayerId.value ?? "-"));
        Assert.Equal((newStart, newCount), (history.GetStartIndex(), history.count));
        // Lookup by index counts back from the newest battle, so index 0 is E2 wherever the ring
        // happens to begin.
        Assert.Equal("E2", history.GetBattleByIndex(0).m_PlayerId.value);
    }

    [Fact]
    public void PlayersStoredWithoutRowIdsGetAlliesFromZeroAndEnemiesAfterThem()
    {
        // Lists are stored as JSON text inside a JSON string, so each level is passed through
        // JsonConvert.ToString to be quoted and escaped. The battles list wraps battles whose
        // allies and enemies are themselves such strings.
        static string Lines(int n) => Newtonsoft.Json.JsonConvert.ToString("[" + string.Join(',', Enumerable.Repeat("{\"score\":1}", n)) + "]");
        string battle = "{\"allies\":" + Lines(4) + ",\"enemies\":" + Lines(5) + "}";
        string text = "{\"startIndex\":1,\"count\":1,\"battles\":" + Newtonsoft.Json.JsonConvert.ToString("[" + battle + "]") + "}";

        var read = BattleHistoryTableDataConverter.FromJson(text, out _)!.data![0];

        // With no row ids in the stored lines, they come from the position: four allies take 0 to
        // 3 and the five enemies continue at 4, so an id identifies one player within the battle.
        Assert.Equal([0, 1, 2, 3], read.m_Allies!.Select(l => l.m_RowId));
        Assert.Equal([4, 5, 6, 7, 8], read.m_Enemies!.Select(l => l.m_RowId));
    }

    /// <summary>
    /// Carries the parts of the hierarchy that the tests inspect after Make has built it.
    /// </summary>
    private sealed class Views
    {
        public required BattleHistoryTableData history;
        public required SOEvents.IntEvent opened;
        public required BattleHistorySubRowTable players;
        public required SceneObject noHistory;
        public required SceneObject container;
    }

    /// <summary>
    /// Row ids run on across the sides: with 4 allies and 5 enemies the allies get 0 to 3 and the
    /// enemies 4 to 8. Every player has 2 kills, so a sum over a side shows how many players went
    /// into it.
    /// </summary>
    private static BattleHistoryRowData Battle(string id, long time, bool won, int allies, int enemies)
    {
        var battle = BattleHistoryTableTests.Battle(id);
        battle.m_DateTime.value = time;
        battle.m_BattleWon = won;
        BattleHistoryPlayerRowData Line(int row, int side)
        {
            var line = new BattleHistoryPlayerRowData(row) { m_Teamside = side, m_PlayerId = side == 0 ? "me" : "" };
            line.m_Kills.value = 2;
            line.m_Marks.value = 1;
            line.m_Deaths.value = row;
            // The name carries markup on purpose, so that the test can check that player names are
            // shown as plain text.
            line.m_PlayerName.value = "<color=red>p" + row + "</color>";
            return line;
        }
        battle.m_Allies = Enumerable.Range(0, allies).Select(i => Line(i, 0)).ToArray();
        battle.m_Enemies = Enumerable.Range(allies, enemies).Select(i => Line(i, 1)).ToArray();
        return battle;
    }

    /// <summary>
    /// The root stays inactive until the last step, so the table, the pools and the player view are
    /// enabled with their fields already assigned. Activating it earlier would start them with
    /// missing references. The language may be null for tests that do not look at the date.
    /// </summary>
    private static Views Make(BattleHistoryTableData history, LanguageSelection? language = null)
    {
        var opened = ConfigAsset.Create<SOEvents.IntEvent>("OpenedRow");
        var root = new SceneObject("History", typeof(RectTransform));
        root.SetActive(false);
        var container = new SceneObject("Rows", typeof(RectTransform));
        container.transform.SetParent(root.transform);
        // The template is kept inactive and outside the container, so it is not mistaken for a
        // displayed battle when Rows walks the container's children.
        var rowTemplate = new SceneObject("BattleRow", typeof(RectTransform));
        rowTemplate.SetActive(false);
        var row = rowTemplate.AddComponent<BattleHistoryRow>();
        row.m_OpenedRow = opened;
        row.m_LanguageSelection = language!;
        row.m_Fields = new BattleHistoryRow.UIFields
        {
            m_ResultWin = Child(rowTemplate, "Win"), m_ResultLoss = Child(rowTemplate, "Loss"),
            m_Arrow = Child(rowTemplate, "Arrow"), m_ArrowDown = Child(rowTemplate, "ArrowDown"),
        };
        row.m_DateColumn = Child(rowTemplate, "Date", typeof(Text)).AddComponent<StringCollumn>();
        row.m_Kills = Child(rowTemplate, "Kills", typeof(Text)).AddComponent<IntCollumn>();
        var pool = root.AddComponent<SceneObjectPool>();
        pool.m_Container = container.transform;
        pool.m_ObjectTemplate = rowTemplate;
        pool.m_BufferSize = 4;
        var table = root.AddComponent<BattleHistoryTable>();
        table.m_Data = history;
        table.m_RowHeight = 40;
        table.m_NoBattleHistoryFound = Child(root, "NoHistory");
        table.OnValidate();

        var playersObject = new SceneObject("Players", typeof(RectTransform));
        // The player table shares its parent with the battle rows, which lets it be moved below
        // the opened row by sibling index.
        playersObject.transform.SetParent(container.transform);
        var playerContainer = new SceneObject("PlayerRows", typeof(RectTransform));
        playerContainer.transform.SetParent(playersObject.transform);
        var playerTemplate = new SceneObject("PlayerRow", typeof(RectTransform));
        playerTemplate.SetActive(false);
        var playerRow = playerTemplate.AddComponent<BattleHistoryPlayerRow>();
        playerRow.m_Name = Child(playerTemplate, "Name", typeof(Text)).AddComponent<StringCollumn>();
        playerRow.m_PlayerBackground = Child(playerTemplate, "Ally", typeof(Image)).AddComponent<Background>();
        playerRow.m_EnemyBackground = Child(playerTemplate, "Enemy", typeof(Image)).AddComponent<Background>();
        playerRow.m_Button = playerTemplate.AddComponent<Button>();
        var playerPool = playersObject.AddComponent<SceneObjectPool>();
        playerPool.m_Container = playerContainer.transform;
        playerPool.m_ObjectTemplate = playerTemplate;
        playerPool.m_BufferSize = 10;
        var players = playersObject.AddComponent<BattleHistorySubRowTable>();
        players.m_Data = ConfigAsset.Create<BattleHistorySubRowTableData>();
        // The table starts with an empty list, not with null data, because no battle has been
        // opened yet.
        players.m_Data.SetData(new List<BattleHistoryPlayerRowData>());
        players.m_BattleHistory = history;
        // This is the same event instance that the row template was given, so a toggle on a row is
        // seen here. Two separate instances would leave the table closed.
        players.m_OpenedRow = opened;
        players.m_RowHeight = 30;
        players.OnValidate();
        root.SetActive(true);
        return new Views { history = history, opened = opened, players = players, noHistory = table.m_NoBattleHistoryFound, container = container };
    }

    private static SceneObject Child(SceneObject parent, string name, params Type[] components)
    {
        var child = new SceneObject(name, [typeof(RectTransform), .. components]);
        child.transform.SetParent(parent.transform);
        return child;
    }

    /// <summary>
    /// The container also holds the player table, which has no BattleHistoryRow and drops out as
    /// null. Inactive rows are skipped too, and the result keeps the sibling order, so index 0 is
    /// the top row.
    /// </summary>
    private static List<BattleHistoryRow> Rows(Views views) =>
        views.container.transform.Cast<Transform>().Select(t => t.sceneObject.GetComponent<BattleHistoryRow>())
            .Where(r => r != null && r.sceneObject.activeSelf).Cast<BattleHistoryRow>().ToList();

    [Fact]
    public void AnEmptyHistoryShowsItsNoticeAndNoRows()
    {
        var views = Make(BattleHistoryTableTests.History(3));
        m_Host.Step();

        Assert.True(views.noHistory.activeSelf);
        Assert.Empty(Rows(views));
        Assert.False(views.players.sceneObject.activeSelf);
    }

    [Fact]
    public void OpeningABattleShowsItsPlayersBelowItAndOpeningItAgainClosesIt()
    {
        var history = BattleHistoryTableTests.History(3);
        history.AddToHistory(Battle("old", 1767000000000, false, 2, 2));
        history.AddToHistory(Battle("new", 1767000000000, true, 4, 5));
        var views = Make(history);
        m_Host.Step();
        var newest = Rows(views).Single(r => r.m_Data!.m_PlayerId.value == "new");
        Assert.False(views.noHistory.activeSelf);
        // The kills column adds up the allies alone: 4 players with 2 kills each make 8. Including
        // the 5 enemies would give 18.
        Assert.Equal("8", newest.m_Kills.m_Display!.text);
        Assert.True(newest.m_Fields.m_ResultWin.activeSelf);
        Assert.False(newest.m_Fields.m_ResultLoss.activeSelf);

        newest.ToggleRow();

        // The event holds the index of the opened battle counted from the newest, so 0 is the
        // battle added last. Closing sets it to -1, since 0 is a valid index.
        Assert.Equal(0, views.opened.value);
        Assert.True(views.players.sceneObject.activeSelf);
        Assert.Equal(1, views.players.transform.GetSiblingIndex());
        Assert.Equal(Enumerable.Range(0, 9), views.players.m_Data.data!.Select(p => p.m_RowId));
        Assert.True(newest.m_Fields.m_ArrowDown.activeSelf);
        var names = views.players.transform.GetComponentsInChildren<BattleHistoryPlayerRow>().Select(r => r.m_Name.m_Display!).ToList();
        Assert.NotEmpty(names);
        // With rich text off, a name such as "<color=red>p0</color>" is shown literally, and a
        // player cannot style the table through the name. The NotEmpty check before it matters
        // because Assert.All passes on an empty list.
        Assert.All(names, text => Assert.False(text.supportRichText));

        newest.ToggleRow();

        Assert.Equal(-1, views.opened.value);
        Assert.False(views.players.sceneObject.activeSelf);
        Assert.True(newest.m_Fields.m_Arrow.activeSelf);
    }

    [Theory]
    [InlineData(LanguageSelection.Languages.English, "en-US")]
    [InlineData(LanguageSelection.Languages.French, "fr-FR")]
    [InlineData(LanguageSelection.Languages.German, "de-DE")]
    public void TheDateIsWrittenInTheSelectedLanguageAndFollowsAChange(LanguageSelection.Languages language, string culture)
    {
        const long time = 1767000000000;
        var selection = ConfigAsset.Create<LanguageSelection>();
        // Rows are first drawn in Russian, which is none of the tested languages, so each case
        // involves a real change. No frame is stepped after the change, so the date must be
        // rewritten by the change itself.
        selection.value = (int)LanguageSelection.Languages.Russian;
        var history = BattleHistoryTableTests.History(2);
        history.AddToHistory(Battle("b", time, true, 1, 1));
        var views = Make(history, selection);
        m_Host.Step();

        selection.value = (int)language;

        // The expected text uses the local time zone, as the row does, so the result does not
        // depend on where the tests run.
        string expected = DateTimeOffset.FromUnixTimeMilliseconds(time).ToLocalTime().DateTime.ToString(BattleHistoryRow.k_DefaultDateFormat, CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, Rows(views)[0].m_DateColumn.m_Display!.text);
    }
}
