using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Commands;

/// <summary>Look-ups of other players, rankings, chat rooms, and the library's own subscription commands.</summary>
internal static class SocialCommands
{
    public static void Register(CommandTable table)
    {
        table.AddBuiltIn("getfriends", GetFriends);
        table.AddBuiltIn("getleaderboard", GetLeaderboard);
        // No chat rooms are kept yet.
        table.AddBuiltIn("roomlist", c => c.Answer["rooms"] = new JArray());
        table.AddBuiltIn("subscribe", c =>
        {
            var request = c.PayloadObject();
            var channel = request.Value<string>("channel") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "no channel");
            c.Backend.Store.PutSubscription(c.Transaction, c.Account, channel, request["arguments"]?.ToString(Newtonsoft.Json.Formatting.None));
            c.Answer["channel"] = channel;
        });
        table.AddBuiltIn("unsubscribe", c =>
        {
            var channel = c.PayloadObject().Value<string>("channel") ?? throw new CommandFailure(ErrorCodes.JsonValidationFailed, "no channel");
            c.Backend.Store.DeleteSubscription(c.Transaction, c.Account, channel);
            c.Answer["channel"] = channel;
        });
    }

    /// <summary>Players by id: each one found answers with their document.</summary>
    private static void GetFriends(CommandContext c)
    {
        JArray ids;
        try
        {
            ids = JArray.Parse(c.Request.Identifiers ?? "[]");
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            throw new CommandFailure(ErrorCodes.JsonMalformed, "the identifiers are not a JSON array");
        }
        foreach (var id in ids.Values<string>().OfType<string>().Distinct())
        {
            if (c.Backend.Store.LoadDocument(c.Transaction, id) is { } found)
            {
                c.Answer[id] = found.Document;
            }
        }
    }

    private static void GetLeaderboard(CommandContext c)
    {
        var rows = c.Backend.Store.Documents(c.Transaction)
            .Select(a => (a.Id, a.Nick, Document: a.Document, Score: a.Document["statistics"]?.Value<long?>("score") ?? 0))
            .OrderByDescending(r => r.Score)
            .ThenBy(r => r.Id, StringComparer.Ordinal)
            .ToList();
        var members = new JObject();
        var start = Math.Max(0, c.Request.Start);
        var count = Math.Max(0, c.Request.Count);
        JObject? own = null;
        for (var place = 0; place < rows.Count; place++)
        {
            var row = Member(rows[place].Id, rows[place].Nick, rows[place].Document, place + 1);
            if (place >= start && place < start + count)
            {
                members[rows[place].Id] = row;
            }
            if (rows[place].Id == c.Account)
            {
                own = row;
            }
        }
        c.Answer["members"] = members;
        c.Answer["lid"] = c.Request.LeaderboardId;
        c.Answer["cp"] = own;
        c.Answer["league"] = "Silver";
    }

    private static JObject Member(string id, string nick, JObject document, int rank)
    {
        var statistics = document["statistics"];
        return new JObject
        {
            ["rank"] = rank,
            ["score"] = statistics?.Value<long?>("score") ?? 0,
            ["wins"] = statistics?.Value<long?>("wins") ?? 0,
            ["loses"] = statistics?.Value<long?>("loses") ?? 0,
            ["nick"] = nick,
            ["id"] = id,
            ["crest"] = document.Value<string>("eqpcrest"),
            ["lvl"] = document["rank"]?.Value<int?>("level") ?? 1,
        };
    }
}
