using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// What the window's frame loop calls once per frame, after its own drawing: draws the scene and hands the window's input
/// to the engine for the next frame. The GPU resources go when the application quits (before the window closes).
/// </summary>
public static class SceneView
{
    private static SceneRenderer? s_Renderer;

    public static void DrawFrame(int width, int height)
    {
        if (s_Renderer is null)
        {
            s_Renderer = new SceneRenderer();
            // Escape is the game's back key, not a way out of the window
            Raylib.SetExitKey(KeyboardKey.Null);
            DesktopInput.Reset();
            // once per renderer: subscribing every frame would allocate every frame
            Engine.Application.quitting -= Release;
            Engine.Application.quitting += Release;
        }
        s_Renderer.Render(width, height);
        DesktopInput.Poll(height);
    }

    /// <summary>Frees the renderer's GPU resources; the window loop calls it before it closes the window.</summary>
    public static void Release()
    {
        Engine.Application.quitting -= Release;
        s_Renderer?.Dispose();
        s_Renderer = null;
        DesktopInput.Release();
    }
}
