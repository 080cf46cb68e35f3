/*
 * Walks the chunks of a RIFF file until the sample data is found, taking the format from the chunk
 * before it and the length from the data size divided by the bytes per frame. The samples
 * themselves are not read. The reverse direction, Silence, builds a complete file in memory, which
 * AudioClip.data uses for clips created without encoded bytes.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads the format and length of a RIFF/WAVE file (PCM 8, 16, 24 or 32 bits, or 32/64-bit float) without decoding it.</summary>
internal static class WavReader
{
    private const ushort k_Pcm = 1;
    private const ushort k_Float = 3;
    private const ushort k_Extensible = 0xFFFE;

    /// <summary>
    /// On false the out values may be partly filled, for example with the channels of a rejected
    /// format, so only the error text counts then.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int channels, out int frequency, out int frames, out string error)
    {
        channels = 0;
        frequency = 0;
        frames = 0;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        var blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    error = "the format chunk is truncated";
                    return false;
                }
                var fmt = data.Slice(body, (int)size);
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible format keeps its real tag in the first two bytes of the sub-format
                // identifier at offset 24, hence the 26-byte minimum. A shorter chunk keeps 0xFFFE
                // as its tag and is rejected below.
                if (tag == k_Extensible && fmt.Length >= 26)
                {
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                var pcmOk = tag == k_Pcm && bits is 8 or 16 or 24 or 32;
                var floatOk = tag == k_Float && bits is 32 or 64;
                if (!pcmOk && !floatOk)
                {
                    error = $"format {tag} with {bits} bits per sample is not supported";
                    return false;
                }
                // Bytes per frame must match the other fields: 16-bit stereo needs 2 * (16 / 8) =
                // 4. Passing this check also guarantees that blockAlign is not zero when the data
                // chunk divides by it.
                if (channels is < 1 or > 8 || rate is < 1000 or > 384000 || blockAlign != channels * (bits / 8))
                {
                    error = $"the format is inconsistent ({channels} channels, {rate} Hz, {blockAlign} bytes per frame)";
                    return false;
                }
                frequency = (int)rate;
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "the data chunk comes before the format chunk";
                    return false;
                }
                // a file cut short keeps the frames it has
                var bytes = Math.Min((long)size, available);
                // Integer division drops an incomplete last frame: 10 bytes at 4 per frame give 2
                // frames.
                frames = (int)(bytes / blockAlign);
                error = "";
                return true;
            }
            // A chunk that claims more than is left ends the walk. This also keeps the casts of
            // size to int below in range.
            if (size > available)
            {
                break;
            }
            // RIFF pads chunks to an even length without counting the pad byte in the size, so a
            // chunk of 5 bytes advances by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        error = haveFormat ? "there is no data chunk" : "there is no format chunk";
        return false;
    }

    /// <summary>A 16-bit PCM file of silence.</summary>
    public static byte[] Silence(int frames, int channels, int frequency)
    {
        var dataBytes = frames * channels * 2;
        // New arrays are zeroed, and zero is silence in 16-bit PCM, so only the 44 header bytes
        // need writing.
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], k_Pcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        return file;
    }
}
