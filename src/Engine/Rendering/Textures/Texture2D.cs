namespace Engine;

/// <summary>
/// A texture: either an image file (the desktop loads its pixels; only the size is read here) or pixels made at run time.
/// Pixel rows run bottom to top, and texture coordinates have v = 0 at the bottom row.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private static Texture2D? s_white;
    private Color32[]? m_Pixels;
    private Color32[]? m_FilePixels;
    private bool m_FilePixelsRead;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> clear pixels.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width}x{height} has no pixels");
        }
        this.width = width;
        this.height = height;
        m_Pixels = new Color32[width * height];
    }

    private Texture2D(string path, int width, int height)
    {
        filePath = path;
        this.width = width;
        this.height = height;
        name = Path.GetFileNameWithoutExtension(path);
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The image file the pixels come from, or null for a texture made at run time.</summary>
    public string? filePath { get; }

    /// <summary>Bilinear when true (the default), nearest pixel otherwise.</summary>
    public bool smooth { get; set; } = true;

    /// <summary>Raised pixel changes bump this, so a drawing back end knows to upload them again.</summary>
    public int version { get; private set; }

    /// <summary>The 2 × 2 white texture drawn when a graphic has none.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (s_white is null)
            {
                s_white = new Texture2D(2, 2) { name = "White" };
                s_white.Fill(new Color32(255, 255, 255, 255));
            }
            return s_white;
        }
    }

    /// <summary>Reads the size of a PNG file; null (with a logged error) when the file is missing or not a PNG.</summary>
    public static Texture2D? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            if (!PngHeader.TryReadSize(stream, out var w, out var h))
            {
                Log.Error($"Texture2D::Load {path} is not a PNG image");
                return null;
            }
            return new Texture2D(Path.GetFullPath(path), w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Texture2D::Load cannot read {path}: {e.Message}");
            return null;
        }
    }

    public bool hasPixels => m_Pixels is not null;

    public Color32 GetPixel(int x, int y) => m_Pixels is null ? default : m_Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color)
    {
        if (m_Pixels is null)
        {
            Log.Error($"Texture2D::SetPixel {name} is an image file; its pixels cannot be changed");
            return;
        }
        m_Pixels[Index(x, y)] = color;
    }

    /// <summary>
    /// The pixels to read on the CPU, bottom row first: those made at run time, or an image file's, decoded on the first
    /// call and kept; empty when the file cannot be decoded.
    /// </summary>
    public ReadOnlyMemory<Color32> ReadPixels()
    {
        if (m_Pixels is not null)
        {
            return m_Pixels;
        }
        if (!m_FilePixelsRead && filePath is not null)
        {
            m_FilePixelsRead = true;
            var read = PngPixels.Read(filePath);
            m_FilePixels = read is not null && read.Length == width * height ? read : null;
        }
        return m_FilePixels;
    }

    /// <summary>The pixels, bottom row first; empty for an image file.</summary>
    public ReadOnlySpan<Color32> GetPixels32() => m_Pixels;

    public void SetPixels32(Color32[] pixels)
    {
        if (m_Pixels is null || pixels.Length != m_Pixels.Length)
        {
            Log.Error($"Texture2D::SetPixels32 {name} needs {width * height} pixels, got {pixels.Length}");
            return;
        }
        pixels.CopyTo(m_Pixels, 0);
    }

    public void Fill(Color32 color)
    {
        if (m_Pixels is not null)
        {
            Array.Fill(m_Pixels, color);
            Apply();
        }
    }

    /// <summary>Publishes pixel changes to the drawing back end.</summary>
    public void Apply() => version++;

    private int Index(int x, int y) => Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1);
}
