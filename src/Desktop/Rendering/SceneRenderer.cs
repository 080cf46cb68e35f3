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

    public SceneRenderer()
    {
        m_World = new WorldPass(m_Textures);
        m_UI = new UIPass(m_Textures, m_Atlases);
    }

    /// <summary>Engine textures that have a GPU copy.</summary>
    internal int textureCount => m_Textures.count;

    /// <summary>Draws into a target of <paramref name="width"/> × <paramref name="height"/> pixels (the engine's screen size).</summary>
    public void Render(int width, int height)
    {
        m_Textures.ReleaseDestroyed();
        // the layout the frame loop made is drawn as it is; rectangles changed since then are brought up to date first
        UISystem.UpdateCanvases();
        LayoutRebuilder.RebuildPending();
        foreach (var camera in Camera.allCameras)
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
    }

    public void Dispose()
    {
        m_Textures.Dispose();
        m_Atlases.Dispose();
    }
}
