using Engine;
using Engine.UI;

namespace Desktop.Rendering;

/// <summary>Draws a frame of the engine's scene into the current target: each camera's 3D view by depth, then the canvases.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache m_Textures = new();
    private readonly GlyphAtlasCache m_Atlases = new();
    private readonly WorldPass m_World;
    private readonly UIPass m_UI;
    private readonly List<Camera> m_Cameras = new();

    public SceneRenderer()
    {
        m_World = new WorldPass(m_Textures);
        m_UI = new UIPass(m_Textures, m_Atlases);
    }

    /// <summary>UI items drawn in the last frame: those wholly outside their mask or the screen are left out.</summary>
    internal int submittedUIItems => m_UI.submitted;

    /// <summary>Engine textures that have a GPU copy.</summary>
    internal int textureCount => m_Textures.count;

    /// <summary>Hands over glyph atlases being rasterised ahead, to be uploaded a few per frame.</summary>
    internal void Adopt(PreparedAtlases prepared) => m_Atlases.Adopt(prepared);

    internal GlyphAtlasCache atlases => m_Atlases;

    /// <summary>Draws into a target of <paramref name="width"/> × <paramref name="height"/> pixels (the engine's screen size).</summary>
    public void Render(int width, int height)
    {
        m_Textures.ReleaseDestroyed();
        m_Atlases.UploadPrepared();
        // the layout the frame loop made is drawn as it is; rectangles changed since then are brought up to date first
        UISystem.UpdateCanvases();
        LayoutRebuilder.RebuildPending();
        Camera.GetCamerasByDepth(m_Cameras);
        foreach (var camera in m_Cameras)
        {
            try
            {
                m_World.Draw(camera);
            }
            catch (Exception e)
            {
                Log.Exception(e, camera, "SceneRenderer::Render a camera's view failed");
            }
        }
        try
        {
            m_UI.Draw(width, height);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "SceneRenderer::Render the canvases failed");
        }
        m_Cameras.Clear();
    }

    /// <summary>Frees the GPU copies; after the window has closed they went with its context, so they are only forgotten.</summary>
    public void Dispose()
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            m_Textures.Forget();
            m_Atlases.Forget();
            return;
        }
        m_Textures.Dispose();
        m_Atlases.Dispose();
    }
}
