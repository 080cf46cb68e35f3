using System.Globalization;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server.Social;

/// <summary>What other players see of an account: level, crest, nick and score, read from its stored document.</summary>
internal readonly record struct Profile(string Id, int Level, int Crest, string Nick, long Score, long FriendlyId)
{
    public static Profile Of(string id, JObject document, string nick)
        => new(
            id,
            document["rank"]?.Value<int?>("level") ?? 1,
            int.TryParse(document.Value<string>("eqpcrest"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var crest) ? crest : 0,
            nick,
            document["statistics"]?.Value<long?>("score") ?? 0,
            document.Value<long?>("frid") ?? 0);

    public static Profile? Load(AccountStore store, SqliteTransaction? transaction, string id)
        => store.LoadDocument(transaction, id) is { } found ? Of(id, found.Document, store.Nick(transaction, id)) : null;

    /// <summary>The summary record of player look-ups and squad mail.</summary>
    public JObject Tiny() => new() { ["pid"] = Id, ["nick"] = Nick, ["score"] = Score, ["crest"] = Crest, ["lvl"] = Level };

    /// <summary>The body of a post by this player: [level, crest, nick, message, replyNick, type].</summary>
    public string Body(string message, string replyNick, int type)
        => AccountStore.Compact(new JArray(Level, Crest, Nick, message, replyNick, type));

    /// <summary>The receiver text of a private room: [level, crest, nick].</summary>
    public string Receiver() => AccountStore.Compact(new JArray(Level, Crest, Nick));
}
