/*
 * Answers look-ups of other players and of the ranking boards, and keeps the account's channel
 * subscriptions. Register binds the handlers, and each reads the request or payload, works in the
 * command's transaction and puts its result in c.Answer. Friends get a filtered copy of the stored
 * document, while a player search gives the shorter summary from Profile. For a leaderboard, the
 * board's module decides through BoardType whether squads or players are ranked, and for players
 * Finished also tells PlayerBoard whether the period is over.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Social;

namespace Varnex.Local.Server.Commands;

/// <summary>Look-ups of other players, rankings, and the library's own subscription commands.</summary>
internal static class SocialCommands
{
    /// <summary>What another player may see of a document; mute list, mail, blobs, currencies and store records stay private.</summary>
    private static readonly string[] s_profileSections =
    [
        "statistics", "rank", "achvs", "ustamp", "mtchStp", "eqpcrest", "squadId", "frid",
        "weapons", "helmets", "armor", "binoculars", "roles", "equipped", "eqpcnsm", "nations",
    ];

    /// <summary>
    /// Compared with "type" in the board module's data. Any other number there selects the player
    /// board.
    /// </summary>
    public const int SquadWeeklyBoard = 1;

    public static void Register(CommandTable table)
    {
        table.AddBuiltIn("getfriends", GetFriends);
        table.AddBuiltIn("getleaderboard", GetLeaderboard);
        table.AddNamed("findplayer", FindPlayer);
        // The arguments are stored as compact JSON text. An absent "arguments" is passed on as
        // null, but an explicit JSON null becomes the text "null".
        table.AddBuiltIn("subscribe", c =>
        {
            var request = c.PayloadObject();
            var channel = request.Value<string>("channel") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "no channel");
            c.Backend.Store.PutSubscription(c.Transaction, c.Account, channel, request["arguments"]?.ToString(Newtonsoft.Json.Formatting.None));
            c.Answer["channel"] = channel;
        });
        // The channel is echoed without a check that a subscription to it existed.
        table.AddBuiltIn("unsubscribe", c =>
        {
            var channel = c.PayloadObject().Value<string>("channel") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "no channel");
            c.Backend.Store.DeleteSubscription(c.Transaction, c.Account, channel);
            c.Answer["channel"] = channel;
        });
    }

    /// <summary>Players by id: each one found answers with the profile part of their document.</summary>
    private static void GetFriends(CommandContext c)
    {
        JArray ids;
        try
        {
            // Missing identifiers count as an empty list and give an empty answer. Valid JSON that
            // is not an array, such as {"a":1}, also raises the reader exception caught below.
            ids = JArray.Parse(c.Request.Identifiers ?? "[]");
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            throw new CommandFailure(ErrorCodes.JsonMalformed, "the identifiers are not a JSON array");
        }
        // Numbers are converted to text, nulls are dropped and a repeated id is loaded once. An id
        // without a document is left out of the answer instead of failing the command.
        foreach (var id in ids.Values<string>().OfType<string>().Distinct())
        {
            if (c.Backend.Store.LoadDocument(c.Transaction, id) is { } found)
            {
                c.Answer[id] = PublicProfile(found.Document, UpdatedAt(c, id));
            }
        }
    }

    /// <summary>
    /// Copies only the sections on the list, so a new document section stays hidden until its key
    /// is added there. Keys the document lacks are omitted, not sent as null.
    /// </summary>
    public static JObject PublicProfile(JObject document, long updated)
    {
        var profile = new JObject();
        foreach (var key in s_profileSections)
        {
            if (document[key] is { } section)
            {
                profile[key] = section.DeepClone();
            }
        }
        // A "ustamp" copied from the document wins; the account row's time only fills the gap.
        profile["ustamp"] ??= updated;
        return profile;
    }

    /// <summary>
    /// No row, or a value that is not a long, gives 0.
    /// </summary>
    private static long UpdatedAt(CommandContext c, string account)
        => c.Backend.Store.Database.Scalar("SELECT updated FROM accounts WHERE id = $id", c.Transaction, ("$id", account)) as long? ?? 0;

    /// <summary>A player by friendly id or id, as a summary; an empty record when nobody is found.</summary>
    private static void FindPlayer(CommandContext c)
    {
        var request = c.PayloadObject();
        string? id = ChatCommands.Text(request, "pid");
        // "frid" is consulted only when "pid" gave nothing, so "pid" wins when both are sent.
        if (id == null && ChatCommands.Number(request, "frid") is { } friendly)
        {
            id = c.Backend.Store.Database.Scalar("SELECT id FROM accounts WHERE friendly_id = $f", c.Transaction, ("$f", friendly)) as string;
        }
        if (id != null && Profile.Load(c.Backend.Store, c.Transaction, id) is { } found)
        {
            // Replaces the whole answer, so the summary's fields stand at its top level.
            c.Answer = found.Tiny();
        }
    }

    /// <summary>A page of a board from the indexed score columns: players by score, or squads by weekly score (type 1).</summary>
    private static void GetLeaderboard(CommandContext c)
    {
        // Out-of-range pages are corrected, not refused: a start of -5 becomes 0, and a count of
        // 5000 becomes 1000.
        var start = Math.Max(0, c.Request.Start);
        var count = Math.Clamp(c.Request.Count, 0, 1000);
        var members = new JObject();
        JObject? own = null;
        if (BoardType(c) == SquadWeeklyBoard)
        {
            // Runs before the page and the player's own place are read, so both see the scores
            // after any reset.
            SquadBoard.ResetIfDue(c);
            foreach (var (squad, rank) in c.Backend.Squads.WeeklyBoard(c.Transaction, start, count))
            {
                members[squad.Id] = SquadRow(squad, rank, c.Backend.Squads.Size(c.Transaction, squad.Id));
            }
            if (c.Backend.Squads.Membership(c.Transaction, c.Account) is { } mine && c.Backend.Squads.Squad(c.Transaction, mine.Squad) is { } squadOfMine)
            {
                // Counts the squads ahead: a higher weekly score, or the same score and a smaller
                // id. With a at 50, b at 50 and c at 30, squad b has one ahead and gets rank 2.
                // The tie rule has to agree with WeeklyBoard's, or a squad would show two
                // different ranks.
                var above = (long)c.Backend.Store.Database.Scalar(
                    "SELECT COUNT(*) FROM squads WHERE weekly > $w OR (weekly = $w AND id < $id)", c.Transaction, ("$w", squadOfMine.Weekly), ("$id", squadOfMine.Id))!;
                own = SquadRow(squadOfMine, (int)above + 1, c.Backend.Squads.Size(c.Transaction, squadOfMine.Id));
            }
        }
        else
        {
            (members, own) = PlayerBoard.Read(c.Backend.Store.Database, c.Transaction, c.Account, start, count, Finished(c));
        }
        c.Answer["members"] = members;
        c.Answer["lid"] = c.Request.LeaderboardId;
        // Stays null on the squad board when the player has no squad.
        c.Answer["cp"] = own;
        c.Answer["league"] = "Silver";
    }

    private static Modules.ModuleItem? Board(CommandContext c)
        => c.Request.LeaderboardId == null ? null : c.Backend.Modules.Find(Modules.ModuleStore.Leaderboard, c.Request.LeaderboardId, c.Transaction);

    // A board whose period has ended is last week's: its places no longer move.
    private static bool Finished(CommandContext c) => Board(c) is { EndTime: > 0 } item && (long)item.EndTime <= c.Now;

    /// <summary>
    /// No board, empty data, unreadable JSON or a missing "type" all give 0, so such a request is
    /// answered with the player ranking.
    /// </summary>
    private static int BoardType(CommandContext c)
    {
        var item = Board(c);
        if (item == null || item.Data.Length == 0)
        {
            return 0;
        }
        try
        {
            return JObject.Parse(item.Data).Value<int?>("type") ?? 0;
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            return 0;
        }
    }

    /// <summary>
    /// A squad fills the fields of a ranking row: "lvl" carries its member count, "wins" and
    /// "loses" are fixed at 0, and the crest goes out as text.
    /// </summary>
    private static JObject SquadRow(SquadRow squad, int rank, int size)
        => new()
        {
            ["rank"] = rank, ["score"] = squad.Weekly, ["wins"] = 0, ["loses"] = 0, ["nick"] = squad.Name, ["id"] = squad.Id,
            ["crest"] = squad.Crest.ToString(System.Globalization.CultureInfo.InvariantCulture), ["lvl"] = size,
        };
}
