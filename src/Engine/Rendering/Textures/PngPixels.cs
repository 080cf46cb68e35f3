/*
 * Turns a PNG file into an array of colours in memory. Read loads the file and turns file and
 * decompression exceptions into a logged null; Decode checks the header, joins the compressed
 * chunks, inflates them, then undoes each row's filter and converts it to pixels. Rows must be
 * processed from the top, because a filter may refer to the restored row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Decodes the pixels of an 8-bit, non-interlaced PNG (grey, grey with alpha, RGB or RGBA), for the few places that
/// read an image file's pixels on the CPU. Anything else is refused with a logged error.
/// </summary>
internal static class PngPixels
{
    /// <summary>
    /// Equal to 4096 x 4096, which still passes. The limit also keeps the int size calculations in
    /// Decode from overflowing.
    /// </summary>
    private const int k_MaxPixels = 16 * 1024 * 1024;

    /// <summary>The image's pixels, bottom row first as <see cref="Texture2D"/> keeps them; null when it cannot be read.</summary>
    public static Color32[]? Read(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"PngPixels::Read cannot decode {path}: {e.Message}");
            return null;
        }
    }

    private static Color32[]? Decode(byte[] file, string path)
    {
        // 33 bytes are the 8-byte signature plus the whole 25-byte header chunk, so the fixed
        // offsets read below exist.
        if (file.Length < 33 || !PngHeader.TryReadSize(new MemoryStream(file, 0, 24), out var width, out var height))
        {
            Log.Error($"PngPixels::Read {path} is not a PNG image");
            return null;
        }
        int depth = file[24], colour = file[25], interlace = file[28];
        // Bytes per pixel for each colour type; 0 marks an unsupported one, such as palette
        // images.
        int channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0 || (long)width * height > k_MaxPixels)
        {
            Log.Error($"PngPixels::Read {path}: only 8-bit grey, RGB and RGBA images without interlacing are read (depth {depth}, colour {colour}, interlace {interlace}, {width}x{height})");
            return null;
        }
        using var data = new MemoryStream();
        // A chunk is length, type, data and checksum, 12 bytes besides the data. The header chunk
        // at 8 holds 13 bytes, so the next starts at 33.
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at, 4)));
            // A chunk claiming more than the file holds ends the walk; whatever was collected is
            // still tried.
            if (length > file.Length - at - 12)
            {
                break;
            }
            var kind = file.AsSpan(at + 4, 4);
            if (kind.SequenceEqual("IDAT"u8))
            {
                // The image data may be split over several chunks that form one compressed stream,
                // so they are joined before inflating.
                data.Write(file, at + 8, length);
            }
            else if (kind.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2 x 2 RGB image has a stride of 6 and needs
        // 14 bytes.
        var raw = new byte[(stride + 1) * height];
        data.Position = 0;
        using (var inflate = new ZLibStream(data, CompressionMode.Decompress))
        {
            if (inflate.ReadAtLeast(raw, raw.Length, false) < raw.Length)
            {
                Log.Error($"PngPixels::Read {path}: the image data ends early");
                return null;
            }
        }
        var pixels = new Color32[width * height];
        // The row above the first counts as zeros. The two buffers swap after each row, which
        // avoids allocating per row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            raw.AsSpan(start + 1, stride).CopyTo(row);
            if (!Unfilter(raw[start], row, previous, channels))
            {
                Log.Error($"PngPixels::Read {path}: row {y} has the unknown filter {raw[start]}");
                return null;
            }
            // PNG rows run top to bottom; textures keep the bottom row first
            int to = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                pixels[to + x] = channels switch
                {
                    1 => new Color32(row[p], row[p], row[p], 255),
                    2 => new Color32(row[p], row[p], row[p], row[p + 1]),
                    3 => new Color32(row[p], row[p + 1], row[p + 2], 255),
                    _ => new Color32(row[p], row[p + 1], row[p + 2], row[p + 3]),
                };
            }
            (previous, row) = (row, previous);
        }
        return pixels;
    }

    /// <summary>
    /// Restores a row in place from left to right, because a must be the already restored byte one
    /// pixel back. Sums wrap at 256, so 250 + 10 gives 4. Returns false for a filter above 4.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] row, byte[] up, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + ((a + b) >> 1)),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => row[i],
            };
        }
        return filter <= 4;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, so b wins with a distance of 2.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
