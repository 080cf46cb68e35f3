namespace Engine;

/// <summary>
/// Plays a clip, looping or once, plus any number of one-shots over it, at a volume and pitch, into an optional mixer
/// group. Its clock runs in unscaled time × <see cref="pitch"/> whether or not a sound device exists. Disabling the source
/// stops it; enabling it plays the clip again when <c>m_PlayOnAwake</c> is set.
/// </summary>
public class AudioSource : SceneComponent
{
    [SerializeField] private AudioClip? m_Clip;
    [SerializeField] private bool m_Loop;
    [SerializeField] private float m_Pitch = 1f;
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private bool m_Mute;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private AudioMixerGroup? m_Output;

    [NonSerialized] private AudioVoice? m_Main;
    [NonSerialized] private readonly List<AudioVoice> m_OneShots = new();
    [NonSerialized] private bool m_Paused;
    [NonSerialized] private float m_StartTime;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the clip that plays now.</summary>
    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value))
            {
                return;
            }
            StopMain();
            m_Clip = value;
        }
    }

    public bool loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Playback rate: 2 plays twice as fast (and an octave higher).</summary>
    public float pitch
    {
        get => m_Pitch;
        set => m_Pitch = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool mute
    {
        get => m_Mute;
        set => m_Mute = value;
    }

    public bool playOnAwake
    {
        get => m_PlayOnAwake;
        set => m_PlayOnAwake = value;
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => m_Output;
        set => m_Output = value;
    }

    /// <summary>Whether the clip or a one-shot is playing (a paused source is not playing).</summary>
    public bool isPlaying => !m_Paused && (m_Main is not null || m_OneShots.Count > 0);

    public bool isPaused => m_Paused;

    /// <summary>Seconds into the clip; setting it seeks (or sets where the next <see cref="Play"/> starts).</summary>
    public float time
    {
        get => m_Main?.time ?? m_StartTime;
        set
        {
            var length = m_Clip?.length ?? 0f;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, MathF.Max(0f, length)) : 0f;
            if (m_Main is not null)
            {
                m_Main.time = t;
                m_Main.seeked = true;
            }
            else
            {
                m_StartTime = t;
            }
        }
    }

    /// <summary>Level sent to the device: volume, mute and the mixer group's gain.</summary>
    public float outputGain => m_Mute ? 0f : m_Volume * (m_Output is { } g ? g.linearGain : 1f);

    /// <summary>Plays the clip from the start (or from a <see cref="time"/> set while stopped); one-shots keep playing.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
        {
            return;
        }
        StopMain();
        m_Paused = false;
        if (m_Clip is null)
        {
            Log.Warning($"AudioSource.Play: {name} has no clip", this);
            return;
        }
        m_Main = new AudioVoice(this, m_Clip, false, 1f, m_StartTime);
        m_StartTime = 0f;
        AudioOutput.Add(m_Main);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at <paramref name="volumeScale"/> × the volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            Log.Warning($"AudioSource.PlayOneShot: no clip given to {name}", this);
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }
        m_Paused = false;
        var v = new AudioVoice(this, oneShotClip, true, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f), 0f);
        m_OneShots.Add(v);
        AudioOutput.Add(v);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in m_OneShots.ToArray())
        {
            AudioOutput.Remove(v);
        }
        m_OneShots.Clear();
        m_Paused = false;
        m_StartTime = 0f;
    }

    public void Pause()
    {
        if (m_Main is not null || m_OneShots.Count > 0)
        {
            m_Paused = true;
        }
    }

    public void Resume() => m_Paused = false;

    internal void OnVoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, m_Main))
        {
            m_Main = null;
        }
        else
        {
            m_OneShots.Remove(voice);
        }
    }

    protected override void OnEnable()
    {
        if (m_PlayOnAwake && m_Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool CanPlay(string method)
    {
        if (isActiveAndEnabled)
        {
            return true;
        }
        Log.Warning($"AudioSource.{method}: {name} is disabled or inactive and cannot play", this);
        return false;
    }

    private void StopMain()
    {
        if (m_Main is not null)
        {
            AudioOutput.Remove(m_Main);
            m_Main = null;
        }
    }
}
