/*
 * Plays several players against the chat commands and checks room contents, page ranges and
 * refusals. Players holds the accounts of one test: Ok sends a command and returns its answer,
 * Refused returns the error code, and Befriend gives the id of a private room whose invitation was
 * accepted. Posts are numbered from 0 in each room, and the opening posts take the first numbers,
 * so the expected indexes and lengths all include them. A post's data is itself JSON text, an
 * array with the message at index 3 and the post type at index 5.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;

namespace Varnex.Local.Tests.Social;

/// <summary>Chat rooms by the backend's rules: opening posts, pages of posts and the refusals of posting.</summary>
public class ChatRuleTests
{
    /// <summary>
    /// Negative positions count back from the newest post, so 0 to -1 asks for the whole room. The
    /// lim key is left out altogether when it is null.
    /// </summary>
    private static JArray Posts(Players players, string player, string room, long start, long end, long? lim = null)
    {
        var request = new JObject { ["rid"] = room, ["start"] = start, ["end"] = end };
        if (lim != null)
        {
            request["lim"] = lim;
        }
        return (JArray)players.Ok(player, "getroomposts", request)["posts"]!;
    }

    /// <summary>
    /// Each data string has to be parsed a second time, since it arrives as text inside the answer.
    /// </summary>
    private static int[] Types(Players players, string player, string room)
        => Posts(players, player, room, 0, -1).Select(p => JArray.Parse(p.Value<string>("data")!)[5]!.Value<int>()).ToArray();

    /// <summary>
    /// In a private room type 1 is the invitation, 2 its acceptance, 3 a refusal, 4 leaving and 0 a
    /// plain post. Accepting adds two posts, the acceptance and a plain post with empty text, which
    /// makes three.
    /// </summary>
    [Fact]
    public void RoomsOpenWithTheirPostsGlobalTwoPrivateThreeOnceAcceptedDeclinedAndLeftTwo()
    {
        using var players = new Players("p1", "p2", "p3", "p4");
        var global = players.Ok("p1", "roomlist", new { player = "p1" }, builtIn: true)["rooms"]!.Values<string>().ToList();
        Assert.Equal(6, global.Count);
        Assert.Equal(global, players.Ok("p2", "roomlist", new { player = "p2" }, builtIn: true)["rooms"]!.Values<string>());
        Assert.Equal(2, players.Ok("p1", "getroomlength", new { rid = global[0] }).Value<long>("length"));

        var accepted = players.Befriend("p1", "p2");
        Assert.Equal(new[] { 1, 2, 0 }, Types(players, "p1", accepted));
        var empty = JArray.Parse(Posts(players, "p2", accepted, 2, 2)[0]!.Value<string>("data")!);
        Assert.Equal("", empty[3]!.Value<string>());

        var declined = players.Ok("p1", "posttochat", new { pid = "p3", type = 1 }).Value<string>("rid")!;
        players.Ok("p3", "posttochat", new { rid = declined, type = 3 });
        Assert.Equal(new[] { 1, 3 }, Types(players, "p1", declined));

        var left = players.Ok("p1", "posttochat", new { pid = "p4", type = 1 }).Value<string>("rid")!;
        players.Ok("p1", "posttochat", new { rid = left, type = 4 });
        Assert.Equal(new[] { 1, 4 }, Types(players, "p1", left));
        // Left before acceptance: nobody can accept it any more.
        Assert.Equal(ErrorCodes.ValidationFailedFromServer, players.Refused("p4", "posttochat", new { rid = left, type = 2 }));
    }

    /// <summary>
    /// The room holds indexes 0 to 9. A start of -21 falls before the first post and becomes 0, -3
    /// becomes 7, and an end of 30 is cut to 9. A lim of 6 raises the first index to 6.
    /// </summary>
    [Theory]
    [InlineData(-21, -1, null, 0, 9)]
    [InlineData(-3, -1, null, 7, 9)]
    [InlineData(5, 7, null, 5, 7)]
    [InlineData(-21, -1, 6L, 6, 9)]
    [InlineData(-1, -1, null, 9, 9)]
    [InlineData(8, 30, null, 8, 9)]
    public void APageOfARoomOfTenPostsHoldsTheIndexesAsked(long start, long end, long? lim, long first, long last)
    {
        using var players = new Players("p1", "p2");
        var room = players.Befriend("p1", "p2");
        // Starts at 3 because the accepted invitation already left posts 0 to 2; seven more make
        // ten.
        for (var i = 3; i < 10; i++)
        {
            players.Ok(i % 2 == 0 ? "p1" : "p2", "posttochat", new { rid = room, msg = $"post {i}" });
        }

        var answer = players.Ok("p1", "getroomposts", lim == null ? new JObject { ["rid"] = room, ["start"] = start, ["end"] = end }
            : new JObject { ["rid"] = room, ["start"] = start, ["end"] = end, ["lim"] = lim });

        Assert.Equal(Enumerable.Range((int)first, (int)(last - first + 1)).Select(i => (long)i), answer["posts"]!.Select(p => p.Value<long>("id")));
        // Both numbers describe the whole room and not the page: they stay 10 even when one post
        // is returned.
        Assert.Equal(10, answer.Value<long>("length"));
        Assert.Equal(10, answer.Value<long>("left"));
    }

    /// <summary>
    /// An empty page is written as an end below its start, 0 to -1. Of 250 posts a range wider than
    /// 100 keeps its newest end: 250 - 100 = 150, so 150 to 249.
    /// </summary>
    [Fact]
    public void AnEmptyRoomGivesNoPostsAndAWideRangeItsNewestHundred()
    {
        Assert.Equal((0L, -1L), ChatCommands.PageRange(0, -21, -1, null, 100));
        Assert.Equal((150L, 249L), ChatCommands.PageRange(250, 0, 249, null, 100));
        Assert.Equal((150L, 249L), ChatCommands.PageRange(250, -300, -1, 0, 100));

        using var players = new Players("p1");
        var squad = players.CreateSquad("p1", "Owls");
        // The squad's room comes last in the list, after the global ones.
        var room = players.Ok("p1", "roomlist", new { player = "p1" }, builtIn: true)["rooms"]!.Values<string>().Last()!;
        // The squad room opens with two posts, so 248 more bring it to 250 and the newest index to
        // 249.
        for (var i = 0; i < 248; i++)
        {
            players.Ok("p1", "posttochat", new { rid = room, msg = $"{i}" });
        }
        var page = Posts(players, "p1", room, -300, -1);
        Assert.Equal(100, page.Count);
        Assert.Equal(150, page[0]!.Value<long>("id"));
        Assert.Equal(249, page[99]!.Value<long>("id"));
        Assert.NotNull(squad);
    }

    /// <summary>
    /// The words with a dollar sign are filled in by the test, because room ids exist only once its
    /// players are set up.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "a message one character too long", "p1", """{"rid":"$private","msg":"$long"}""" },
        { "a Leave from a player not in the room", "p3", """{"rid":"$private","type":4}""" },
        { "AcceptInvite by the inviter", "p1", """{"rid":"$pending","type":2}""" },
        { "a Default post before the invitation is accepted", "p1", """{"rid":"$pending","msg":"hi"}""" },
        { "an invitation post in a global room", "p1", """{"rid":"$global","type":1}""" },
        { "an invitation by room", "p1", """{"rid":"$private","type":1}""" },
        { "a post to a squad room after a kick", "p2", """{"rid":"$squad","msg":"still here?"}""" },
        { "a type that does not exist", "p1", """{"rid":"$private","type":7}""" },
        { "an invitation to oneself", "p1", """{"pid":"p1","type":1}""" },
        { "an invitation to nobody", "p1", """{"pid":"nobody","type":1}""" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void PostsThatBreakTheRulesAreRefusedAndLeaveTheRoomAsItWas(string rule, string player, string payload)
    {
        using var players = new Players("p1", "p2", "p3", "p4");
        var global = players.Ok("p1", "roomlist", new { player = "p1" }, builtIn: true)["rooms"]![0]!.Value<string>()!;
        var privateRoom = players.Befriend("p1", "p2");
        var pending = players.Ok("p1", "posttochat", new { pid = "p4", type = 1 }).Value<string>("rid")!;
        var squadId = players.CreateSquad("p1", "Owls");
        players.Ok("p2", "requestjoin", new { sqid = squadId });
        // The room id is looked up while p2 is still in the squad; the next command, sent by p1,
        // removes p2.
        var squadRoom = players["p1"].Chat.SquadRoom(null, squadId)!;
        players.Ok("p1", "leavesquad", new { playerId = "p2" });
        var text = payload.Replace("$private", privateRoom).Replace("$pending", pending).Replace("$global", global)
            .Replace("$squad", squadRoom).Replace("$long", new string('x', 1006));
        // ToArray counts the posts now. Left lazy, the lengths would be read only at the
        // comparison, after the refused post, and would match whatever it had done.
        var lengths = new[] { privateRoom, pending, global, squadRoom }.Select(r => players["p1"].Chat.Length(null, r)).ToArray();

        var code = players.Refused(player, "posttochat", text);

        // The cases do not name their code, so any of these three passes; the unchanged lengths
        // are checked separately.
        Assert.True(code is ErrorCodes.ValidationFailedFromServer or ErrorCodes.JsonValidationFailed or ErrorCodes.PlayerNotFound, rule);
        Assert.Equal(lengths, new[] { privateRoom, pending, global, squadRoom }.Select(r => players["p1"].Chat.Length(null, r)));
    }

    /// <summary>
    /// 1,005 characters are still taken, and the refusal cases use 1,006. The request carries no
    /// sender name, so the P1 in the body has to come from the sender's document.
    /// </summary>
    [Fact]
    public void AMessageAtTheLimitIsTakenAndTheBodyComesFromTheStoredDocument()
    {
        using var players = new Players("p1", "p2");
        var room = players.Befriend("p1", "p2");

        var answer = players.Ok("p1", "posttochat", new { rid = room, msg = new string('x', 1005), rpl = "P2", type = 0 });

        // Asking from -1 to -1 gives just the newest post, read here by the other player.
        var post = Posts(players, "p2", room, -1, -1).Single();
        Assert.Equal(answer.Value<long>("i"), post.Value<long>("id"));
        Assert.Equal("p1", post.Value<string>("pid"));
        var body = JArray.Parse(post.Value<string>("data")!);
        Assert.Equal(new JArray(1, 0, "P1", new string('x', 1005), "P2", 0).ToString(), body.ToString());
    }

    /// <summary>
    /// Inviting from either side gives back the existing room and adds no post, so the length stays
    /// 3. The room goes from a player's list as soon as that player leaves, but closes only when
    /// the second one does, and the next invitation then opens a new room.
    /// </summary>
    [Fact]
    public void ASecondInvitationFindsTheRoomAndALeftRoomClosesWhenBothHaveLeft()
    {
        using var players = new Players("p1", "p2");
        var room = players.Befriend("p1", "p2");

        Assert.Equal(room, players.Ok("p2", "posttochat", new { pid = "p1", type = 1 }).Value<string>("rid"));
        Assert.Equal(room, players.Ok("p1", "posttochat", new { pid = "p2", type = 1 }).Value<string>("rid"));
        Assert.Equal(3, players["p1"].Chat.Length(null, room));

        players.Ok("p1", "posttochat", new { rid = room, type = 4 });
        players.Ok("p1", "leaveprivate", new { rid = room });
        Assert.DoesNotContain(room, players.Ok("p1", "roomlist", new { player = "p1" }, builtIn: true)["rooms"]!.Values<string>());
        Assert.Contains(room, players.Ok("p2", "roomlist", new { player = "p2" }, builtIn: true)["rooms"]!.Values<string>());
        Assert.Equal(JTokenType.Null, players.Ok("p1", "getrooms", new { rid = room }).Type);
        players.Ok("p2", "leaveprivate", new { rid = room });
        // A closed room can still be looked up by its id; only its Closed mark tells it apart.
        Assert.True(players["p1"].Chat.Room(null, room)!.Value.Closed);

        var next = players.Ok("p1", "posttochat", new { pid = "p2", type = 1 }).Value<string>("rid");
        Assert.NotEqual(room, next);
    }

    /// <summary>
    /// The same command mutes and unmutes: the first call stores the id with 1, the second removes
    /// the key instead of storing 0.
    /// </summary>
    [Fact]
    public void MutingTogglesTheIdInTheDocumentAndSendsItAgain()
    {
        using var players = new Players("p1", "p2");

        Assert.Equal(1, players.Ok("p1", "muteplayer", new { pid = "p2" })["mute"]!.Value<int>("p2"));
        Assert.Equal(1, players.Document("p1")["mute"]!.Value<int>("p2"));
        // The text searched for has no space after the colon, so this relies on the document being
        // sent as compact JSON.
        Assert.Contains(players["p1"].Outbox, e => e is Varnex.Local.Server.DocumentEvent d && d.Json.Contains("\"p2\":1"));
        Assert.Empty((JObject)players.Ok("p1", "muteplayer", new { pid = "p2" })["mute"]!);
        Assert.Empty((JObject)players.Document("p1")["mute"]!);
    }
}
