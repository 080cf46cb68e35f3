namespace Engine;

/// <summary>One state of a layer as an animator plays it: its own behaviour copies and its resolved transition targets.</summary>
internal sealed class StateSlot
{
    public StateSlot(AnimatorState state, int index, int[] targets)
    {
        this.state = state;
        this.index = index;
        this.targets = targets;
        behaviours = state.behaviours.Where(static b => b is not null).Select(static b => b.CopyForAnimator()).ToArray();
    }

    public AnimatorState state { get; }

    public int index { get; }

    /// <summary>Destination slot of each transition, -1 for an unknown state.</summary>
    public int[] targets { get; }

    public StateMachineBehaviour[] behaviours { get; }

    public AnimationClip? clip => state.clip;

    public float clipLength => clip is { } c ? c.length : 0f;

    /// <summary>Seconds of one loop for normalized time; a state without a clip counts 1 s.</summary>
    public float normalLength => clipLength > 0f ? clipLength : 1f;

    public bool loop => clip is { isLooping: true };
}
