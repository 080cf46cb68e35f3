/*
 * Checks the decisions the desktop takes before a window opens: reading its arguments, finding a
 * display and choosing the folder and file name of the start-up profile. The cases are tables of
 * input and expected result. The environment is passed in as a lookup function, so these cases
 * don't depend on the machine's own variables. Only the bad-argument cases call Main, which
 * returns 2 for them.
 */
using System.Globalization;
using Desktop;

namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Theory]
    [InlineData(new string[0], 0, null, false, 1280, 720)]
    [InlineData(new[] { "--frames", "3" }, 3, null, false, 1280, 720)]
    [InlineData(new[] { "--hidden", "--width", "640", "--height", "360" }, 0, null, true, 640, 360)]
    [InlineData(new[] { "--screenshot", "shot.png" }, 0, "shot.png", false, 1280, 720)]
    [InlineData(new[] { "--screenshot", "shot.png", "--frames", "4" }, 4, "shot.png", false, 1280, 720)]
    public void Parses(string[] args, int frames, string? shot, bool hidden, int width, int height)
    {
        // The parser's own error is the assertion's message, so a failing case says which argument
        // was refused.
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(frames, o.Frames);
        // The path comes back absolute: "shot.png" is expected under the current directory.
        Assert.Equal(shot == null ? null : Path.GetFullPath(shot), o.ScreenshotPath);
        Assert.Equal(hidden, o.Hidden);
        Assert.Equal(width, o.Width);
        Assert.Equal(height, o.Height);
        // a screenshot without a frame count waits for the game's first scene
        Assert.Equal(shot != null && frames == 0, o.ScreenshotWhenShown);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--store-outcome", "none" }, "None 0")]
    [InlineData(new[] { "--store-outcome", "fail:3" }, "Fail 3")]
    public void TheStoreOutcomeIsTheNextPurchasesWhenGiven(string[] args, string? outcome)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        // Without the argument the outcome stays null, which differs from "none", an outcome of
        // its own that reads "None 0".
        Assert.Equal(outcome, o.StoreOutcome is { } given ? $"{given.Kind} {given.Code}" : null);
    }

    /// <summary>
    /// An inset is cut to just under half the width: 900 on 640 gives 319, which leaves 640 - 2 *
    /// 319 = 2 pixels. Zero gives no area at all rather than a full-width one.
    /// </summary>
    [Theory]
    [InlineData(0, 640, null)]
    [InlineData(40, 640, 40)]
    [InlineData(900, 640, 319)]
    public void NotchInsetsTheSafeAreaAtBothSides(int notch, int width, int? inset)
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--notch", notch.ToString(CultureInfo.InvariantCulture) }, out var o, out var error), error);
        var area = o.SafeArea(width, 360);
        Assert.Equal(inset, area?.x is { } x ? (int)x : null);
        if (area is { } a)
            Assert.Equal((width - 2 * inset!.Value, 360f), (a.width, a.height));
    }

    [Theory]
    [InlineData("--notch -3", "--notch -3: expected a whole number from 0 to 8192")]
    [InlineData("--frames", "'--frames'")]
    [InlineData("--frames -1", "--frames -1: expected")]
    [InlineData("--frames x", "--frames x: expected")]
    [InlineData("--width 10", "--width 10: expected a whole number from 64 to 8192")]
    [InlineData("--screenshot", "'--screenshot'")]
    [InlineData("--backend modul", "--backend modul: expected embedded or module")]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--store-outcome maybe", "--store-outcome maybe: expected success|test|cancel|fail:CODE|none")]
    [InlineData("--store-outcome fail:x", "--store-outcome fail:x: expected")]
    public void EveryBadArgumentNamesItselfAndTheGameExitsTwo(string line, string message)
    {
        // Splitting at spaces turns "--notch -3" into two arguments, so no value in these cases
        // may contain a space.
        var args = line.Split(' ');
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        // The expected text need only be part of the error, so some cases give just its beginning.
        Assert.Contains(message, error, StringComparison.Ordinal);
        // before any window opens
        Assert.Equal(2, Program.Main(args));
    }

    /// <summary>
    /// Empty and blank values count as no display; either variable with a real value is enough.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", " ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayDetection(string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// A relative XDG_CACHE_HOME is passed over for .cache under HOME; with neither variable there
    /// is no folder and the result is null.
    /// </summary>
    [Theory]
    [InlineData("/cache", "/home/p", "/cache/fennick")]
    [InlineData("relative", "/home/p", "/home/p/.cache/fennick")]
    [InlineData(null, "/home/p", "/home/p/.cache/fennick")]
    [InlineData(null, null, null)]
    public void TheStartUpProfileLivesInTheCacheFolder(string? cache, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache, ["HOME"] = home };
        Assert.Equal(expected, JitProfile.Folder(k => env.GetValueOrDefault(k)));
        // two players' windows at once never write one profile
        Assert.NotEqual(JitProfile.FileName("a"), JitProfile.FileName("b"));
        // No player name also has a file of its own, apart from any named player's.
        Assert.NotEqual(JitProfile.FileName(null), JitProfile.FileName("a"));
    }
}
