/*
 * Holds an image as a plain byte array so that tests can sample, count and compare pixels without
 * a GPU or native memory. Load and Save go through raylib's image functions and convert at that
 * border; everything between works on the managed array.
 */
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>8-bit RGBA pixels, top row first, read from and written to PNG files.</summary>
internal sealed class RgbaImage
{
    /// <summary>
    /// The array is kept, not copied, and must hold width × height × 4 bytes.
    /// </summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    public byte[] pixels { get; }

    /// <summary>Luma (0.299 R + 0.587 G + 0.114 B) of a pixel, 0..255.</summary>
    public int Grey(int x, int y)
    {
        // Four bytes a pixel, row after row: in an image 10 wide, pixel (3, 2) starts at (2 × 10 +
        // 3) × 4 = 92.
        var i = (y * width + x) * 4;
        return (int)Math.Round(0.299 * pixels[i] + 0.587 * pixels[i + 1] + 0.114 * pixels[i + 2]);
    }

    /// <summary>Pixels within 30 of a colour in each channel, in a box around a point.</summary>
    public int CountNear((int X, int Y) at, (int R, int G, int B) colour, int halfWidth, int halfHeight)
    {
        int count = 0;
        // The upper bounds are excluded, so the box is 2 × halfWidth by 2 × halfHeight pixels. It
        // is not clipped: the caller keeps it inside the image.
        for (int y = at.Y - halfHeight; y < at.Y + halfHeight; y++)
            for (int x = at.X - halfWidth; x < at.X + halfWidth; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (Math.Abs(r - colour.R) < 30 && Math.Abs(g - colour.G) < 30 && Math.Abs(b - colour.B) < 30)
                    count++;
            }
        return count;
    }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    public static unsafe RgbaImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // raylib reports a failed load as an empty image, not as an exception.
        if (image.Width <= 0)
        {
            throw new FileNotFoundException($"cannot read {path}");
        }
        try
        {
            // Files may hold other formats; converting first makes the size of four bytes a pixel
            // below correct.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new RgbaImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The native image borrows the managed array, which must stay pinned until the export
        // returns.
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"cannot write {path}");
            }
        }
    }
}
