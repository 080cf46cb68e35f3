/*
 * Plays clips through raylib and names each voice by an integer handle, with 0 for nothing
 * started. Start picks the kind of voice by clip length: an alias of a cached decoded sound, or a
 * music stream over a native copy of the file. Update, Seek and Stop look the handle up and do
 * nothing when it is unknown. Open must succeed before Start plays anything, and Pump must run
 * regularly to feed streams and restart short loops.
 */
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Output;

/// <summary>
/// The engine's sound output through raylib. Short clips are decoded once and played through sound aliases (several may
/// overlap); long ones (music) stream from a private copy of the file so they can seek. Loops of short clips restart here.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // longer clips stream instead of being decoded whole
    private const float k_StreamAbove = 10f;

    private readonly Dictionary<int, Voice> m_Voices = new();
    /// <summary>
    /// Keyed by clip instance. Aliases in m_Voices share these samples, so an entry must outlive
    /// the voices made from it.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> m_Decoded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that failed to decode once; Start returns 0 for them without another attempt or log
    /// line.
    /// </summary>
    private readonly HashSet<AudioClip> m_Undecodable = new(ReferenceEqualityComparer.Instance);
    private int m_NextHandle = 1;
    private bool m_Open;

    public bool Open()
    {
        // The engine logs the one warning for a missing device; raylib's own, and the sound library's, would be more.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Must come before InitAudioDevice, which does the probing; the finally block restores
        // both log settings even if that call throws.
        var quiet = AlsaErrors.Silence();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (quiet)
            {
                AlsaErrors.Restore();
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        m_Open = Raylib.IsAudioDeviceReady();
        return m_Open;
    }

    public void Close()
    {
        if (!m_Open)
        {
            return;
        }
        // Stop removes entries from m_Voices, so the loop runs over a copy of the keys. Voices go
        // first because aliases use the samples of the sounds unloaded next.
        foreach (var handle in m_Voices.Keys.ToArray())
        {
            Stop(handle);
        }
        foreach (var s in m_Decoded.Values)
        {
            Raylib.UnloadSound(s);
        }
        m_Decoded.Clear();
        Raylib.CloseAudioDevice();
        m_Open = false;
    }

    public int Start(AudioClip clip, float time, bool loop, float gain, float pitch)
    {
        if (!m_Open || m_Undecodable.Contains(clip))
        {
            return 0;
        }
        // A clip of exactly 10 seconds is still decoded whole. Only a stream honours the start
        // time; a short clip begins at its start.
        var voice = clip.length > k_StreamAbove ? StartStream(clip, time, loop) : StartSound(clip, loop);
        if (voice is null)
        {
            m_Undecodable.Add(clip);
            Log.Error($"RaylibAudioDevice.Start: {clip.name} ({clip.fileType}) could not be decoded; it plays silently");
            return 0;
        }
        var handle = m_NextHandle++;
        m_Voices[handle] = voice;
        // Needs the voice in m_Voices already, as Update finds it by handle; running before
        // playback gives the first samples the right volume and pitch.
        Update(handle, gain, pitch, loop, false);
        if (voice.isStream)
        {
            Raylib.PlayMusicStream(voice.music);
            if (time > 0f)
            {
                Raylib.SeekMusicStream(voice.music, time);
            }
        }
        else
        {
            Raylib.PlaySound(voice.sound);
        }
        return handle;
    }

    public void Update(int handle, float gain, float pitch, bool loop, bool paused)
    {
        if (!m_Voices.TryGetValue(handle, out var v))
        {
            return;
        }
        // The sign is dropped and the range limited: -1.5 plays forwards at 1.5, and 0 becomes
        // 0.01.
        var p = Math.Clamp(MathF.Abs(pitch), 0.01f, 8f);
        v.loop = loop;
        if (v.isStream)
        {
            Raylib.SetMusicVolume(v.music, gain);
            Raylib.SetMusicPitch(v.music, p);
            // raylib reads Looping from the struct passed to UpdateMusicStream, so the changed
            // copy has to be stored back for Pump.
            var music = v.music;
            music.Looping = loop;
            v.music = music;
        }
        else
        {
            Raylib.SetSoundVolume(v.sound, gain);
            Raylib.SetSoundPitch(v.sound, p);
        }
        // Only a change of the flag reaches raylib; repeating the same value does nothing.
        if (paused != v.paused)
        {
            v.paused = paused;
            if (v.isStream)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(v.music);
                }
                else
                {
                    Raylib.ResumeMusicStream(v.music);
                }
            }
            else if (paused)
            {
                Raylib.PauseSound(v.sound);
            }
            else
            {
                Raylib.ResumeSound(v.sound);
            }
        }
    }

    public void Seek(int handle, float time)
    {
        if (!m_Voices.TryGetValue(handle, out var v))
        {
            return;
        }
        // A decoded sound ignores a target above 0, such as 2.5, and plays on.
        if (v.isStream)
        {
            Raylib.SeekMusicStream(v.music, time);
        }
        else if (time <= 0f)
        {
            // decoded sounds can only restart
            Raylib.PlaySound(v.sound);
        }
    }

    public void Stop(int handle)
    {
        if (!m_Voices.Remove(handle, out var v))
        {
            return;
        }
        if (v.isStream)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
            // Freed only after the unload, because the stream reads from this memory until then.
            NativeMemory.Free(v.fileCopy);
        }
        else
        {
            Raylib.StopSound(v.sound);
            // Releases the alias alone; the samples stay in m_Decoded for the next Start, until
            // Close.
            Raylib.UnloadSoundAlias(v.sound);
        }
    }

    /// <summary>
    /// A voice that has finished keeps its entry until Stop is called with its handle.
    /// </summary>
    public void Pump()
    {
        foreach (var v in m_Voices.Values)
        {
            if (v.isStream)
            {
                Raylib.UpdateMusicStream(v.music);
            }
            else if (v.loop && !v.paused && !Raylib.IsSoundPlaying(v.sound))
            {
                Raylib.PlaySound(v.sound);
            }
        }
    }

    private Voice? StartSound(AudioClip clip, bool loop)
    {
        if (!m_Decoded.TryGetValue(clip, out var decoded))
        {
            var wave = Raylib.LoadWaveFromMemory(clip.fileType, clip.data.ToArray());
            if (!Raylib.IsWaveValid(wave))
            {
                return null;
            }
            decoded = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own converted samples, so the wave is no longer needed.
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(decoded))
            {
                return null;
            }
            m_Decoded[clip] = decoded;
        }
        // Each alias has its own position, volume and pitch, which lets one clip overlap itself.
        return new Voice { sound = Raylib.LoadSoundAlias(decoded), loop = loop };
    }

    private static Voice? StartStream(AudioClip clip, float time, bool loop)
    {
        // raylib reads the stream from this memory for as long as it plays
        var bytes = clip.data.Span;
        // Native memory stays put; a managed array would have to be pinned for as long as the
        // stream plays.
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        // raylib expects a zero-terminated C string. Any type other than exactly ".ogg" is passed
        // as ".wav".
        var type = clip.fileType == ".ogg" ? ".ogg\0"u8 : ".wav\0"u8;
        Music music;
        fixed (byte* t = type)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, copy, bytes.Length);
        }
        if (!Raylib.IsMusicValid(music))
        {
            // No voice takes the copy over on this path, so Stop would never free it.
            NativeMemory.Free(copy);
            return null;
        }
        music.Looping = loop;
        return new Voice { music = music, isStream = true, fileCopy = copy, loop = loop };
    }

    /// <summary>
    /// isStream tells which of sound and music is filled; fileCopy is set only for streams and
    /// owned by the voice until Stop.
    /// </summary>
    private sealed class Voice
    {
        public Sound sound;
        public Music music;
        public bool isStream;
        public byte* fileCopy;
        public bool loop;
        public bool paused;
    }
}
