/*
 * Builds one page of the players' leaderboard as JSON. Read chooses the running or the finished
 * query, lets SQL number all places before cutting out the page, and turns each row into an object
 * through SampleRow or PlayerRow, which both end in Row. Places count from 1 and start is the
 * number of places skipped, so start 10 with count 10 gives places 11 to 20.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Modules;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Social;

/// <summary>
/// The players' board: the stored accounts by their indexed score among the content's sample members, a page of
/// places and the asking player's own place in one ordered query. A finished board ranks the sample members by last
/// week's score, without the players.
/// </summary>
internal static class PlayerBoard
{
    /// <summary>
    /// Equal scores are ordered by id, so each row has a place of its own and pages do not overlap.
    /// The OR adds the asking player from outside the page: with $o = 20, $n = 10 and the player at
    /// place 57, eleven rows come back.
    /// </summary>
    private const string Running =
        """
        WITH board AS (
            SELECT id, nick, score, 0 AS sample, document AS data FROM accounts
            UNION ALL
            SELECT id, name, CAST(json_extract(data, '$.score') AS INTEGER), 1, data FROM module_items
            WHERE module = $member AND account = '' AND removed = 0
        ),
        ranked AS (SELECT id, nick, score, sample, data, ROW_NUMBER() OVER (ORDER BY score DESC, id) AS place FROM board)
        SELECT id, nick, score, sample, data, place FROM ranked
        WHERE (place > $o AND place <= $o + $n) OR (sample = 0 AND id = $me)
        ORDER BY place
        """;

    /// <summary>
    /// Yields the same six columns in the same order as the running query, so one reading loop
    /// serves both. Sample is 1 in each row, which is why Own stays null here.
    /// </summary>
    private const string Finished =
        """
        WITH ranked AS (
            SELECT id, name AS nick, CAST(json_extract(data, '$.lastScore') AS INTEGER) AS score, 1 AS sample, data,
                ROW_NUMBER() OVER (ORDER BY CAST(json_extract(data, '$.lastScore') AS INTEGER) DESC, id) AS place
            FROM module_items WHERE module = $member AND account = '' AND removed = 0
        )
        SELECT id, nick, score, sample, data, place FROM ranked WHERE place > $o AND place <= $o + $n ORDER BY place
        """;

    /// <summary>The page's members by id and the player's own row (none on a finished board).</summary>
    public static (JObject Members, JObject? Own) Read(Database database, SqliteTransaction transaction, string account, int start, int count, bool finished)
    {
        var members = new JObject();
        JObject? own = null;
        using var command = database.Command(finished ? Finished : Running, transaction,
            ("$member", ModuleStore.Member), ("$o", start), ("$n", count), ("$me", account));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetString(0);
            // The flag decides how data is read: a sample keeps its values at the top level, an
            // account document keeps them nested.
            var sample = reader.GetInt64(3) != 0;
            var place = (int)reader.GetInt64(5);
            // A sample without a score has NULL in the column and is shown with 0.
            var row = sample
                ? SampleRow(id, reader.GetString(1), reader.IsDBNull(2) ? 0 : reader.GetInt64(2), reader.GetString(4), place)
                : PlayerRow(id, reader.GetString(1), reader.GetInt64(2), AccountStore.ParseDocument(reader.GetString(4)), place);
            // Needed because the running query may return the player's row from outside the page;
            // that row goes to Own alone. On the page, Own and the entry in Members are the same
            // object, not copies.
            if (place > start && place <= start + count)
            {
                members[id] = row;
            }
            if (!sample && id == account)
            {
                own = row;
            }
        }
        return (members, own);
    }

    /// <summary>
    /// Data that does not parse as a JSON object is treated as empty, which gives 0 wins, 0 loses
    /// and level 1. Samples have no crest.
    /// </summary>
    private static JObject SampleRow(string id, string nick, long score, string data, int place)
    {
        JObject values;
        try
        {
            values = JObject.Parse(data);
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            values = new JObject();
        }
        return Row(id, nick, score, values.Value<long?>("wins") ?? 0, values.Value<long?>("loses") ?? 0, null, values.Value<int?>("lvl") ?? 1, place);
    }

    /// <summary>
    /// Without a statistics part wins and loses are 0, and without a rank the level is 1; the crest
    /// stays the document's string, or null.
    /// </summary>
    private static JObject PlayerRow(string id, string nick, long score, JObject document, int place)
    {
        var statistics = document["statistics"];
        return Row(id, nick, score, statistics?.Value<long?>("wins") ?? 0, statistics?.Value<long?>("loses") ?? 0, document.Value<string>("eqpcrest"),
            document["rank"]?.Value<int?>("level") ?? 1, place);
    }

    /// <summary>
    /// The "rank" key holds the place on the board, while the player's level goes under "lvl". A
    /// null crest keeps its key, with a null value.
    /// </summary>
    private static JObject Row(string id, string nick, long score, long wins, long loses, string? crest, int level, int place)
        => new()
        {
            ["rank"] = place, ["score"] = score, ["wins"] = wins, ["loses"] = loses, ["nick"] = nick, ["id"] = id, ["crest"] = crest, ["lvl"] = level,
        };
}
