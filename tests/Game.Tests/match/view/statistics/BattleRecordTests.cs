/*
 * Checks how a finished battle is turned into a history row and how that history is kept in stored
 * settings per player. The constructor wires one BattleData to two scoreboard tables, lookup
 * containers and a three-slot history; FillScoreboard puts in the rows, and AddBattleToHistory
 * copies them into a record. Cache adds a BattleHistoryCache that shares the same history and
 * player id channel, loads on its first step, saves when m_CacheHistory is raised and swaps
 * histories when the player id changes. Settings meant to be loaded at start must be written
 * before Cache is called.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Table.BattleHistory;
using FB = Fennick.FlatBuffers;
using static Game.Tests.Match.View.Statistics.ScoreboardFixture;

namespace Game.Tests.Match.View.Statistics;

/// <summary>The battle record at the match end, and the cache that keeps the history per account.</summary>
public sealed class BattleRecordTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the fixture and the
    /// assets are created.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly ScoreboardFixture m_Board = new();
    private readonly BattleData m_Record = ConfigAsset.Create<BattleData>();
    /// <summary>
    /// The record adds to this history and the cache loads and saves it, so both work on the same
    /// rows.
    /// </summary>
    private readonly BattleHistoryTableData m_History = BattleHistoryTableTests.History(3);
    private readonly SOEvents.StringEvent m_PlayerId = ConfigAsset.Create<SOEvents.StringEvent>("PlayerId");
    private readonly SOEvents.SOEvent m_CacheHistory = ConfigAsset.Create<SOEvents.SOEvent>("CacheHistory");
    /// <summary>
    /// Two separate instances, since a nation is identified by which of these sprites a portrait
    /// refers to.
    /// </summary>
    private readonly Sprite[] m_Flags = [Sprite.Create(new Texture2D(2, 2)), Sprite.Create(new Texture2D(2, 2))];

    public BattleRecordTests()
    {
        var tutorial = ConfigAsset.Create<LocationType>("Tutorial");
        var locations = ConfigAsset.Create<LocationDataContainer>();
        // Position matters here, because a battle stores the index of its location, and Harbour is
        // at 1. The tutorial is listed as well, so its battles are not skipped merely because the
        // lookup fails.
        locations.m_LocationDataContainer =
        [
            new LocationDataContainer.LocationData { m_Id = ConfigAsset.Create<LocationType>("Farmland") },
            new LocationDataContainer.LocationData { m_Id = ConfigAsset.Create<LocationType>("Harbour") },
            new LocationDataContainer.LocationData { m_Id = tutorial },
        ];
        var duel = ConfigAsset.Create<Fennick.Configs.MatchType>("Duel");
        var types = ConfigAsset.Create<MatchTypeContainer>();
        // The selected entry comes second here and in the mode container, so an expected index of
        // 1 cannot be mistaken for a default of 0.
        types.m_MatchTypeContainer = [new MatchTypeContainer.MatchData { m_Id = ConfigAsset.Create<Fennick.Configs.MatchType>("Deathmatch") }, new MatchTypeContainer.MatchData { m_Id = duel }];
        var practice = ConfigAsset.Create<ModeType>("Practice");
        var modes = ConfigAsset.Create<MatchModeContainer>();
        modes.m_MatchModeContainer = [new MatchModeContainer.ModeData { m_Id = ConfigAsset.Create<ModeType>("Casual") }, new MatchModeContainer.ModeData { m_Id = practice }];
        var bot = ConfigAsset.Create<CharacterSelectionState>("Bot");
        var slots = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
        // Two of the three slots are bots, which agrees with the difficulty index of 2 that the
        // recorded battle must have.
        slots.m_Data = [Slot(bot), Slot(ConfigAsset.Create<CharacterSelectionState>("Main")), Slot(bot)];
        var flags = ConfigAsset.Create<SpriteContainer>();
        flags.m_Data = m_Flags;

        m_Record.m_CurrentLocationName = Channel<SOEvents.StringEvent, string>("Harbour");
        m_Record.m_LocationData = locations;
        m_Record.m_Tutorial = tutorial;
        m_Record.m_MatchTypeContainer = types;
        m_Record.m_MatchModeContainer = modes;
        m_Record.m_MatchType = Channel<SOEvents.CustomConfigAssetEvent, CustomConfigAsset>(duel);
        m_Record.m_MatchMode = Channel<SOEvents.CustomConfigAssetEvent, CustomConfigAsset>(practice);
        // Red is wired as the ally side, which is why FillScoreboard adds allies to Red and
        // enemies to Blue.
        m_Record.m_AllyTeam = m_Board.RedTable;
        m_Record.m_EnemyTeam = m_Board.BlueTable;
        m_Record.m_NationIcons = flags;
        m_Record.m_PlayerWon = Channel<SOEvents.BoolEvent, bool>(true);
        m_Record.m_SelectionStates = slots;
        m_Record.m_Bot = bot;
        m_Record.m_PlayerId = m_PlayerId;
        m_Record.m_BattleHistory = m_History;
        // Set before a cache exists, so that the cache starts with this account instead of seeing
        // a change of player.
        m_PlayerId.value = "acc-me";
        Fennick.Utils.Time.SetClockSource(new FixedClock());
    }

    public void Dispose() => m_Host.Reset();

    private sealed class FixedClock : Fennick.Utils.IClockSource
    {
        /// <summary>
        /// Gives the same time whatever force says, so the recorded date can be compared exactly.
        /// </summary>
        public ulong GetCurrentTimeStampInMillis(bool force) => 1767000000123;
    }

    private static SOEvents.CharacterSelectionStateEvent Slot(CharacterSelectionState state) =>
        Channel<SOEvents.CharacterSelectionStateEvent, CharacterSelectionState>(state);

    /// <summary>
    /// Makes an event asset that already holds its value, which lets the constructor wire a channel
    /// in one expression.
    /// </summary>
    private static TEvent Channel<TEvent, T>(T value) where TEvent : SOEvents.BaseEvent<T>
    {
        var channel = ConfigAsset.Create<TEvent>();
        channel.value = value;
        return channel;
    }

    /// <summary>
    /// Allies get ids from 0 and enemies from 100, so small teams do not collide. Only allies get a
    /// portrait and statistics: ally i scores 10 * i + 5 with i kills, so the last one added ranks
    /// first.
    /// </summary>
    private void FillScoreboard(int allies, int enemies)
    {
        for (int i = 0; i < allies; i++)
        {
            var row = Row(i);
            row.m_CharacterPortrait.value = m_Flags[i % 2];
            m_Board.Container.Add(FB.TeamType.Red, row);
        }
        for (int i = 0; i < enemies; i++)
            m_Board.Container.Add(FB.TeamType.Blue, Row(100 + i));
        m_Board.Container.UpdateData([Stats(FB.TeamType.Red, Enumerable.Range(0, allies).Select(i => new Entry(i, Score: 10 * i + 5, Kill: i)).ToArray())]);
    }

    private BattleHistoryCache Cache()
    {
        var cache = new SceneObject("Cache").AddComponent<BattleHistoryCache>();
        cache.m_PlayerId = m_PlayerId;
        cache.m_BattleHistory = m_History;
        cache.m_CacheHistory = m_CacheHistory;
        // The fields are set after AddComponent, so the component must not need them before this
        // step, in which it loads the stored history.
        m_Host.Step();
        return cache;
    }

    [Fact]
    public void AFinishedBattleIsRecordedWithBothSidesInScoreboardOrder()
    {
        FillScoreboard(allies: 4, enemies: 5);

        m_Record.AddBattleToHistory();

        var battle = m_History.GetBattleByIndex(0);
        Assert.Equal((1, 1, 1767000000123L, 2, 1, 1), (m_History.count, battle.m_LocationNameIndex.value, battle.m_DateTime.value, battle.m_DifficultyIndex.value, battle.m_Mode.value, battle.m_Type.value));
        // The 80 is the allies' total, 5 + 15 + 25 + 35, and not the score of a single row.
        Assert.Equal((true, 80L, "acc-me"), (battle.m_BattleWon, battle.m_Score.value, battle.m_PlayerId.value));
        Assert.Equal([0, 1, 2, 3], battle.m_Allies!.Select(l => l.m_RowId));
        // Row ids run on from the allies to the enemies, so after four allies the first enemy is
        // 4.
        Assert.Equal([4, 5, 6, 7, 8], battle.m_Enemies!.Select(l => l.m_RowId));
        Assert.Equal(["Player 3", "Player 2", "Player 1", "Player 0"], battle.m_Allies!.Select(l => l.m_PlayerName.value));
        // Ally 3 leads with 10 * 3 + 5 = 35 points. Its portrait is m_Flags[3 % 2], the sprite at
        // index 1, which gives nation 1.
        var best = battle.m_Allies![0];
        Assert.Equal((35L, 3, 1, 0, "account-3"), (best.m_Score.value, best.m_Kills.value, best.m_NationID.value, best.m_Teamside, best.m_PlayerId));
        // No portrait was set for the enemies, and that is recorded as nation -1.
        Assert.Equal((-1, 1), (battle.m_Enemies![0].m_NationID.value, battle.m_Enemies![0].m_Teamside));
    }

    [Theory]
    [InlineData("Tutorial")]
    [InlineData("Nowhere")]
    public void ATutorialOrUnknownLocationRecordsNothing(string location)
    {
        // With an earlier battle present, the test also notices if the history is cleared instead
        // of left alone.
        m_History.AddToHistory(BattleHistoryTableTests.Battle("earlier"));
        m_Record.m_CurrentLocationName.value = location;

        m_Record.AddBattleToHistory();

        Assert.Equal((1, 1), (m_History.count, m_History.GetStartIndex()));
    }

    [Fact]
    public void AStoredHistoryIsLoadedAtStartAndSavedOnRequest()
    {
        // The key is the player id followed by ::battleHistory, and the text has to be there
        // before Cache runs its step.
        StoredSettings.SetString("acc-me::battleHistory", BattleHistoryTableDataConverter.ToJson(Filled("A", "B")));

        Cache();
        Assert.Equal((2, "B"), (m_History.count, m_History.GetBattleByIndex(0).m_PlayerId.value));
        m_History.AddToHistory(BattleHistoryTableTests.Battle("C"));
        m_CacheHistory.Raise();

        var saved = BattleHistoryTableDataConverter.FromJson(StoredSettings.GetString("acc-me::battleHistory"), out _)!;
        Assert.Equal(3, saved.count);
    }

    [Fact]
    public void AChangeOfPlayerSavesUnderTheOldIdThenLoadsTheNewOne()
    {
        StoredSettings.SetString("acc-other::battleHistory", BattleHistoryTableDataConverter.ToJson(Filled("X")));
        Cache();
        m_History.AddToHistory(BattleHistoryTableTests.Battle("mine"));

        // The save must come before the load: both use the one shared history, so loading first
        // would replace the new battle before it was written.
        m_PlayerId.value = "acc-other";

        Assert.Equal(1, BattleHistoryTableDataConverter.FromJson(StoredSettings.GetString("acc-me::battleHistory"), out _)!.count);
        Assert.Equal((1, "X"), (m_History.count, m_History.GetBattleByIndex(0).m_PlayerId.value));
        // The quotes are escaped because the battles sit inside a string. Finding X shows that the
        // old player's rows were not written under the new id.
        Assert.Contains("\\\"X\\\"", StoredSettings.GetString("acc-other::battleHistory"), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyHistoryNeverReplacesAStoredOne()
    {
        Cache();
        // Written after the cache has started, so it is not read as a history; only an unwanted
        // save could change it.
        StoredSettings.SetString("acc-me::battleHistory", "kept");

        m_CacheHistory.Raise();
        // A change of player is the second trigger for a save. The history is still empty, so
        // neither account's key may be written.
        m_PlayerId.value = "acc-new";

        Assert.Equal("kept", StoredSettings.GetString("acc-me::battleHistory"));
        Assert.False(StoredSettings.HasKey("acc-new::battleHistory"));
    }

    /// <summary>
    /// Besides text that is not JSON, the cases cover a missing start index, a start outside 0 to 2
    /// and a count outside 0 to 3 for three slots, and a start of 1 where no slots are stored.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"count\":1,\"battles\":\"[]\"}")]
    [InlineData("{\"startIndex\":3,\"count\":1,\"battles\":\"[{},{},{}]\"}")]
    [InlineData("{\"startIndex\":-1,\"count\":1,\"battles\":\"[{},{},{}]\"}")]
    [InlineData("{\"startIndex\":0,\"count\":-1,\"battles\":\"[{},{},{}]\"}")]
    [InlineData("{\"startIndex\":0,\"count\":4,\"battles\":\"[{},{},{}]\"}")]
    [InlineData("{\"startIndex\":1,\"count\":1,\"battles\":\"[]\"}")]
    public void ACorruptStoredTextGivesAnEmptyHistoryAndStaysUntilTheNextSave(string text)
    {
        StoredSettings.SetString("acc-me::battleHistory", text);
        using var log = Log.Capture();

        Cache();

        // The ring keeps its three slots after a failed load, so new battles can still be added.
        Assert.Equal((0, 0, 3), (m_History.count, m_History.GetStartIndex(), m_History.data!.Count));
        Assert.Contains(log.Errors, l => l.message.Contains("battle history cannot be read", StringComparison.Ordinal));
        // Loading leaves the unreadable text in place; it goes when a save with at least one
        // battle replaces it.
        Assert.Equal(text, StoredSettings.GetString("acc-me::battleHistory"));
        m_History.AddToHistory(BattleHistoryTableTests.Battle("new"));
        m_CacheHistory.Raise();
        Assert.Equal(1, BattleHistoryTableDataConverter.FromJson(StoredSettings.GetString("acc-me::battleHistory"), out _)!.count);
    }

    [Fact]
    public void ADestroyedCacheNoLongerListens()
    {
        var cache = Cache();
        // An empty history is not saved anyway, so without this battle the test would pass even if
        // the cache still listened.
        m_History.AddToHistory(BattleHistoryTableTests.Battle("A"));

        EngineObject.Destroy(cache.sceneObject);
        // The step lets the destruction take effect before the event is raised.
        m_Host.Step();
        m_CacheHistory.Raise();

        Assert.False(StoredSettings.HasKey("acc-me::battleHistory"));
    }

    /// <summary>
    /// Builds a separate history, so preparing stored text leaves m_History empty.
    /// </summary>
    private static BattleHistoryTableData Filled(params string[] battles)
    {
        var history = BattleHistoryTableTests.History(3);
        foreach (var b in battles)
            history.AddToHistory(BattleHistoryTableTests.Battle(b));
        return history;
    }
}
