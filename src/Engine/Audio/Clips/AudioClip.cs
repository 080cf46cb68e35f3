namespace Engine;

/// <summary>
/// A sound: its format, length and encoded file (WAV or Ogg Vorbis). The engine reads only the format and length;
/// the desktop's audio device decodes the file when it plays it.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private byte[]? m_Data;

    private AudioClip(string name, int frames, int channels, int frequency, string fileType, byte[]? data)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        this.fileType = fileType;
        m_Data = data;
    }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    public int frequency { get; }

    public float length => frequency <= 0 ? 0f : samples / (float)frequency;

    /// <summary>".wav" or ".ogg": how <see cref="data"/> is encoded.</summary>
    public string fileType { get; }

    /// <summary>The encoded file.</summary>
    public ReadOnlyMemory<byte> data => m_Data ??= WavReader.Silence(samples, channels, frequency);

    /// <summary>A silent clip (tests, placeholders).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels is < 1 or > 8 || frequency is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"AudioClip.Create: {lengthSamples} samples, {channels} channels, {frequency} Hz is not a valid clip");
        }
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, ".wav", null);
    }

    /// <summary>Reads a WAV or Ogg Vorbis file; null (with a logged error) when it is missing or malformed.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"AudioClip.Load: cannot read {path}: {e.Message}");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), bytes, Path.GetExtension(path));
    }

    /// <summary>Makes content keys of the audio kind load as clips.</summary>
    public static void RegisterContentProvider() =>
        Content.ContentProviders.Register(Content.ContentKind.Audio, static file => Load(file.path));

    /// <summary>Reads an encoded clip; <paramref name="fileType"/> is ".wav" or ".ogg". Null (with a logged error) when malformed.</summary>
    public static AudioClip? FromBytes(string name, byte[] bytes, string fileType)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var type = (fileType ?? "").ToLowerInvariant();
        if (!type.StartsWith('.'))
        {
            type = "." + type;
        }
        bool ok;
        int channels, frequency, frames;
        string error;
        switch (type)
        {
            case ".wav":
                ok = WavReader.TryRead(bytes, out channels, out frequency, out frames, out error);
                break;
            case ".ogg":
                ok = OggReader.TryRead(bytes, out channels, out frequency, out frames, out error);
                break;
            default:
                Log.Error($"AudioClip.FromBytes: {name}: \"{fileType}\" is not a sound format (WAV or Ogg Vorbis)");
                return null;
        }
        if (!ok)
        {
            Log.Error($"AudioClip.FromBytes: {name}: {error}");
            return null;
        }
        return new AudioClip(name ?? "", frames, channels, frequency, type, bytes);
    }
}
