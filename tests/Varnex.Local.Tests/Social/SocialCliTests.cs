/*
 * Fills a data directory through the backends and then reads it with the command line's rooms,
 * posts and squads commands. Cli calls the program's Run method inside the test process, with
 * string writers in place of the console. The players' backends are still open while the commands
 * read the same directory.
 */
namespace Varnex.Local.Tests.Social;

/// <summary>The command line shows what the chat and the squads stored.</summary>
public class SocialCliTests
{
    private static (int Code, string Output, string Errors) Cli(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Varnex.Local.Cli.Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void RoomsPostsAndSquadsPrintWhatWasStored()
    {
        using var players = new Players("p1", "p2");
        var room = players.Befriend("p1", "p2");
        // Befriend leaves three posts, so these 25 make 28, numbered 0 to 27. The last three are
        // therefore 25, 26 and 27, the last holding "message 24".
        for (var i = 0; i < 25; i++)
        {
            players.Ok("p2", "posttochat", new { rid = room, msg = $"message {i}" });
        }
        players.CreateSquad("p1", "Owls");

        var rooms = Cli("rooms", "--account", "p1", "--data", players.Directory);
        var posts = Cli("posts", "--room", room, "--last", "3", "--data", players.Directory);
        var squads = Cli("squads", "--data", players.Directory);

        Assert.Equal(0, rooms.Code);
        Assert.Contains($"{room}\tprivate\tp1(role 1) p2(role 1)\t28 posts", rooms.Output);
        Assert.Contains("\tsquad ", rooms.Output);
        Assert.Equal(0, posts.Code);
        var lines = posts.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("25\t", lines[0]);
        Assert.EndsWith("\tp2\tP2: message 24", lines[2]);
        Assert.Contains("\tOwls\topen\t1 members\ttotal 0\tweekly 0", squads.Output);
        Assert.Contains("\tp1\trole 0", squads.Output);

        // An unknown room gives code 1; a missing room argument and a count of 0 must each give
        // some code other than 0.
        Assert.Equal(1, Cli("posts", "--room", "nothing", "--data", players.Directory).Code);
        Assert.NotEqual(0, Cli("posts", "--data", players.Directory).Code);
        Assert.NotEqual(0, Cli("posts", "--room", room, "--last", "0", "--data", players.Directory).Code);
    }
}
