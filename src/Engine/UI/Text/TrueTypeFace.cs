/*
 * Parses a font's bytes in the constructor and then answers glyph, advance and kerning lookups.
 * Parse turns reads past the end of the data into InvalidDataException, and Load adds file access
 * and logging on top. The constructor reads the table directory first, because the other table
 * readers find their offsets through it. Advances and kerning pairs are copied out, while the
 * character map stays in the byte array and is searched by a delegate that ReadCmap picks. Layout
 * code turns a code point into a glyph with GetGlyphIndex, then passes that glyph to
 * GetAdvanceWidth and GetKerning.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// The metrics of a TrueType font read from its 'head', 'hhea', 'hmtx', 'cmap' and 'kern' tables: enough to lay out text
/// exactly as the desktop draws it, without a window. Values are in font units (<see cref="unitsPerEm"/> per em).
/// </summary>
public sealed class TrueTypeFace
{
    /// <summary>
    /// Held without a copy and still read by m_Lookup after construction, so the caller must not
    /// change the array it passed to Parse.
    /// </summary>
    private readonly byte[] m_Data;
    /// <summary>
    /// Indexed by glyph, but it may be shorter than the glyph count: glyphs past its end share the
    /// last entry.
    /// </summary>
    private readonly ushort[] m_Advances;
    /// <summary>
    /// Filled by GetGlyphIndex on a first lookup, misses included, so even a query changes the
    /// face.
    /// </summary>
    private readonly Dictionary<int, int> m_GlyphCache = new();
    private readonly Func<int, int> m_Lookup;
    /// <summary>
    /// The key packs the left glyph in the high 16 bits and the right in the low 16: the pair (3,
    /// 5) is 0x00030005.
    /// </summary>
    private readonly Dictionary<uint, short> m_Kerning = new();

    private TrueTypeFace(byte[] data)
    {
        m_Data = data;
        var tables = ReadDirectory();
        var head = Table(tables, "head", 54);
        unitsPerEm = U16(head + 18);
        // Rejecting zero here also lets callers divide by unitsPerEm when they scale to a font
        // size.
        if (unitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException($"unitsPerEm {unitsPerEm} is out of range");
        }
        var hhea = Table(tables, "hhea", 36);
        ascender = S16(hhea + 4);
        descender = S16(hhea + 6);
        lineGap = S16(hhea + 8);
        var metricCount = U16(hhea + 34);
        // An empty m_Advances would make the clamp in GetAdvanceWidth throw, since its upper bound
        // would be -1.
        if (metricCount == 0)
        {
            throw new InvalidDataException("the font has no horizontal metrics");
        }
        // Each record is four bytes, the advance and then the left side bearing; only the advance
        // is kept.
        var hmtx = Table(tables, "hmtx", metricCount * 4);
        m_Advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
        {
            m_Advances[i] = U16(hmtx + i * 4);
        }
        m_Lookup = ReadCmap(tables);
        // Kerning is optional: without the table GetKerning gives 0 for every pair.
        if (tables.TryGetValue("kern", out var kern))
        {
            ReadKern(kern.offset, kern.length);
        }
    }

    public int unitsPerEm { get; }

    /// <summary>Height above the baseline (positive).</summary>
    public int ascender { get; }

    /// <summary>Depth below the baseline (negative).</summary>
    public int descender { get; }

    public int lineGap { get; }

    public int kerningPairCount => m_Kerning.Count;

    /// <summary>Parses a font file's bytes; a damaged file throws <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeFace Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Slicing past the end of the array throws an argument exception, so the table readers
        // need no bounds check at each read.
        try
        {
            return new TrueTypeFace(data);
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException("a table points past the end of the file");
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("a table points past the end of the file");
        }
    }

    /// <summary>Reads a font file; a missing or damaged file is logged and gives null.</summary>
    public static TrueTypeFace? Load(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"TrueTypeFace::Load {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The glyph of a Unicode code point, or 0 (the missing glyph).</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if (!m_GlyphCache.TryGetValue(codepoint, out var glyph))
        {
            // Loading checks the character map only in part, so a search can still run into an
            // offset outside the data.
            try
            {
                glyph = codepoint is < 0 or > 0x10FFFF ? 0 : m_Lookup(codepoint);
            }
            catch (ArgumentOutOfRangeException)
            {
                glyph = 0; // a damaged character map reads as a missing glyph
            }
            m_GlyphCache[codepoint] = glyph;
        }
        return glyph;
    }

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>
    /// With 3 records, glyph 10 gets the advance of record 2, as the format intends for a run of
    /// equal widths; a negative glyph gets that of glyph 0.
    /// </summary>
    public int GetAdvanceWidth(int glyph) => m_Advances[Math.Clamp(glyph, 0, m_Advances.Length - 1)];

    /// <summary>The kerning adjustment between two glyphs (usually negative), 0 when the pair has none.</summary>
    public int GetKerning(int leftGlyph, int rightGlyph) =>
        m_Kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)(rightGlyph & 0xFFFF), out var k) ? k : 0;

    // ----- tables

    private Dictionary<string, (int offset, int length)> ReadDirectory()
    {
        if (m_Data.Length < 12)
        {
            throw new InvalidDataException("the file is too short for a font");
        }
        var version = U32(0);
        if (version != 0x00010000 && version != 0x74727565)
        {
            throw new InvalidDataException($"not a TrueType font (version 0x{version:X8})");
        }
        var count = U16(4);
        var tables = new Dictionary<string, (int, int)>();
        for (var i = 0; i < count; i++)
        {
            // A 12-byte header precedes 16-byte records of tag, checksum, offset and length, so
            // record 2 starts at 44. The checksum is not verified.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(m_Data, rec, 4);
            var offset = U32(rec + 8);
            var length = U32(rec + 12);
            // Subtracting instead of adding avoids wrap-around: offset 100 plus length 0xFFFFFFF0
            // would wrap to 84 and pass. The first test keeps the subtraction from going below
            // zero.
            if (offset > (uint)m_Data.Length || length > (uint)m_Data.Length - offset)
            {
                throw new InvalidDataException($"table '{tag}' lies outside the file");
            }
            // Both numbers are at most the array length, so the casts cannot overflow. A repeated
            // tag keeps its last record.
            tables[tag] = ((int)offset, (int)length);
        }
        return tables;
    }

    /// <summary>
    /// Returns the offset of a required table once it is known to hold the bytes the caller reads
    /// at fixed positions.
    /// </summary>
    private static int Table(Dictionary<string, (int offset, int length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t))
        {
            throw new InvalidDataException($"the font has no '{tag}' table");
        }
        if (t.length < minLength)
        {
            throw new InvalidDataException($"the '{tag}' table is too short");
        }
        return t.offset;
    }

    /// <summary>
    /// Chooses the first Unicode subtable of format 12, or else the first of format 4. Format 12
    /// wins because format 4 cannot reach code points above 0xFFFF.
    /// </summary>
    private Func<int, int> ReadCmap(Dictionary<string, (int offset, int length)> tables)
    {
        var cmap = Table(tables, "cmap", 4);
        var count = U16(cmap + 2);
        int? format12 = null, format4 = null;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            var format = U16(sub);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            if (format == 12)
            {
                format12 ??= sub;
            }
            else if (format == 4)
            {
                format4 ??= sub;
            }
        }
        if (format12 is { } f12)
        {
            return Format12(f12);
        }
        if (format4 is { } f4)
        {
            return Format4(f4);
        }
        throw new InvalidDataException("the font has no Unicode character map");
    }

    /// <summary>
    /// Four parallel arrays of 16-bit values follow the 14-byte header, with two padding bytes
    /// after the first. For 3 segments, ends start at 14, starts at 22, deltas at 28 and range
    /// offsets at 34.
    /// </summary>
    private Func<int, int> Format4(int sub)
    {
        var segCount = U16(sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        // Reads the last range offset just for its bounds check, so a cut-off map fails in Parse
        // and not at a later lookup.
        _ = U16(rangeOffsets + segCount * 2 - 2);
        return cp =>
        {
            if (cp > 0xFFFF)
            {
                return 0;
            }
            // Finds the first segment whose end is at least cp, which relies on ascending ends.
            // With ends 0x7E, 0xFF and 0xFFFF, 0x41 lands in segment 0; the start test below then
            // rejects gaps between segments.
            int lo = 0, hi = segCount - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (U16(ends + mid * 2) < cp)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            var start = U16(starts + lo * 2);
            if (cp < start || cp > U16(ends + lo * 2))
            {
                return 0;
            }
            var delta = S16(deltas + lo * 2);
            var rangeAt = rangeOffsets + lo * 2;
            var range = U16(rangeAt);
            if (range == 0)
            {
                // The sum is taken modulo 65536: code point 65 with delta -29 is glyph 36.
                return (cp + delta) & 0xFFFF;
            }
            // The range offset counts bytes from its own slot: slot 100, range 8 and the fourth
            // character of the segment give 100 + 8 + 6 = 114.
            var glyphAt = rangeAt + range + (cp - start) * 2;
            if (glyphAt + 2 > m_Data.Length)
            {
                return 0;
            }
            var g = U16(glyphAt);
            // A stored 0 means missing and must stay 0; adding delta would turn it into some other
            // glyph.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        };
    }

    private Func<int, int> Format12(int sub)
    {
        // The count is capped by the 12-byte groups that fit: 40 bytes after the header allow 3.
        // U32 runs first and throws if the 16-byte header is cut off, so the remainder is not
        // negative.
        var groups = (int)Math.Min(U32(sub + 12), (uint)((m_Data.Length - sub - 16) / 12));
        var first = sub + 16;
        return cp =>
        {
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var g = first + mid * 12;
                var start = U32(g);
                var end = U32(g + 4);
                if (cp < start)
                {
                    hi = mid - 1;
                }
                else if (cp > end)
                {
                    lo = mid + 1;
                }
                else
                {
                    // Glyphs run in step with code points: a group from 0x1F600 with first glyph
                    // 500 maps 0x1F602 to 502.
                    return (int)(U32(g + 8) + ((uint)cp - start));
                }
            }
            return 0;
        };
    }

    private void ReadKern(int offset, int length)
    {
        if (length < 4 || U16(offset) != 0)
        {
            return; // only the common version 0 table
        }
        var count = U16(offset + 2);
        var at = offset + 4;
        var end = offset + length;
        for (var t = 0; t < count && at + 6 <= end; t++)
        {
            var subLength = U16(at + 2);
            var coverage = U16(at + 4);
            // Bit 0 marks horizontal kerning and bit 2 cross-stream kerning, which moves glyphs
            // across the line and is skipped. The high byte is the format; 0 is the plain pair
            // list.
            var horizontal = (coverage & 1) != 0 && (coverage & 4) == 0;
            if (coverage >> 8 == 0 && horizontal)
            {
                var pairs = U16(at + 6);
                // Skips the 6-byte subtable header and 8 bytes of pair count and search fields.
                var p = at + 14;
                // Pairs are bounded by the end of the whole table, not by subLength.
                for (var i = 0; i < pairs && p + 6 <= end; i++, p += 6)
                {
                    m_Kerning[((uint)U16(p) << 16) | U16(p + 2)] = S16(p + 4);
                }
            }
            // Moves at least one header length, so a stored length of 0 still makes progress.
            at += Math.Max((int)subLength, 6);
        }
    }

    /// <summary>
    /// TrueType numbers are big-endian, whatever the machine's own order.
    /// </summary>
    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(m_Data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(m_Data.AsSpan(at, 4));
}
