using System.CommandLine;
using Varnex.Local.Cli;

namespace Desktop;

public sealed class DesktopOptions
{
    public enum BackendKind
    {
        /// <summary>The local backend inside this process.</summary>
        Embedded,
        /// <summary>A real native "Varnex" module, loaded by name.</summary>
        Module,
    }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>A screenshot without a frame count: of the frame after the game first shows the player's values, then quit.</summary>
    public bool ScreenshotWhenShown { get; private set; }
    public bool Hidden { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool ShowHelp { get; private set; }
    /// <summary>Simulated notch: the safe area leaves this many pixels free at the left and right edges.</summary>
    public int Notch { get; private set; }
    public BackendKind Backend { get; private set; } = BackendKind.Embedded;
    /// <summary>The console shows every level, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>Play as this account, with this player's own files in players/ID (see <see cref="PlayerFolder"/>).</summary>
    public string? Player { get; private set; }
    /// <summary>What the local store does with the next purchase; none: it succeeds.</summary>
    public Platform.Purchasing.StoreOutcome? StoreOutcome { get; private set; }

    /// <summary>The safe area the engine reports for a window of this size, or none when no notch is simulated.</summary>
    public Engine.Rect? SafeArea(int width, int height)
    {
        if (Notch <= 0)
            return null;
        int inset = Math.Min(Notch, (width - 1) / 2);
        return new Engine.Rect(inset, 0, width - 2 * inset, height);
    }

    /// <summary>Parses strictly: every unknown, repeated or malformed argument is an error naming itself, one a line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        var result = Parse(args, out options);
        error = string.Join(Environment.NewLine, result.Errors.Select(static e => e.Message));
        return result.Errors.Count == 0;
    }

    /// <summary>The game's command line: <see cref="Switches.Run"/> prints its errors or its help.</summary>
    internal static ParseResult Parse(IReadOnlyList<string> args, out DesktopOptions options)
    {
        var frames = Switches.Number("--frames", "quit after N frames (0: run until the window closes)", 0, int.MaxValue, 0);
        var screenshot = new Option<string>("--screenshot") { Description = "save a frame to this PNG file (then quit)", HelpName = "PATH" };
        screenshot.Validators.Add(static r =>
        {
            if (!r.Implicit && r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--screenshot needs a file path");
        });
        var hidden = new Option<bool>("--hidden") { Description = "keep the window hidden" };
        var verbose = new Option<bool>("--verbose") { Description = "show every log line on the console, not only warnings and errors (the log file keeps them all)" };
        var width = Switches.Number("--width", "window width in pixels", 64, 8192, 1280, "W");
        var height = Switches.Number("--height", "window height in pixels", 64, 8192, 720, "H");
        var notch = Switches.Number("--notch", "simulate a notch of PX pixels at the left and right edges", 0, 8192, 0, "PX");
        var backend = new Option<string>("--backend") { Description = "the embedded backend or a native module", HelpName = "embedded|module", DefaultValueFactory = static _ => "embedded" };
        backend.Validators.Add(static r =>
        {
            if (r.Implicit) return;
            var value = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (value is not ("embedded" or "module")) r.AddError($"--backend {value}: expected embedded or module");
        });
        var player = new Option<string>("--player") { Description = "play as account ID; its settings and log go to players/ID in the data directory (two players on one machine)", HelpName = "ID" };
        player.Validators.Add(static r =>
        {
            if (r.Implicit) return;
            var value = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (!PlayerFolder.IsValid(value)) r.AddError($"--player {value}: a player id is 1 to 64 letters, digits, '-' or '_'");
        });
        var storeOutcome = new Option<string>("--store-outcome") { Description = "what the local store does with the next purchase (no real money is involved)", HelpName = Platform.Purchasing.StoreOutcome.Forms };
        storeOutcome.Validators.Add(static r =>
        {
            if (r.Implicit) return;
            var value = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (!Platform.Purchasing.StoreOutcome.TryParse(value, out _, out var problem)) r.AddError("--store-outcome " + problem);
        });
        var root = new RootCommand("Fennick: the game's desktop window.") { frames, screenshot, hidden, verbose, width, height, notch, backend, player, storeOutcome };
        var parsed = root.Parse(args);
        options = new DesktopOptions();
        if (parsed.Errors.Count > 0)
            return parsed;
        var shot = parsed.GetValue(screenshot);
        options = new DesktopOptions
        {
            Frames = parsed.GetValue(frames),
            ScreenshotPath = string.IsNullOrWhiteSpace(shot) ? null : Path.GetFullPath(shot),
            Hidden = parsed.GetValue(hidden),
            Verbose = parsed.GetValue(verbose),
            Width = parsed.GetValue(width),
            Height = parsed.GetValue(height),
            Notch = parsed.GetValue(notch),
            Backend = parsed.GetValue(backend) == "module" ? BackendKind.Module : BackendKind.Embedded,
            Player = parsed.GetValue(player),
            StoreOutcome = Platform.Purchasing.StoreOutcome.TryParse(parsed.GetValue(storeOutcome), out var outcome, out _) ? outcome : null,
            ShowHelp = parsed.Action is System.CommandLine.Help.HelpAction,
        };
        options.ScreenshotWhenShown = options.ScreenshotPath != null && options.Frames == 0;
        return parsed;
    }
}
