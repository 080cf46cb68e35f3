/*
 * Plays a four-seat bot match against an in-process server and checks that the scoreboard, the
 * player's statistics and the stored battle agree with the result the server hands to the sink.
 * The constructor connects the scene's view to the fixture's tables through a wrapper that also
 * notes assists, then starts the server. The test starts the client, raises the matchmaking
 * request and steps frames until each stage is reached. It then saves the history, reopens the
 * same settings file and reads the battle back into a second table.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.MatchLocal;
using Fennick.TestFixtures.Match;
using Fennick.Table.BattleHistory;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Game.Tests.Match.Client;
using SOEvents;
using Varnex.Local;
using Varnex.Local.Matches;
using Varnex.Local.Server;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Statistics;

/// <summary>
/// A bot match on the local match server seen through the real scoreboard: every seat has its row with the
/// server's numbers, and the battle stored at the end under the player's id is read back from the settings file.
/// </summary>
public sealed class ScoreboardOnLocalServerTests : IDisposable
{
    private const string Key = "89abcdef0123456789abcdef0123456789abcdef0123456789abcdef01234567";
    private const string PlayerId = "scoreboard-player";
    private const int Seats = 4;

    private readonly HeadlessHost m_Host = new(0.1f);
    private readonly EmbeddedBackend m_Embedded;
    private readonly MatchScene m_Scene = new();
    private readonly ScoreboardFixture m_Board = new();
    private readonly PlayerStatisticsData m_Statistics = ConfigAsset.Create<PlayerStatisticsData>();
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>("RequestMatchMaking");
    private readonly StringEvent m_AccountId = ConfigAsset.Create<StringEvent>("PlayerId");
    private readonly List<PlayerDocument> m_Documents = new();
    private readonly EmbeddedBackend.ResultSink m_Sink = new();
    private readonly LocalMatchServer m_Server;
    private readonly AssistsSeen m_Assists;

    public ScoreboardOnLocalServerTests()
    {
        m_Embedded = new EmbeddedBackend(m_Host, Key, PlayerId, "fennick-scoreboard");
        m_Scene.Nations.m_EnumValues = ["USA", "USSR", "Germany", "Britain"];
        // The wrapper sits between the view and the container, so the assists it notes and the
        // rows it forwards come from the same messages.
        m_Assists = new AssistsSeen(m_Board.Container);
        m_Scene.View.realStatistics = m_Assists;
        m_Scene.View.realPlayerStatistics = m_Statistics;
        m_Statistics.m_Spottings = ConfigAsset.Create<ScoreMaskEvent>();
        m_Statistics.m_Assists = ConfigAsset.Create<ScoreMaskEvent>();
        m_Statistics.m_BodyShots = ConfigAsset.Create<ScoreMaskEvent>();
        m_Statistics.m_HeadShots = ConfigAsset.Create<ScoreMaskEvent>();
        // Four seats and four seconds keep the run short. Seats is used again in the assertions,
        // so a change of match size carries through to the expected row and player counts.
        m_Server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = Seats, DurationSeconds = 4, FireIntervalSeconds = 0.1, BotHitChance = 0, Health = 1_000,
            Spawns = FaceToFace.Layout(), Sway = FaceToFace.Still,
        })
        {
            Results = m_Sink,
        };
        m_Embedded.MatchServer = m_Server;
        m_Server.Start();
        new SceneObject("Async").AddComponent<Async>();
    }

    public void Dispose() => m_Embedded.Dispose();

    /// <summary>The scoreboard, keeping the assists each statistics message gave by player (the rows have no place for them).</summary>
    private sealed class AssistsSeen(IStatisticsTables tables) : IStatisticsTables
    {
        public readonly Dictionary<int, int> assists = new();

        public void UpdateData(FB.TeamStats[] allStats)
        {
            foreach (var team in allStats)
            {
                for (int i = 0; i < team.StatsLength; i++)
                {
                    var entry = team.Stats(i)!.Value;
                    // A message without the assist field leaves the earlier number alone, and a
                    // later one replaces it: 1, absent, 2 ends as 2. Zero is stored too, so a key
                    // shows that the server sent a value, not that the player earned an assist.
                    if (entry.Assist is { } assist)
                        assists[entry.Id] = assist.I;
                }
            }
            tables.UpdateData(allStats);
        }

        public void Clear() => tables.Clear();
        public void SetPlayerTable(FB.TeamType team) => tables.SetPlayerTable(team);
        public void ResetTotalScore() => tables.ResetTotalScore();
        public void ResetReplay() => tables.ResetReplay();
        public void SetReplaying(FB.TeamType team, int id, bool value) => tables.SetReplaying(team, id, value);
        public void SetRevenge(FB.TeamType team, int id, bool value) => tables.SetRevenge(team, id, value);
        public void SetAlive(FB.TeamType team, int id, bool value) => tables.SetAlive(team, id, value);
        public void Add(FB.TeamType side, StatisticsRowData row) => tables.Add(side, row);
        public StatisticsRowData? FindRow(FB.TeamType side, int id) => tables.FindRow(side, id);
    }

    private void Frames(Func<bool> condition, string what) => m_Embedded.StepUntil(condition, what);

    private BattleHistoryTableData History()
    {
        var history = (BattleHistoryTableData)ConfigAsset.CreateUninitialized(typeof(BattleHistoryTableData), "BattleHistory");
        // The size has to be in place before RunLoadHooks, so that the hooks see it. Both the
        // match run and the later read use this same setup.
        history.m_TotalSize = 5;
        history.RunLoadHooks();
        return history;
    }

    private BattleHistoryCache Cache(BattleHistoryTableData history, SOEvent save)
    {
        // The fields are filled in before the host steps, so the component's first frame finds
        // them set. The test reads the stored battle straight after this returns, so loading has
        // to finish within that one step.
        var cache = new SceneObject("BattleHistoryCache").AddComponent<BattleHistoryCache>();
        (cache.m_PlayerId, cache.m_BattleHistory, cache.m_CacheHistory) = (m_AccountId, history, save);
        m_Host.Step();
        return cache;
    }

    /// <summary>
    /// The winner flag is copied from the scene's rewards at this moment, so call this after the
    /// rewards have arrived; made earlier, the record would keep whatever the flag held then.
    /// </summary>
    private BattleData Recorder(BattleHistoryTableData history)
    {
        var record = ConfigAsset.Create<BattleData>();
        record.m_CurrentLocationName = ConfigAsset.Create<StringEvent>();
        record.m_CurrentLocationName.value = "Farmland";
        record.m_LocationData = ConfigAsset.Create<LocationDataContainer>();
        // The sole entry has the same name as the current location, so the recorder can find the
        // place the battle was fought in.
        record.m_LocationData.m_LocationDataContainer = [new LocationDataContainer.LocationData { m_Id = ConfigAsset.Create<LocationType>("Farmland") }];
        record.m_AllyTeam = m_Board.RedTable;
        record.m_EnemyTeam = m_Board.BlueTable;
        record.m_PlayerWon = ConfigAsset.Create<BoolEvent>();
        record.m_PlayerWon.value = m_Scene.Rewards.data.winner;
        record.m_PlayerId = m_AccountId;
        record.m_BattleHistory = history;
        return record;
    }

    [Fact]
    public void AfterABotMatchEverySeatHasTheServersNumbersAndTheBattleIsStoredForTheNextRun()
    {
        string settings = Path.Combine(m_Embedded.Dir, "settings.json");
        Directory.CreateDirectory(m_Embedded.Dir);
        // The settings store is pointed into the backend's directory before the client and the
        // history cache exist, so both work on the file that is reopened at the end.
        StoredSettings.UseFile(settings);
        var backend = m_Embedded.StartClient(
            new BackendOptions { DataDirectory = m_Embedded.Dir, MatchmakingStepMillis = 20 }, m_Documents.Add, m_Server);
        backend.m_PlayerId = m_AccountId;
        m_Embedded.AddMatchFinder(m_Scene.Session, m_Scene.Endpoint, m_Scene.ConnectionState, m_Request);
        // The history cache takes its player from m_AccountId, so it is made only once the first
        // document is here and the id is filled.
        Frames(() => m_Documents.Count > 0 && !string.IsNullOrEmpty(m_AccountId.value), "first player document");
        var history = History();
        var save = ConfigAsset.Create<SOEvent>();
        Cache(history, save);
        m_Scene.Player.value = PlayerId;

        m_Request.Raise();
        Frames(() => m_Scene.FirstSpawn.value, "first spawn from the local match server");
        // These are the player's inputs in the match, and the assertions below expect exactly one
        // mark in the player's row and one spotting in the personal statistics.
        m_Scene.Shot.value = true;
        m_Scene.Client.ToggleBinoculars();
        Frames(() => m_Scene.RewardsReceived.value, "match rewards");
        // The rewards reach the client and the result reaches the sink by different routes, so
        // both are awaited before their numbers are compared.
        Frames(() => !m_Sink.results.IsEmpty, "match result");

        var rows = m_Board.RedTable.data!.Concat(m_Board.BlueTable.data!).ToList();
        Assert.Equal(Seats, rows.Count);
        // Sorting the ids of both tables together and comparing them with 0, 1, 2, 3 catches a
        // missing seat as well as one listed on two sides.
        Assert.Equal(Enumerable.Range(0, Seats), rows.Select(r => r.m_RowId).Order());
        var mine = Assert.Single(rows, r => r.m_Active.value);
        var result = Assert.Single(m_Sink.results);
        Assert.Equal((result.Kills, result.Deaths, (long)result.Score), (mine.m_Kill.value, mine.m_Death.value, mine.m_Score.value));
        Assert.Equal(1, mine.m_Mark.value);
        Assert.Equal(1, m_Statistics.m_Spottings.value);
        // Zero counts are kept by the wrapper, so this demands that an assist value was sent for
        // every seat, including players who earned none.
        Assert.Equal(Enumerable.Range(0, Seats), m_Assists.assists.Keys.Order());
        Assert.Equal(m_Assists.assists[mine.m_RowId], m_Statistics.m_Assists.value);
        // The statistics count shots that hit, so the expected number is the server's head hits
        // plus body hits and not the rounds fired.
        Assert.Equal(result.HeadHits + result.BodyHits, m_Statistics.GetShotCount());
        // A kill on one side is a death on the other, so the sums match only when taken over both
        // tables.
        Assert.Equal(rows.Sum(r => r.m_Kill.value), rows.Sum(r => r.m_Death.value));
        // The total is moved by score changes as messages arrive, so comparing it with a fresh sum
        // of the rows reveals a change that was missed or counted twice.
        Assert.Equal(m_Board.RedTable.data!.Sum(r => r.m_Score.value), m_Board.RedTable.GetTotalScore());
        Assert.Equal(m_Board.BlueTable.data!.Sum(r => r.m_Score.value), m_Board.BlueTable.GetTotalScore());

        // The match end: the scene records the battle and asks for a save.
        m_Scene.Client.OnMatchEnd();
        Recorder(history).AddBattleToHistory();
        save.Raise();

        // The next run reads the settings file afresh.
        StoredSettings.UseFile(settings);
        // This table is new and starts without battles, so the one found below has to come from
        // the reopened file.
        var next = History();
        Cache(next, ConfigAsset.Create<SOEvent>());
        Assert.Equal(1, next.count);
        var battle = next.GetBattleByIndex(0);
        // The player's side is shown on the Red table whichever team it is, so that table's total
        // is the score expected in the stored battle.
        Assert.Equal((PlayerId, result.Won, m_Board.RedTable.GetTotalScore()), (battle.m_PlayerId.value, battle.m_BattleWon, battle.m_Score.value));
        Assert.Equal(Seats, battle.m_Allies!.Length + battle.m_Enemies!.Length);
        Assert.Contains(battle.m_Allies.Concat(battle.m_Enemies), l => l.m_PlayerId == PlayerId && l.m_Marks.value == 1 && l.m_Kills.value == result.Kills);
    }
}
