/*
 * Runs the desktop's Main inside the test process with a hidden window and checks what its loop
 * did to the engine. One test counts a component's updates and quit messages over a fixed number
 * of frames; the other acts frame by frame through the static DesktopApp.frameScript. Both reset
 * the engine through HeadlessHost before and after, since its state is static and would carry
 * over.
 */
using Engine;

namespace Desktop.Tests;

public class DesktopLoopTests
{
    private sealed class FrameCounter : SceneComponent
    {
        public int updates;
        public int quits;
        protected override void Update() => updates++;
        protected override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void WindowLoopStepsTheEngineOncePerFrameAndDeliversQuit()
    {
        new HeadlessHost().Reset();
        // The counter must exist before Main and after the reset, so that all four frames reach
        // it.
        var counter = new SceneObject("counter").AddComponent<FrameCounter>();

        int rc = Program.Main(new[] { "--frames", "4", "--hidden", "--width", "320", "--height", "200" });

        Assert.Equal(0, rc);
        Assert.Equal(4, counter.updates);
        Assert.Equal(1, counter.quits);
        Assert.Equal(320, Screen.width);
        Assert.Equal(Varnex.Local.LocalExports.Name, Varnex.Native.Source.Name);
        Assert.True(Engine.Content.ContentSystem.isInitialized);
        Assert.Empty(Engine.Content.ContentSystem.errors);
        new HeadlessHost().Reset();
    }

    [Fact]
    public void TextTheGameCopiesReachesTheSystemClipboardWhileTheWindowIsOpen()
    {
        new HeadlessHost().Reset();
        string? read = null;
        int frame = 0;
        // Text set in frame 2 is read back in frame 3, whose false result ends the loop before the
        // bound of 10.
        DesktopApp.frameScript = () =>
        {
            frame++;
            if (frame == 2)
                Platform.Clipboard.SetText("squad 4711 copied");
            if (frame == 3)
                read = Raylib_cs.Raylib.GetClipboardText_();
            return frame < 3;
        };
        try
        {
            Assert.Equal(0, Program.Main(["--frames", "10", "--hidden", "--width", "320", "--height", "200"]));
        }
        finally
        {
            // The script is static: left in place, it would drive the next test's loop too.
            DesktopApp.frameScript = null;
            new HeadlessHost().Reset();
        }
        Assert.Equal("squad 4711 copied", read);
        // the writer leaves with the window: later text is only kept
        Assert.Null(Platform.Clipboard.writer);
    }
}
