using System.Collections.Concurrent;
using System.Globalization;
using Desktop.Tests.UI;
using Newtonsoft.Json.Linq;

namespace Desktop.Twin;

/// <summary>
/// A second desktop for window tests: the real game in this process's own window, placed on the shared virtual screen
/// where the test says, signed in as another player on the test's data folder. It reads one command a line (JSON) from
/// standard input, runs it on the game's main thread through the menu driver (real X events on this window) and
/// answers with a line "twin {json}" on standard output; every other output line is the game's own. The end of the
/// input quits, so the desktop never outlives its test.
/// </summary>
internal static class TwinHost
{
    /// <summary>Where the answers start: the game prints lines of its own on the same output.</summary>
    public const string AnswerPrefix = "twin ";

    // the frame budget only bounds a forgotten run: the test quits it long before
    private const int MaxFrames = 10_000_000;

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var folder, out var player, out var at, out var size))
        {
            Console.Error.WriteLine("usage: Desktop.Twin --data FOLDER --player ID --at X Y --size W H");
            return 2;
        }
        var commands = new ConcurrentQueue<JObject>();
        var reader = new Thread(() => Read(commands)) { IsBackground = true, Name = "twin commands" };
        reader.Start();
        var server = new TwinCommands(commands, Answer);
        var (_, unfinished) = new MenuDriver()
            .Do("ready", () => Answer(new JObject { ["id"] = 0, ["ok"] = true, ["ready"] = true }))
            .Until("commands", server.Step)
            .Run(folder, size.W, size.H, MaxFrames, ["--player", player], at);
        return unfinished == null ? 0 : 1;
    }

    private static void Read(ConcurrentQueue<JObject> into)
    {
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            if (line.Length == 0)
                continue;
            try
            {
                into.Enqueue(JObject.Parse(line));
            }
            catch (Newtonsoft.Json.JsonReaderException e)
            {
                Answer(new JObject { ["ok"] = false, ["error"] = $"not a command: {e.Message}" });
            }
        }
        into.Enqueue(new JObject { ["op"] = "quit" });
    }

    private static readonly Lock s_Output = new();

    private static void Answer(JObject answer)
    {
        lock (s_Output)
        {
            Console.Out.WriteLine(AnswerPrefix + answer.ToString(Newtonsoft.Json.Formatting.None));
            Console.Out.Flush();
        }
    }

    private static bool TryParse(string[] args, out string folder, out string player, out (int X, int Y) at, out (int W, int H) size)
    {
        folder = player = "";
        at = size = default;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data" when i + 1 < args.Length:
                    folder = args[++i];
                    break;
                case "--player" when i + 1 < args.Length:
                    player = args[++i];
                    break;
                case "--at" when i + 2 < args.Length && Int(args[i + 1], out var x) && Int(args[i + 2], out var y):
                    at = (x, y);
                    i += 2;
                    break;
                case "--size" when i + 2 < args.Length && Int(args[i + 1], out var w) && Int(args[i + 2], out var h):
                    size = (w, h);
                    i += 2;
                    break;
                default:
                    return false;
            }
        }
        return folder.Length > 0 && player.Length > 0 && size.W > 0 && size.H > 0;
    }

    private static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
