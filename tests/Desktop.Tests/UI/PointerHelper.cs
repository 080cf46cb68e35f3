using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests.UI;

/// <summary>
/// Real pointer and key events on a shown window of the virtual display, through xdotool: the X server delivers them to
/// the window like a person's, so the desktop's input turns them into finger 0, mouse buttons and keys. Coordinates are
/// window pixels from the top-left corner. Each call returns once xdotool has handed its events to the server, so the
/// window sees them on its next poll; a window test calls it between frames.
/// </summary>
internal sealed class PointerHelper
{
    private const int CommandTimeoutMs = 10_000;

    /// <summary>The X window id, as xdotool prints it.</summary>
    public string Window { get; }

    private PointerHelper(string window) => Window = window;

    /// <summary>True when the xdotool command is on PATH (test.sh installs it).</summary>
    public static bool Available => s_Available.Value;

    private static readonly Lazy<bool> s_Available = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "xdotool"))));

    /// <summary>The shown window of a process (this test process by default), or null while it has none.</summary>
    public static PointerHelper? TryFind(int? processId = null)
    {
        var (code, output) = Run("search", "--onlyvisible", "--pid", (processId ?? Environment.ProcessId).ToString(CultureInfo.InvariantCulture));
        if (code != 0)
            return null;
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return first == null ? null : new PointerHelper(first);
    }

    /// <summary>The windows of this process as xdotool lists them, shown or not, for a failure message.</summary>
    public static string Describe() =>
        Run("search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).Output.ReplaceLineEndings(" ");

    /// <summary>
    /// Waits for another process to show its window: xdotool itself waits for it, bounded by the given time.
    /// </summary>
    public static PointerHelper WaitFor(int processId, TimeSpan timeout)
    {
        var (code, output) = Run((int)timeout.TotalMilliseconds, "search", "--sync", "--onlyvisible", "--pid", processId.ToString(CultureInfo.InvariantCulture));
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (code != 0 || first == null)
            throw new InvalidOperationException($"process {processId} showed no window within {timeout}");
        return new PointerHelper(first);
    }

    /// <summary>Moves the pointer to a point of the window and returns once the server has it there.</summary>
    public void Move(int x, int y)
    {
        // a move to where the pointer is already makes no motion, which --sync would wait for in vain
        if (Location() == (x, y))
            return;
        Check(Run("mousemove", "--sync", "--window", Window, Num(x), Num(y)));
    }

    /// <summary>Presses a mouse button (1 is the left one, finger 0 on the desktop) where the pointer is.</summary>
    public void Press(int button = 1) => Check(Run("mousedown", Num(button)));

    public void Release(int button = 1) => Check(Run("mouseup", Num(button)));

    /// <summary>
    /// Moves to the point, then presses and releases there. The desktop takes presses from the X server apart from the
    /// pointer's motion, so a window test moves the pointer a frame ahead (<see cref="Move"/>) and clicks once the
    /// window has seen it arrive; a click with a move in the same frame may land where the pointer was before.
    /// </summary>
    public void Click(int x, int y, int button = 1)
    {
        Move(x, y);
        Press(button);
        Release(button);
    }

    /// <summary>Gives the window the keyboard focus and presses and releases keys by X key name ("Escape", "Return", "a").</summary>
    public void Key(params string[] keys)
    {
        Check(Run("windowfocus", "--sync", Window));
        Check(Run(["key", "--clearmodifiers", .. keys]));
    }

    /// <summary>Where the pointer is, in the window's pixels.</summary>
    public (int X, int Y) Location()
    {
        var (_, geometry) = Check(Run("getwindowgeometry", "--shell", Window));
        var (_, mouse) = Check(Run("getmouselocation", "--shell"));
        return (Field(mouse, "X") - Field(geometry, "X"), Field(mouse, "Y") - Field(geometry, "Y"));
    }

    private static int Field(string shell, string name)
    {
        foreach (var line in shell.Split('\n', StringSplitOptions.TrimEntries))
            if (line.StartsWith(name + "=", StringComparison.Ordinal))
                return int.Parse(line.AsSpan(name.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"xdotool printed no {name}: {shell}");
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static (int Code, string Output) Check((int Code, string Output) result)
    {
        if (result.Code != 0)
            throw new InvalidOperationException($"xdotool failed ({result.Code}): {result.Output}");
        return result;
    }

    private static (int Code, string Output) Run(params string[] args) => Run(CommandTimeoutMs, args);

    private static (int Code, string Output) Run(int timeoutMs, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill();
            process.WaitForExit();
            return (-1, $"xdotool {string.Join(' ', args)} timed out");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
