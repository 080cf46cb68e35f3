/*
 * Holds the runtime state of one controller layer: a slot per state, the current and next
 * playback, and the progress of the transition between them. The constructor resolves destination
 * names to slot indexes once, so later steps work with integers, and then calls Restart. Take and
 * Recycle pass one spare StatePlayback around, and the settable properties are driven from outside
 * this class.
 */
namespace Engine;

/// <summary>The state machine of one controller layer on one animator.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorControllerLayer layer, int index, Animator owner)
    {
        this.layer = layer;
        this.index = index;
        var states = layer.states;
        slots = new StateSlot[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            // A null state gets a placeholder, so slot indexes keep matching positions in the
            // layer's state list.
            var s = states[i] ?? new AnimatorState($"state {i}");
            slots[i] = new StateSlot(s, i, s.transitions.Select(t => Resolve(t, s.name, owner)).ToArray());
        }
        anyTargets = layer.anyStateTransitions.Select(t => Resolve(t, "any state", owner)).ToArray();
        defaultSlot = layer.defaultState.Length == 0 ? 0 : layer.IndexOf(layer.defaultState);
        if (defaultSlot < 0)
        {
            Log.Warning($"Animator.Bind: layer {layer.name} has no default state \"{layer.defaultState}\"; the first state is used", owner);
            defaultSlot = 0;
        }
        // Comes last because Restart reads slots and defaultSlot.
        Restart();
    }

    public AnimatorControllerLayer layer { get; }

    public int index { get; }

    public StateSlot[] slots { get; }

    public int[] anyTargets { get; }

    public int defaultSlot { get; }

    public StatePlayback? current { get; set; }

    public StatePlayback? next { get; set; }

    /// <summary>A state left by <see cref="Animator.Play"/> whose exit is still to be reported.</summary>
    public StatePlayback? pendingExit { get; set; }

    public float transitionTime { get; set; }

    // a playback the layer has left, kept for its next transition so that switching states allocates nothing
    private StatePlayback? m_Spare;

    public StatePlayback Take(StateSlot slot, float time)
    {
        if (m_Spare is not { } spare)
        {
            return new StatePlayback(slot, time);
        }
        m_Spare = null;
        spare.Reset(slot, time);
        return spare;
    }

    /// <summary>Keeps <paramref name="left"/> for reuse once nothing of the layer refers to it any more.</summary>
    public void Recycle(StatePlayback left)
    {
        // A playback still referenced must not be reused, as Take would reset it in place; callers
        // therefore clear current, next or pendingExit before recycling.
        if (left != current && left != next && left != pendingExit)
        {
            m_Spare = left;
        }
    }

    public float transitionDuration { get; set; }

    /// <summary>
    /// 0.2 s into a 0.5 s transition gives 0.4; a duration of 0 or less gives 1 at once and avoids
    /// the division.
    /// </summary>
    public float blend => next is null ? 0f : transitionDuration <= 0f ? 1f : Math.Clamp(transitionTime / transitionDuration, 0f, 1f);

    public void Restart()
    {
        // A layer without states has defaultSlot 0 but no slot to index, so current stays null.
        current = slots.Length == 0 ? null : new StatePlayback(slots[defaultSlot], 0f);
        next = null;
        pendingExit = null;
        transitionTime = 0f;
        transitionDuration = 0f;
    }

    private int Resolve(AnimatorTransition? t, string from, Animator owner)
    {
        if (t is null)
        {
            return -1;
        }
        var target = layer.IndexOf(t.destination);
        if (target < 0)
        {
            Log.Warning($"Animator.Bind: a transition from {from} in layer {layer.name} leads to the unknown state \"{t.destination}\"", owner);
        }
        // An unknown destination keeps its -1, so the targets stay parallel to the transitions.
        return target;
    }
}
