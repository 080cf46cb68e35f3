/*
 * Builds a two-team scoreboard on a headless host and feeds it ready-made FlatBuffers statistics.
 * Setup wires tables, rows and listeners and encodes both messages up front, so encoding stays out
 * of the measured time. TeamStatistics then hands over one of the two messages per call, and
 * ScoreEvent decodes one packed bit field. Rows and messages share one numbering, ids 0 to 7 red
 * and 8 to 15 blue, so the two must change together.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick;
using Fennick.Configs;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// The scoreboard's share of a server message: team statistics of 2 × 8 players, every entry with a score (so each
/// re-sorts its table), alternating between two messages so every score really changes; and one score event
/// decoded to one listener. The debug log is off, as in play.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class StatisticsBenchmarks
{
    private const int Players = 8;

    private HeadlessHost m_Host = null!;
    private StatisticsTableContainer m_Scoreboard = null!;
    private FB.TeamStats[] m_First = null!;
    private FB.TeamStats[] m_Second = null!;
    private PlayerStatisticsData m_Statistics = null!;
    private long m_ScoreEvent;
    private bool m_Flip;
    /// <summary>
    /// Sum that the listeners add to, which gives each notification a visible effect.
    /// </summary>
    private long m_Heard;

    [GlobalSetup]
    public void Setup()
    {
        Log.consoleEnabled = false;
        Log.minimumLevel = LogLevel.Info;
        m_Host = new HeadlessHost();
        m_Scoreboard = ConfigAsset.Create<StatisticsTableContainer>();
        var red = Side(FB.TeamType.Red);
        m_Scoreboard.m_Teams = [Table(red), Table(Side(FB.TeamType.Blue))];
        // The default side is the same Side instance that the first table holds, not a second red
        // one.
        m_Scoreboard.m_DefaultSide = red;
        // Ids run from 0 to 15 and match t * Players + p in Message; the first eight rows go to
        // red.
        for (int i = 0; i < 2 * Players; i++)
        {
            var row = new StatisticsRowData(i);
            row.m_Score.RegisterListener(score => m_Heard += score);
            row.m_Order.RegisterListener(order => m_Heard += order);
            m_Scoreboard.Add(i < Players ? FB.TeamType.Red : FB.TeamType.Blue, row);
        }
        m_First = Message(seed: 1);
        m_Second = Message(seed: 7);

        m_Statistics = ConfigAsset.Create<PlayerStatisticsData>();
        m_Statistics.m_HeadShots = ConfigAsset.Create<ScoreMaskEvent>();
        m_Statistics.m_HeadShots.RegisterListener((value, _, _) => m_Heard += value + m_Statistics.m_HeadShots.multiplierIndex);
        // Shifts bind tighter than |, so this packs a 1 at the Headshots offset and a 2 at the
        // HeadshotStreak offset.
        m_ScoreEvent = 1L << (int)ScoreMaskUtils.MaskOffsets.Headshots | 2L << (int)ScoreMaskUtils.MaskOffsets.HeadshotStreak;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void TeamStatistics()
    {
        // The flag starts false and flips before use, so the first call sends m_First and the
        // second m_Second.
        m_Flip = !m_Flip;
        m_Scoreboard.UpdateData(m_Flip ? m_First : m_Second);
    }

    [Benchmark]
    public void ScoreEvent() => m_Statistics.ParseScoreBitField(m_ScoreEvent);

    internal static Side Side(FB.TeamType type)
    {
        var side = ConfigAsset.Create<Side>();
        side.m_Type = type;
        return side;
    }

    internal static StatisticsData Table(Side side)
    {
        // Created uninitialized so that the side and the total score event are in place before
        // RunLoadHooks runs.
        var table = (StatisticsData)ConfigAsset.CreateUninitialized(typeof(StatisticsData), side.m_Type + "Table");
        table.m_TeamSide = side;
        table.m_TotalScore = ConfigAsset.Create<SOEvents.LongEvent>();
        table.RunLoadHooks();
        return table;
    }

    /// <summary>Both teams' statistics in one buffer, as a server message holds them.</summary>
    internal static FB.TeamStats[] Message(int seed)
    {
        var builder = new FlatBufferBuilder(2048);
        var teams = new Offset<FB.TeamStats>[2];
        for (int t = 0; t < 2; t++)
        {
            var scores = new Offset<FB.PlayerScore>[Players];
            for (int p = 0; p < Players; p++)
            {
                int id = t * Players + p;
                FB.PlayerScore.StartPlayerScore(builder);
                FB.PlayerScore.AddId(builder, id);
                // Seeds 1 and 7 shift each score by 66 modulo 500, so no score repeats between the
                // messages. Id 12 goes from 455 to 521 % 500 = 21, which also moves it within the
                // blue table. Integer is a struct stored inline, so it is created while the
                // PlayerScore table is open.
                FB.PlayerScore.AddScore(builder, FB.Integer.CreateInteger(builder, (id * 37 + seed * 11) % 500));
                FB.PlayerScore.AddKill(builder, FB.Integer.CreateInteger(builder, seed + p));
                FB.PlayerScore.AddDeath(builder, FB.Integer.CreateInteger(builder, p));
                FB.PlayerScore.AddSpottings(builder, FB.Integer.CreateInteger(builder, seed));
                scores[p] = FB.PlayerScore.EndPlayerScore(builder);
            }
            teams[t] = FB.TeamStats.CreateTeamStats(builder, t == 0 ? FB.TeamType.Red : FB.TeamType.Blue, FB.TeamStats.CreateStatsVector(builder, scores));
        }
        var vector = FB.CommonData.CreateTeamStatsVector(builder, teams);
        FB.CommonData.StartCommonData(builder);
        FB.CommonData.AddTeamStats(builder, vector);
        builder.Finish(FB.CommonData.EndCommonData(builder).Value);
        var common = FB.CommonData.GetRootAsCommonData(builder.DataBuffer);
        // The returned accessors read from this builder's buffer, so the builder must not be
        // reused; each call makes its own.
        return [common.TeamStats(0)!.Value, common.TeamStats(1)!.Value];
    }
}
