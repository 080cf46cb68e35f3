/*
 * Tests audio playback against a fake output device, and clip loading against small WAV and Ogg
 * files built in memory. The constructor attaches the device to the static AudioOutput; a playback
 * test then starts sources, advances the host in 0.1 s frames and compares the source's clock with
 * what the device holds in playing. The loading tests get their bytes from Wav and Ogg, whole or
 * deliberately damaged, and pass them to AudioClip. Failures are expected as log lines and null or
 * false results, not as exceptions.
 */
using System.Buffers.Binary;
using Engine;

namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, a source at normal pitch advances one second in ten frames.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.1f);
    private readonly FakeAudioDevice m_Device = new();

    public AudioTests() => AudioOutput.Attach(m_Device);

    public void Dispose()
    {
        // AudioOutput is static, so a device left attached would still be there for the next test.
        AudioOutput.Detach();
        m_Host.Reset();
    }

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // Switched off before the clip is assigned, so sound starts only when a test calls Play.
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void AOneShotOverALoopingClipKeepsBoth()
    {
        // Length is samples over rate: the music lasts 44100 / 44100 = 1 s and the shot 13230 /
        // 44100 = 0.3 s. Started after frame 5, the shot still sounds at frame 6 and is gone by
        // frame 10.
        var music = AudioClip.Create("music", 44100, 2, 44100);
        var shot = AudioClip.Create("shot", 13230, 1, 44100);
        var source = Source(music, loop: true);
        source.Play();
        m_Host.StepFrames(5);
        source.PlayOneShot(shot);
        m_Host.Step();

        // Sorting by name keeps the check independent of the order in which the device lists its
        // voices.
        Assert.Equal(new[] { "music", "shot" }, m_Device.playing.Values.Select(v => v.clip.name).Order());
        m_Host.StepFrames(4);
        Assert.Equal("music", Assert.Single(m_Device.playing.Values).clip.name);
        Assert.True(source.isPlaying);
        // the loop wrapped: 1.0 s played of a 1 s clip
        Assert.Equal(0f, source.time, 3);
        m_Host.StepFrames(3);
        Assert.Equal(0.3f, source.time, 3);

        source.Stop();
        m_Host.Step();
        Assert.Empty(m_Device.playing);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void MixerParametersSetGroupLevelsInDecibels(float decibels, float gain)
    {
        var mixer = ConfigAsset.Create<AudioMixer>("Main");
        mixer.AddParameter("MusicVolume", 0f);
        var master = mixer.AddGroup("Master");
        var music = mixer.AddGroup("Music", master, "MusicVolume");
        var source = Source(AudioClip.Create("song", 44100, 2, 44100), loop: true);
        source.outputAudioMixerGroup = music;
        source.volume = 0.5f;
        source.Play();

        // The parameter changes after Play, so the new level has to reach a source that is already
        // playing.
        Assert.True(mixer.SetFloat("MusicVolume", decibels));
        m_Host.Step();

        // Source volume and group level multiply, with the level worked out as 10^(dB / 20):
        // -6.0206 dB is 0.5, so the device sees 0.25. At -80 dB and below silence is expected.
        Assert.Equal(0.5f * gain, Assert.Single(m_Device.playing.Values).gain, 4);
        Assert.True(mixer.GetFloat("MusicVolume", out var stored));
        // The parameter reads back exactly as set, so -120 is not raised to the level where
        // silence begins.
        Assert.Equal(decibels, stored);
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("Master/Music"));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData(null)]
    public void UnknownMixerParametersAreRefused(string? name)
    {
        var mixer = ConfigAsset.Create<AudioMixer>("Main");
        using var log = Log.Capture();
        Assert.False(mixer.SetFloat(name!, -10f));
        Assert.False(mixer.GetFloat(name!, out _));
        // Both calls return false, for a null name too; the error looked for here is the one
        // SetFloat writes.
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.StartsWith("AudioMixer.SetFloat", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutASoundDeviceSourcesRunSilentlyAfterOneWarning()
    {
        AudioOutput.Detach();
        var silent = new FakeAudioDevice { opens = false };
        // The capture opens before Attach, so a warning raised while attaching is caught as well.
        using var log = Log.Capture();
        AudioOutput.Attach(silent);
        var source = Source(AudioClip.Create("song", 44100 * 3, 2, 44100));
        source.Play();
        source.PlayOneShot(AudioClip.Create("shot", 4410, 1, 44100));
        m_Host.StepFrames(10);

        Assert.False(AudioOutput.deviceAvailable);
        // The device is never asked to start anything, yet the source's clock runs on: ten frames
        // bring it to 1 s of a 3 s clip. Two sounds were requested, but only one warning may
        // appear.
        Assert.Equal(0, silent.startCalls);
        Assert.Equal(1f, source.time, 3);
        Assert.True(source.isPlaying);
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
        Assert.Contains("no sound device", log.Lines[0].message);
    }

    [Fact]
    public void ADeviceThatFailsIsSwitchedOffWithoutStoppingTheGame()
    {
        m_Device.throwOnStart = true;
        using var log = Log.Capture();
        var source = Source(AudioClip.Create("song", 44100, 2, 44100));
        source.Play();
        m_Host.StepFrames(3);
        source.Play();
        m_Host.StepFrames(3);

        // The second Play must not reach the device again, so one start attempt and one error
        // remain, while the source goes on as if it were heard.
        Assert.Equal(1, m_Device.startCalls);
        Assert.False(AudioOutput.deviceAvailable);
        Assert.Single(log.Errors);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PauseHoldsTheClockAndPitchScalesIt()
    {
        var source = Source(AudioClip.Create("song", 44100 * 10, 2, 44100));
        source.pitch = 2f;
        source.Play();
        m_Host.StepFrames(5);
        // Pitch scales the clock: 5 frames × 0.1 s × 2 = 1 s.
        Assert.Equal(1f, source.time, 3);

        source.Pause();
        m_Host.StepFrames(5);
        Assert.False(source.isPlaying);
        Assert.Equal(1f, source.time, 3);
        // A paused voice stays on the device, marked as paused, so Resume can carry on from the
        // same position.
        Assert.True(Assert.Single(m_Device.playing.Values).paused);

        source.Resume();
        m_Host.StepFrames(5);
        Assert.Equal(2f, source.time, 3);

        // a clip played once ends by itself
        source.time = 9.9f;
        // At pitch 2 a frame adds 0.2 s, so the first of these two frames takes 9.9 s past the
        // clip's 10 s end.
        m_Host.StepFrames(2);
        Assert.False(source.isPlaying);
        Assert.Empty(m_Device.playing);
    }

    [Fact]
    public void DisabledSourcesDoNotPlayAndDisablingStops()
    {
        var source = Source(AudioClip.Create("song", 44100, 2, 44100));
        source.Play();
        source.enabled = false;
        Assert.False(source.isPlaying);

        using var log = Log.Capture();
        // Play on a disabled source starts nothing and leaves a log line.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Contains(log.Lines, l => l.message.StartsWith("AudioSource.Play", StringComparison.Ordinal));

        source.playOnAwake = true;
        // With playOnAwake set, enabling the source starts it at once, without a host step.
        source.enabled = true;
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// Each entry breaks one thing. The WAV cases are no bytes, a wrong form tag, a file ending
    /// before its data chunk, 12-bit samples and zero channels. The Ogg cases are a bare page tag
    /// and a cut at byte 40, which is just where the sample rate would begin (28 bytes of page
    /// header, then 12 of packet). The last gives WAV bytes an .mp3 type.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { ".wav", Array.Empty<byte>() },
        { ".wav", "RIFF\0\0\0\0WAVX"u8.ToArray() },
        { ".wav", Wav(1, 44100, 16, 10).Take(36).ToArray() },
        { ".wav", Wav(1, 44100, 12, 10) },
        { ".wav", Wav(0, 44100, 16, 10) },
        { ".ogg", "OggS"u8.ToArray() },
        { ".ogg", Ogg(2, 44100, 88200).Take(40).ToArray() },
        { ".mp3", Wav(1, 44100, 16, 10) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void MalformedFilesAreLoggedAndGiveNoClip(string type, byte[] bytes)
    {
        using var log = Log.Capture();
        Assert.Null(AudioClip.FromBytes("broken", bytes, type));
        Assert.Single(log.Errors, l => l.message.StartsWith("AudioClip.FromBytes: broken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(".wav", 1, 22050, 11025, 0.5f)]
    [InlineData(".wav", 2, 48000, 96000, 2f)]
    [InlineData(".ogg", 2, 44100, 88200, 2f)]
    [InlineData(".ogg", 1, 48000, 12000, 0.25f)]
    public void FilesGiveTheirFormatAndLength(string type, int channels, int rate, int frames, float seconds)
    {
        var bytes = type == ".wav" ? Wav(channels, rate, 16, frames) : Ogg(channels, rate, frames);
        var clip = AudioClip.FromBytes("clip", bytes, type)!;
        // Rate and channels come from the file's header. The frame count comes from the data size
        // in a WAV, but from the last page's position in an Ogg, which here holds no audio packets
        // at all.
        Assert.Equal((channels, rate, frames), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(seconds, clip.length, 5);
        Assert.Equal(type, clip.fileType);
    }

    [Fact]
    public void AWavCutShortKeepsTheFramesItHas()
    {
        var bytes = Wav(2, 44100, 16, 100);
        // The type is given without its dot here and must be accepted too.
        var clip = AudioClip.FromBytes("cut", bytes.Take(bytes.Length - 42).ToArray(), "wav")!;
        // A stereo 16-bit frame takes 4 bytes, so 100 frames are 400 bytes. Cutting 42 leaves 358,
        // which holds 89 whole frames; the half frame is dropped although the header still
        // promises 400 bytes.
        Assert.Equal(89, clip.samples);
    }

    [Fact]
    public void LoadReadsFilesAndReportsMissingOnes()
    {
        var path = Path.Combine(HeadlessHost.testDataPath, "beep.wav");
        // WriteAllBytes does not create folders, so the directory has to exist first.
        Directory.CreateDirectory(HeadlessHost.testDataPath);
        File.WriteAllBytes(path, Wav(1, 8000, 8, 800));
        Assert.Equal(0.1f, AudioClip.Load(path)!.length, 5);
        Assert.Equal("beep", AudioClip.Load(path)!.name);

        using var log = Log.Capture();
        Assert.Null(AudioClip.Load(Path.Combine(HeadlessHost.testDataPath, "none.wav")));
        Assert.Single(log.Errors, l => l.message.StartsWith("AudioClip.Load", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a PCM WAV with the plain 44-byte header and silent or zero-valued data. Nothing is
    /// validated, which lets BrokenFiles ask for 12 bits or zero channels.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, int frames)
    {
        // Integer division rounds down, so 12-bit mono gives a block of 1 byte, and zero channels
        // give a block of 0 and no data.
        var block = channels * bits / 8;
        var data = frames * block;
        var b = new byte[44 + data];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes of its own tag and size field, hence 36 rather than
        // 44.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        // Format code 1 marks uncompressed PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)data);
        return b;
    }

    // a first page with the Vorbis identification header and a last page carrying the length
    private static byte[] Ogg(int channels, int rate, long frames)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        id[29] = 1;
        // Flag 2 marks the first page of a stream and 4 the last. The last page's granule position
        // is the total frame count, so 88200 at 44100 Hz reads as 2 s.
        return Page(0, 2, id).Concat(Page(frames, 4, Array.Empty<byte>())).ToArray();
    }

    /// <summary>
    /// Lays out one Ogg page: a 27-byte header, a segment table of at most one entry, then the
    /// packet. A single entry can only describe a packet shorter than 255 bytes, since 255 means
    /// that the packet continues; the 30-byte header fits.
    /// </summary>
    private static byte[] Page(long granule, byte headerType, byte[] packet)
    {
        var segments = packet.Length == 0 ? 0 : 1;
        var p = new byte[27 + segments + packet.Length];
        "OggS"u8.CopyTo(p);
        p[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
        // The stream serial number: both pages must carry the same one to belong to the same
        // stream.
        BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(14), 77);
        p[26] = (byte)segments;
        if (segments == 1)
        {
            p[27] = (byte)packet.Length;
            packet.CopyTo(p, 28);
        }
        return p;
    }
}
