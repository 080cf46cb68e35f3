/*
 * Takes the format from fixed offsets in the first Ogg page, then searches backwards from the end
 * of the bytes for the last usable page of the same stream, whose granule position becomes the
 * length. AudioClip.FromBytes calls it for ".ogg" data and logs the error text when it returns
 * false.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads channels, rate and length of an Ogg Vorbis file from its identification header and last page, without decoding.</summary>
internal static class OggReader
{
    private const int k_PageHeader = 27;

    public static bool TryRead(ReadOnlySpan<byte> data, out int channels, out int frequency, out int frames, out string error)
    {
        channels = 0;
        frequency = 0;
        frames = 0;
        if (data.Length < k_PageHeader || !data[..4].SequenceEqual("OggS"u8))
        {
            error = "not an Ogg file";
            return false;
        }
        // Byte 26 counts the entries of the segment table, one byte each, that follows the 27-byte
        // page header. With one entry the first packet starts at 28.
        var segments = data[26];
        var packet = k_PageHeader + segments;
        if (data.Length < packet + 16 || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "the first packet is not a Vorbis identification header";
            return false;
        }
        channels = data[packet + 11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels < 1 || rate is < 1000 or > 384000)
        {
            error = $"the header is inconsistent ({channels} channels, {rate} Hz)";
            return false;
        }
        frequency = (int)rate;
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(14, 4));
        // the granule position of the stream's last page is its length in samples
        for (var pos = data.Length - k_PageHeader; pos >= 0; pos--)
        {
            // The search starts a whole page header before the end, so the reads below, which
            // reach pos + 18, stay inside the data.
            if (data[pos] != (byte)'O' || !data.Slice(pos, 4).SequenceEqual("OggS"u8))
            {
                continue;
            }
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 14, 4)) != serial)
            {
                continue;
            }
            // Ogg stores -1 on a page where no packet ends. Such a page, or a count too large for
            // an int, is passed over for an earlier one.
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(pos + 6, 8));
            if (granule < 0 || granule > int.MaxValue)
            {
                continue;
            }
            frames = (int)granule;
            error = "";
            return true;
        }
        error = "no page carries the stream length";
        return false;
    }
}
