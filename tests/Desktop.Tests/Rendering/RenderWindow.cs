using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A hidden window for the drawing tests of one class, closed when they are done (raylib has one window per process; the
/// other window tests open and close their own, and test classes run one after another).
/// </summary>
public sealed class RenderWindow : IDisposable
{
    public RenderWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "render tests");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("no window: run the desktop tests under a display (xvfb-run -a)");
        }
    }

    public void Dispose()
    {
        // the painter's textures belong to this window's context: a later window needs its own
        Desktop.Output.OutputDrawing.Unload();
        Raylib.CloseWindow();
    }
}
