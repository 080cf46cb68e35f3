using System.Globalization;

namespace Desktop;

public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Desktop [--frames N] [--screenshot PATH] [--hidden] [--width W] [--height H] [--notch PX] [--backend embedded|module]";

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
    public bool Hidden { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool ShowHelp { get; private set; }
    /// <summary>Simulated notch: the safe area leaves this many pixels free at the left and right edges.</summary>
    public int Notch { get; private set; }
    public BackendKind Backend { get; private set; } = BackendKind.Embedded;

    /// <summary>The safe area the engine reports for a window of this size, or none when no notch is simulated.</summary>
    public Engine.Rect? SafeArea(int width, int height)
    {
        if (Notch <= 0)
            return null;
        int inset = Math.Min(Notch, (width - 1) / 2);
        return new Engine.Rect(inset, 0, width - 2 * inset, height);
    }

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--hidden":
                    options.Hidden = true;
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                case "--notch":
                    if (!TryReadInt(args, ref i, out int notch, out error))
                        return false;
                    options.Notch = notch;
                    break;
                case "--frames":
                case "--width":
                case "--height":
                    if (!TryReadInt(args, ref i, out int value, out error))
                        return false;
                    if (arg == "--frames") options.Frames = value;
                    else if (value < 64 || value > 8192)
                    {
                        error = $"{arg} must be between 64 and 8192";
                        return false;
                    }
                    else if (arg == "--width") options.Width = value;
                    else options.Height = value;
                    break;
                case "--backend":
                    if (i + 1 < args.Count && args[i + 1] is "embedded" or "module")
                    {
                        options.Backend = args[++i] == "module" ? BackendKind.Module : BackendKind.Embedded;
                        break;
                    }
                    error = "--backend takes embedded or module";
                    return false;
                case "--screenshot":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        error = "--screenshot needs a file path";
                        return false;
                    }
                    options.ScreenshotPath = Path.GetFullPath(args[++i]);
                    break;
                default:
                    error = $"unknown argument: {arg}";
                    return false;
            }
        }
        if (options.ScreenshotPath != null && options.Frames == 0)
            options.Frames = 1;
        return true;
    }

    private static bool TryReadInt(IReadOnlyList<string> args, ref int i, out int value, out string error)
    {
        string name = args[i];
        value = 0;
        error = "";
        if (i + 1 >= args.Count
            || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out value)
            || value < 0)
        {
            error = $"{name} needs a whole number";
            return false;
        }
        i++;
        return true;
    }
}
