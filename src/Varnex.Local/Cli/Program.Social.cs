/*
 * Builds three listing commands, rooms, posts and squads, which print tab-separated lines from the
 * chat and squad stores. Each opens an existing database, returns BadUsage when there is none, and
 * passes null where the stores take a transaction, since nothing is written. Stored numbers for
 * room type, post type and squad access are turned into words through small arrays indexed by the
 * number, so the order of those arrays must match the stored values.
 */
using System.CommandLine;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Social;

namespace Varnex.Local.Cli;

/// <summary>What the chat and the squads stored: an account's rooms, a room's posts, the squads. They only read.</summary>
public static partial class Program
{
    private static readonly string[] s_roomTypes = ["global", "private", "squad"];
    /// <summary>
    /// Index 0 is an ordinary post and adds nothing; the other entries start with a space because
    /// they are appended straight to the message.
    /// </summary>
    private static readonly string[] s_postTypes = ["", " [invite]", " [accept]", " [decline]", " [leave]"];

    private static Command Rooms(Context cli)
    {
        var account = AccountOption();
        var command = new Command("rooms", "list the chat rooms an account is in: id, type, language or members, length") { account };
        command.SetAction(parsed =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            var id = parsed.GetRequiredValue(account);
            var chat = new ChatStore(database);
            // Global rooms are selected without regard to the account, so they are listed for any
            // id given, ahead of the account's own rooms. The ids are collected first, so the
            // reader is closed before the loop runs its own queries.
            var globals = new List<string>();
            using (var query = database.Command("SELECT id FROM rooms WHERE type = 0 ORDER BY language", null))
            using (var reader = query.ExecuteReader())
            {
                while (reader.Read())
                {
                    globals.Add(reader.GetString(0));
                }
            }
            foreach (var roomId in globals.Concat(chat.RoomsOf(null, id)))
            {
                var room = chat.Room(null, roomId)!.Value;
                // Rooms that are neither global nor squad rooms show their members, including
                // those who left, as in "abc(role 1, left)".
                var about = room.Type switch
                {
                    ChatStore.Global => $"language {room.Language}",
                    ChatStore.Squad => $"squad {room.Squad}",
                    _ => string.Join(" ", chat.Members(null, roomId).Select(m => $"{m.Account}(role {m.Role}{(m.In ? "" : ", left")})")),
                };
                // The clamp keeps an unexpected type from indexing outside the array: a type of 7
                // is printed as squad.
                cli.Output.WriteLine($"{roomId}\t{s_roomTypes[Math.Clamp(room.Type, 0, 2)]}\t{about}\t{chat.Length(null, roomId)} posts");
            }
            return 0;
        });
        return command;
    }

    private static Command Posts(Context cli)
    {
        var room = new Option<string>("--room") { Description = "the room id", Required = true };
        var last = Switches.Number("--last", "show the newest N posts", 1, 10_000, 20);
        var command = new Command("posts", "print a room's newest posts: index, time (UTC), author, nick, message") { room, last };
        command.SetAction(parsed =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            var id = parsed.GetRequiredValue(room);
            var chat = new ChatStore(database);
            // An unknown room is reported with exit code 1, which keeps it apart from a room that
            // has no posts.
            if (chat.Room(null, id) == null)
            {
                cli.Errors.WriteLine($"no room {id}");
                return 1;
            }
            var length = chat.Length(null, id);
            // Indexes start at 0 and the last one is length - 1: with 50 posts and --last 20 the
            // range is 30 to 49, and with 5 posts Math.Max holds the start at 0.
            foreach (var post in chat.Posts(null, id, Math.Max(0, length - parsed.GetValue(last)), length - 1))
            {
                var time = DateTimeOffset.FromUnixTimeMilliseconds(post.Time).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                cli.Output.WriteLine($"{post.Index}\t{time}\t{post.Author}\t{Describe(post.Body)}");
            }
            return 0;
        });
        return command;
    }

    /// <summary>A post body as a line: "nick: message [type]"; a body that is not the stored array is shown as it is.</summary>
    private static string Describe(string body)
    {
        try
        {
            // Text that is not JSON, or JSON that is not an array, raises JsonReaderException
            // here, and the catch returns the body unchanged.
            var fields = JArray.Parse(body);
            // The type is the sixth element; when it is missing or not an integer the post counts
            // as type 0.
            var type = fields.Count > 5 && fields[5]!.Type == JTokenType.Integer ? fields[5]!.Value<int>() : 0;
            // The third element is the nick and the fourth the message, so type 2 gives "nick:
            // message [accept]". Types outside 1 to 4 add no suffix, which also keeps the array
            // index in range.
            return $"{fields[2]}: {(fields.Count > 3 ? fields[3] : "")}{(type is > 0 and < 5 ? s_postTypes[type] : "")}";
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            return body;
        }
    }

    private static Command Squads(Context cli)
    {
        var command = new Command("squads", "list the squads: id, name, access, members, total and weekly score");
        command.SetAction(parsed =>
        {
            using var database = cli.OpenExisting(parsed);
            if (database is null)
            {
                return Switches.BadUsage;
            }
            // Indexed by the squad's access value; the clamp below prints a value above 2 as
            // closed and one below 0 as open.
            string[] access = ["open", "moderated", "closed"];
            var squads = new SquadStore(database);
            foreach (var (squad, size) in squads.All(null))
            {
                cli.Output.WriteLine($"{squad.Id}\t{squad.Name}\t{access[Math.Clamp(squad.Access, 0, 2)]}\t{size} members\ttotal {squad.Total}\tweekly {squad.Weekly}");
                // Member lines begin with a tab, which sets them apart from the squad line they
                // belong to.
                foreach (var member in squads.Members(null, squad.Id))
                {
                    cli.Output.WriteLine($"\t{member.Account}\trole {member.Role}\tscore {member.Score}\tweekly {member.Weekly}");
                }
            }
            return 0;
        });
        return command;
    }
}
