namespace Engine;

/// <summary>One run of a state: the clip time since it was entered.</summary>
internal sealed class StatePlayback
{
    public StatePlayback(StateSlot slot, float time) => Reset(slot, time);

    public StateSlot slot { get; private set; } = null!;

    /// <summary>Makes a playback its layer has left the start of another: the state of <paramref name="slot"/> at <paramref name="time"/>.</summary>
    public void Reset(StateSlot slot, float time)
    {
        this.slot = slot;
        this.time = time;
        previousTime = time;
        entered = false;
        firstStep = true;
    }

    public float time { get; set; }

    public float previousTime { get; set; }

    public bool entered { get; set; }

    /// <summary>True for the update that entered the state, so marks at its start time count.</summary>
    public bool firstStep { get; set; } = true;

    public float normalizedTime => time / slot.normalLength;

    public float previousNormalizedTime => previousTime / slot.normalLength;

    /// <summary>Where the clip is sampled: wrapped for a looping clip, held at the end otherwise.</summary>
    public float sampleTime
    {
        get
        {
            var length = slot.clipLength;
            if (length <= 0f)
            {
                return 0f;
            }
            if (slot.loop)
            {
                var t = time % length;
                return t < 0f ? t + length : t;
            }
            return Math.Clamp(time, 0f, length);
        }
    }
}
