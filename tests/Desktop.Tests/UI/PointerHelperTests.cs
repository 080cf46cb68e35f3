using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests.UI;

/// <summary>The helper's events reach a shown raylib window the way the desktop's input reads them.</summary>
public class PointerHelperTests
{
    // events reach the window's connection shortly after xdotool returns: poll a bounded number of times
    private static bool PollUntil(Func<bool> seen)
    {
        for (int i = 0; i < 200; i++)
        {
            Raylib.PollInputEvents();
            if (seen())
                return true;
        }
        return false;
    }

    [Fact]
    public void MovesPressesReleasesAndTypesOnTheShownWindow()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(320, 200, "pointer helper");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // raylib keeps the configuration flags of an earlier hidden window of this process
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            PointerHelper? pointer = null;
            Assert.True(PollUntil(() => (pointer = PointerHelper.TryFind()) != null), $"the shown window was not found: {PointerHelper.Describe()}");

            pointer!.Move(120, 80);
            Assert.True(PollUntil(() => Raylib.GetMousePosition() == new Vector2(120, 80)), $"the pointer is at {Raylib.GetMousePosition()}");
            Assert.Equal((120, 80), pointer.Location());

            pointer.Press();
            Assert.True(PollUntil(() => Raylib.IsMouseButtonDown(MouseButton.Left)), "the press did not arrive");
            pointer.Release();
            Assert.True(PollUntil(() => !Raylib.IsMouseButtonDown(MouseButton.Left)), "the release did not arrive");

            pointer.Key("Escape");
            // a press and release inside one poll leave the key up: the queue of pressed keys still holds it
            Assert.True(PollUntil(() => Raylib.GetKeyPressed() == (int)KeyboardKey.Escape), "the key did not arrive");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
