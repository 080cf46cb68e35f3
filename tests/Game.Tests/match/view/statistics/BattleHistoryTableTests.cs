/*
 * Checks the battle history ring and the JSON text it is stored as. History makes an empty ring of
 * a given length, Battle a row marked by its player id, and Filled adds such rows in order; Slots
 * then shows where the rows lie in the ring and Display the order in which GetBattleByIndex
 * returns them, newest first. The start index is the slot the next battle goes to, and the
 * converter has to carry it, the count and the slots through a round trip. BattleRecordTests
 * builds its histories with History and Battle too, so a change to either reaches those tests.
 */
using Engine;
using Fennick.Table.BattleHistory;

namespace Game.Tests.Match.View.Statistics;

public sealed class BattleHistoryTableTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    internal static BattleHistoryTableData History(int capacity)
    {
        // The asset is created uninitialised so that m_TotalSize is in place before the load hooks
        // and Initialize run, since the ring takes its length from it.
        var history = (BattleHistoryTableData)ConfigAsset.CreateUninitialized(typeof(BattleHistoryTableData), "History");
        history.m_TotalSize = capacity;
        history.RunLoadHooks();
        history.Initialize();
        return history;
    }

    /// <summary>
    /// The player id serves as a label, letting an assertion name a battle by one letter.
    /// </summary>
    internal static BattleHistoryRowData Battle(string playerId)
    {
        var battle = new BattleHistoryRowData();
        battle.m_PlayerId.value = playerId;
        return battle;
    }

    /// <summary>
    /// A slot prints as a dash when it holds no row or a row whose player id is null, so both kinds
    /// of empty slot look alike.
    /// </summary>
    private static string[] Slots(BattleHistoryTableData history) => history.data!.Select(b => b?.m_PlayerId.value ?? "-").ToArray();

    private static string[] Display(BattleHistoryTableData history) =>
        Enumerable.Range(0, history.count).Select(i => history.GetBattleByIndex(i).m_PlayerId.value).ToArray();

    private static BattleHistoryTableData Filled(int capacity, params string[] battles)
    {
        var history = History(capacity);
        foreach (var b in battles)
            history.AddToHistory(Battle(b));
        return history;
    }

    [Fact]
    public void AFullRingOverwritesTheOldestAndShowsTheNewestFirst()
    {
        var history = History(3);
        var added = new List<string>();
        history.m_OnElementAdd += b => added.Add(b.m_PlayerId.value);

        foreach (var b in new[] { "A", "B", "C", "D" })
            history.AddToHistory(Battle(b));

        // A, B and C fill slots 0 to 2, then D wraps round to slot 0 and replaces A, leaving slot
        // 1 as the next to be written.
        Assert.Equal(["D", "B", "C"], Slots(history));
        Assert.Equal((1, 3), (history.GetStartIndex(), history.count));
        // The display order walks back from the start index: the slot before 1 is 0 with D, the
        // one before that wraps to 2 with C, and then comes 1 with B.
        Assert.Equal(["D", "C", "B"], Display(history));
        // m_Order holds a row's display position, listed here by slot: D is 0, B is 2 and C is 1.
        // Adding a battle therefore has to renumber the older ones.
        Assert.Equal([0, 2, 1], history.data!.Select(b => b.m_Order.value));
        Assert.Equal(["A", "B", "C", "D"], added);
    }

    /// <summary>
    /// The stored ring is D B C with start 1. Five slots get it unrolled with the oldest first, so
    /// the next write goes to slot 3; two slots keep just C and D, and the start wraps from 2 to 0;
    /// an equal length keeps the layout.
    /// </summary>
    [Theory]
    [InlineData(5, "B C D - -", 3, 3)]
    [InlineData(2, "C D", 0, 2)]
    [InlineData(3, "D B C", 1, 3)]
    public void AStoredRingOfAnotherLengthKeepsItsNewestBattles(int capacity, string slots, int start, int count)
    {
        var stored = BattleHistoryTableDataConverter.FromJson(BattleHistoryTableDataConverter.ToJson(Filled(3, "A", "B", "C", "D")), out _)!;
        var history = History(capacity);

        history.SetMatchData(stored.data!, stored.GetStartIndex(), stored.count);

        Assert.Equal(slots.Split(' '), Slots(history));
        Assert.Equal((start, count), (history.GetStartIndex(), history.count));
        Assert.Equal(new[] { "D", "C", "B" }[..count], Display(history));
    }

    [Fact]
    public void AFillingRingUsesTheFirstSlotsAndItsEmptySlotsAreStoredAsNull()
    {
        var history = Filled(3, "A");
        string text = BattleHistoryTableDataConverter.ToJson(history);

        // The quote after the bracket closes the string that holds the battles array.
        Assert.EndsWith(",null,null]\"}", text, StringComparison.Ordinal);
        var read = BattleHistoryTableDataConverter.FromJson(text, out _)!;
        Assert.Equal((1, 1, 3), (read.GetStartIndex(), read.count, read.data!.Count));
        Assert.Equal(["A"], Display(read));
        // A stored null comes back as a blank row and not as a null entry, so a field of an empty
        // slot can be read and gives its default.
        Assert.Equal(0L, read.data[2].m_DateTime.value);
    }

    [Fact]
    public void TheStoredTextHasItsThreeLevelsAsTextsInsideStrings()
    {
        // The whole text is compared character for character, so a change in field order, number
        // format or escaping fails here.
        string golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "battle_history", "golden.json"));
        var history = History(3);
        var won = new BattleHistoryRowData();
        won.m_BattleWon = true;
        won.m_DateTime.value = 1767000000123;
        won.m_LocationNameIndex.value = 1;
        won.m_DifficultyIndex.value = 2;
        won.m_Score.value = 120;
        won.m_Mode.value = 3;
        won.m_PlayerId.value = "acc-a";
        // Filled only to show that the text leaves m_Date out; it reads back as null.
        won.m_Date.value = "not stored";
        var ann = new BattleHistoryPlayerRowData(0) { m_Teamside = 0, m_PlayerId = "acc-a" };
        (ann.m_PlayerName.value, ann.m_Score.value, ann.m_Kills.value, ann.m_Marks.value, ann.m_Deaths.value) = ("Ann", 120, 2, 1, 3);
        (ann.m_Crest.value, ann.m_NationID.value, ann.m_Level.value) = ("7", 1, 12);
        // The quotes in this name must survive being escaped again at each nested level.
        var bot = new BattleHistoryPlayerRowData(1) { m_Teamside = 1 };
        (bot.m_PlayerName.value, bot.m_Score.value, bot.m_Deaths.value, bot.m_NationID.value) = ("Bot \"2\"", -5, 2, -1);
        won.m_Allies = [ann];
        won.m_Enemies = [bot];
        var lost = new BattleHistoryRowData();
        (lost.m_DateTime.value, lost.m_Type.value, lost.m_PlayerId.value) = (1767000000999, 2, "acc-a");
        // The allies are an empty list while the enemies stay unset, and unset enemies must read
        // back as null.
        lost.m_Allies = [];
        history.AddToHistory(won);
        history.AddToHistory(lost);

        Assert.Equal(golden, BattleHistoryTableDataConverter.ToJson(history));

        var read = BattleHistoryTableDataConverter.FromJson(golden, out _)!;
        Assert.Equal((2, 2, 3), (read.GetStartIndex(), read.count, read.data!.Count));
        Assert.Null(read.data[2].m_Allies);
        var first = read.data![0];
        Assert.Equal((true, 1767000000123L, 120L, 3, "acc-a"), (first.m_BattleWon, first.m_DateTime.value, first.m_Score.value, first.m_Mode.value, first.m_PlayerId.value));
        Assert.Null(first.m_Date.value);
        Assert.Equal(("Bot \"2\"", 1, (string?)null), (first.m_Enemies![0].m_PlayerName.value, first.m_Enemies[0].m_RowId, first.m_Enemies[0].m_PlayerId));
        Assert.Null(read.data![1].m_Enemies);
    }

    [Fact]
    public void LinesWithoutRowIdsArePlacedAlliesFirstAndStoredIdsAreKept()
    {
        // Each inner array is turned into a JSON string, so ToString quotes and escapes it before
        // it goes into the level above.
        static string Lines(params string[] lines) => Newtonsoft.Json.JsonConvert.ToString("[" + string.Join(',', lines) + "]");
        // There are four ally lines, so the enemies count on from 4. The bare 5 between the two
        // enemy lines is dropped without using up a number, which gives them 4 and 5.
        string battle = "{\"allies\":" + Lines("{\"playerName\":\"a\"}", "{}", "{\"rowId\":7}", "{}") + ",\"enemies\":" + Lines("{}", "5", "{}") + "}";
        string text = "{\"startIndex\":1,\"count\":1,\"battles\":" + Newtonsoft.Json.JsonConvert.ToString("[" + battle + "]") + "}";

        var read = BattleHistoryTableDataConverter.FromJson(text, out _)!.data![0];

        Assert.Equal([0, 1, 7, -1], read.m_Allies!.Select(l => l.m_RowId));
        // The entry that is not a line is left out.
        Assert.Equal([4, 5], read.m_Enemies!.Select(l => l.m_RowId));
        Assert.Equal(("a", 0L), (read.m_Allies![0].m_PlayerName.value, read.m_Score.value));
    }

    /// <summary>
    /// In order: no battles, an array at the top, battles holding an object, a start index given as
    /// a string, and text cut off midway. Each has to give null and not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"startIndex\":0,\"count\":0}")]
    [InlineData("[1,2]")]
    [InlineData("{\"startIndex\":0,\"count\":0,\"battles\":\"{}\"}")]
    [InlineData("{\"startIndex\":\"0\",\"count\":0,\"battles\":\"[]\"}")]
    [InlineData("{\"startIndex\":0,")]
    public void ATextThatIsNoHistoryReadsAsNone(string text) =>
        Assert.Null(BattleHistoryTableDataConverter.FromJson(text, out _));

    [Fact]
    public void UnregisteringABattleDropsItsListeners()
    {
        var battle = Battle("A");
        int heard = 0;
        battle.m_Score.RegisterListener(_ => heard++);
        battle.m_DateTime.RegisterListener(_ => heard++);
        var line = new BattleHistoryPlayerRowData(0);
        line.m_Kills.RegisterListener(_ => heard++);
        line.m_Order.RegisterListener(_ => heard++);

        // Both rows are unregistered before a value changes, so one surviving listener would raise
        // the count above zero. Registering must not call a listener either, as the count would
        // show that as well.
        battle.Unregister();
        line.Unregister();
        battle.m_Score.value = 1;
        battle.m_DateTime.value = 1;
        line.m_Kills.value = 1;
        line.m_Order.value = 1;

        Assert.Equal(0, heard);
    }
}
