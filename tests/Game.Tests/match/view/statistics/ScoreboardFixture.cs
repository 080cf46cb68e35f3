/*
 * Builds the two-sided scoreboard that the statistics tests drive: a Red and a Blue side, a table
 * bound to each, and a container holding both with Red as its default side. Field initialisers
 * make the sides and the container before the constructor body joins them. The static helpers
 * supply input, as single rows or as a FlatBuffers team message for the container's UpdateData,
 * and Order reads back the displayed ranking.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Statistics;

/// <summary>Two side tables (Red shown on the player's half) and the server's statistics records they read.</summary>
internal sealed class ScoreboardFixture
{
    public readonly Side Red = Make(FB.TeamType.Red);
    public readonly Side Blue = Make(FB.TeamType.Blue);
    public readonly StatisticsData RedTable;
    public readonly StatisticsData BlueTable;
    public readonly StatisticsTableContainer Container = ConfigAsset.Create<StatisticsTableContainer>();

    public ScoreboardFixture()
    {
        RedTable = Table("RedTable", Red);
        BlueTable = Table("BlueTable", Blue);
        Container.m_Teams = [RedTable, BlueTable];
        Container.m_DefaultSide = Red;
    }

    /// <summary>
    /// A null stat is left out of the message, which is not the same as sending zero: new Entry(1,
    /// Kill: 4) carries an id and kills, so a test can check that the score stays untouched.
    /// </summary>
    public record struct Entry(int Id, int? Score = null, int? Kill = null, int? Death = null, int? Spottings = null);

    public static StatisticsRowData Row(int id, string? account = null, long score = 0)
    {
        var row = new StatisticsRowData(id);
        row.m_PlayerId.value = account ?? $"account-{id}";
        row.m_PlayerName.value = $"Player {id}";
        row.m_Score.value = score;
        return row;
    }

    public static FB.TeamStats Stats(FB.TeamType team, params Entry[] entries)
    {
        var builder = new FlatBufferBuilder(256);
        var scores = new Offset<FB.PlayerScore>[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            FB.PlayerScore.StartPlayerScore(builder);
            FB.PlayerScore.AddId(builder, e.Id);
            // The Integer is created between StartPlayerScore and EndPlayerScore because a
            // FlatBuffers struct is stored inline, so it has to be written right where its field
            // is added.
            if (e.Score is { } score)
                FB.PlayerScore.AddScore(builder, FB.Integer.CreateInteger(builder, score));
            if (e.Kill is { } kill)
                FB.PlayerScore.AddKill(builder, FB.Integer.CreateInteger(builder, kill));
            if (e.Death is { } death)
                FB.PlayerScore.AddDeath(builder, FB.Integer.CreateInteger(builder, death));
            if (e.Spottings is { } spottings)
                FB.PlayerScore.AddSpottings(builder, FB.Integer.CreateInteger(builder, spottings));
            scores[i] = FB.PlayerScore.EndPlayerScore(builder);
        }
        var vector = FB.TeamStats.CreateStatsVector(builder, scores);
        builder.Finish(FB.TeamStats.CreateTeamStats(builder, team, vector).Value);
        return FB.TeamStats.GetRootAsTeamStats(builder.DataBuffer);
    }

    /// <summary>
    /// Ranks by m_Order and not by position in data, so the result holds even if sorting leaves the
    /// list itself as it was.
    /// </summary>
    public static int[] Order(StatisticsData table) => table.data!.OrderBy(r => r.m_Order.value).Select(r => r.m_RowId).ToArray();

    private static Side Make(FB.TeamType type)
    {
        var side = ConfigAsset.Create<Side>(type + "Side");
        side.m_Type = type;
        return side;
    }

    private static StatisticsData Table(string name, Side side)
    {
        // The side and the total event are assigned before RunLoadHooks, so the hooks meet a table
        // that already has both.
        var table = ConfigAsset.CreateUninitialized(typeof(StatisticsData), name) as StatisticsData;
        table!.m_TeamSide = side;
        table.m_TotalScore = ConfigAsset.Create<SOEvents.LongEvent>(name + "Total");
        table.RunLoadHooks();
        return table;
    }
}
