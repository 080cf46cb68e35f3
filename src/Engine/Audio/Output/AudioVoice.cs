namespace Engine;

/// <summary>One sound playing from a source: the main clip, or a one-shot over it. Its clock runs in unscaled time × pitch.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float time)
    {
        this.source = source;
        this.clip = clip;
        this.oneShot = oneShot;
        this.volumeScale = volumeScale;
        this.time = time;
    }

    public AudioSource source { get; }

    public AudioClip clip { get; }

    public bool oneShot { get; }

    public float volumeScale { get; }

    public float time { get; set; }

    public bool ended { get; set; }

    /// <summary>The time was set from outside the clock (a seek).</summary>
    public bool seeked { get; set; }

    public int deviceHandle { get; set; }

    public bool loop => !oneShot && source.loop;

    public float gain => source.outputGain * volumeScale;

    public void Advance(float seconds)
    {
        var length = clip.length;
        time += seconds * source.pitch;
        if (length <= 0f)
        {
            ended = true;
            return;
        }
        if (time >= length)
        {
            if (loop)
            {
                time %= length;
            }
            else
            {
                ended = true;
            }
        }
        else if (time < 0f)
        {
            time = loop ? length + time % length : 0f;
        }
    }
}
