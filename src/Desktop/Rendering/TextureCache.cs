using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Engine.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures. Rows are uploaded bottom first, so texture coordinates pass through as the
/// engine gives them (v = 0 at the bottom).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D texture, int version)> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> m_Failed = new();

    /// <summary>The GL texture id to draw with; the default white texture for none, a missing file or the engine's white texture.</summary>
    public uint Get(EngineTexture? texture)
    {
        if (texture is null || ReferenceEquals(texture, EngineTexture.whiteTexture))
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (m_Textures.TryGetValue(texture, out var entry))
        {
            if (entry.version != texture.version && texture.hasPixels)
            {
                Upload(texture, entry.texture);
                m_Textures[texture] = (entry.texture, texture.version);
            }
            return entry.texture.Id;
        }
        var loaded = Load(texture);
        if (loaded is not { } t)
        {
            return Rlgl.GetTextureIdDefault();
        }
        Raylib.SetTextureFilter(t, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        m_Textures[texture] = (t, texture.version);
        return t.Id;
    }

    /// <summary>How many engine textures have a GPU copy.</summary>
    public int count => m_Textures.Count;

    /// <summary>Frees the GPU copies of textures the engine has destroyed, so textures made at run time do not pile up.</summary>
    public void ReleaseDestroyed()
    {
        List<EngineTexture>? gone = null;
        foreach (var texture in m_Textures.Keys)
        {
            if (!texture)
            {
                (gone ??= new List<EngineTexture>()).Add(texture);
            }
        }
        if (gone is null)
        {
            return;
        }
        foreach (var texture in gone)
        {
            Raylib.UnloadTexture(m_Textures[texture].texture);
            m_Textures.Remove(texture);
        }
    }

    private unsafe Texture2D? Load(EngineTexture texture)
    {
        if (texture.filePath is { } path)
        {
            if (m_Failed.Contains(path))
            {
                return null;
            }
            var image = Raylib.LoadImage(path);
            if (image.Width <= 0 || image.Height <= 0)
            {
                m_Failed.Add(path);
                Engine.Log.Error($"TextureCache::Load cannot read the image {path}");
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return t;
        }
        var pixels = texture.GetPixels32().ToArray();
        fixed (Engine.Color32* data = pixels)
        {
            var image = new Image { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static unsafe void Upload(EngineTexture texture, Texture2D target)
    {
        var pixels = texture.GetPixels32().ToArray();
        fixed (Engine.Color32* data = pixels)
        {
            Raylib.UpdateTexture(target, data);
        }
    }

    /// <summary>Drops the entries without freeing anything (the GL context is gone).</summary>
    public void Forget()
    {
        m_Textures.Clear();
        m_Failed.Clear();
    }

    public void Dispose()
    {
        foreach (var (t, _) in m_Textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        m_Textures.Clear();
    }

    static TextureCache()
    {
        if (Marshal.SizeOf<Engine.Color32>() != 4)
        {
            throw new InvalidOperationException("Color32 must be four bytes to upload pixels as they are");
        }
    }
}
