using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// What the window's frame loop calls once per frame, after its own drawing: draws the scene and hands the window's input
/// to the engine for the next frame. The GPU resources go when the application quits (before the window closes).
/// </summary>
public static class SceneView
{
    private static SceneRenderer? s_Renderer;
    private static RenderTexture2D s_Target;
    private static bool s_HasTarget;
    private static PreparedAtlases? s_Prepared;

    /// <summary>The draws the scene handed to the GPU in the last frame (see <see cref="Gl.draws"/>).</summary>
    internal static int drawsLastFrame { get; private set; }

    /// <summary>
    /// Draws the scene into a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>: straight
    /// into it at the engine's screen size, or at a smaller screen size into a frame scaled up to the window.
    /// </summary>
    public static void DrawFrame(int windowWidth, int windowHeight, Color? background = null)
    {
        if (s_Renderer is null)
        {
            s_Renderer = new SceneRenderer();
            if (s_Prepared != null)
            {
                s_Renderer.Adopt(s_Prepared);
                s_Prepared = null;
            }
            // Escape is the game's back key, not a way out of the window
            Raylib.SetExitKey(KeyboardKey.Null);
            DesktopInput.Reset();
            // once per renderer: subscribing every frame would allocate every frame
            Engine.Application.quitting -= Release;
            Engine.Application.quitting += Release;
        }
        int width = Engine.Screen.width;
        int height = Engine.Screen.height;
        if (width >= windowWidth && height >= windowHeight)
        {
            ReleaseTarget();
            s_Renderer.Render(windowWidth, windowHeight);
            drawsLastFrame = Gl.TakeDraws();
            DesktopInput.Poll(windowHeight);
            return;
        }
        var target = Target(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background ?? new Color(0, 0, 0, 0));
        s_Renderer.Render(width, height);
        Raylib.EndTextureMode();
        // the lowest grade shows the frame's own pixels; the others smooth them
        Raylib.SetTextureFilter(target.Texture, Engine.QualitySettings.GetQualityLevel() > 0 ? TextureFilter.Bilinear : TextureFilter.Point);
        // a render texture is stored bottom-up
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Gl.CountDraw();
        drawsLastFrame = Gl.TakeDraws();
        DesktopInput.Poll(height, width / (float)windowWidth);
    }

    private static RenderTexture2D Target(int width, int height)
    {
        if (s_HasTarget && s_Target.Texture.Width == width && s_Target.Texture.Height == height)
            return s_Target;
        ReleaseTarget();
        s_Target = Raylib.LoadRenderTexture(width, height);
        s_HasTarget = true;
        return s_Target;
    }

    private static void ReleaseTarget()
    {
        if (!s_HasTarget)
            return;
        if (Raylib.IsWindowReady())
            Raylib.UnloadRenderTexture(s_Target);
        s_HasTarget = false;
    }

    /// <summary>Glyph atlases rasterised ahead for the renderer (the one there is, or the next one made).</summary>
    internal static void UsePrepared(PreparedAtlases prepared)
    {
        if (s_Renderer != null)
        {
            s_Renderer.Adopt(prepared);
            return;
        }
        s_Prepared?.Dispose();
        s_Prepared = prepared;
    }

    /// <summary>The renderer's glyph atlases; none before its first frame.</summary>
    internal static GlyphAtlasCache? atlases => s_Renderer?.atlases;

    /// <summary>Frees the renderer's GPU resources; the window loop calls it before it closes the window.</summary>
    public static void Release()
    {
        Engine.Application.quitting -= Release;
        s_Renderer?.Dispose();
        s_Renderer = null;
        s_Prepared?.Dispose();
        s_Prepared = null;
        ReleaseTarget();
        DesktopInput.Release();
    }
}
