/*
 * Runs one state machine per controller layer and then samples the resulting states onto the
 * animated properties. Step is the frame's entry: it binds if the controller changed, sends each
 * layer through StepLayer (enter, advance, clip events, transitions, updates) and only then has
 * AnimatorBindings blend and apply the layers. Behaviour hooks and event handlers run in the
 * middle of this and may call Play or swap the controller, so the stepping code rechecks
 * m_BindVersion and the layer's current state after such calls. Callback exceptions are logged and
 * do not stop the step.
 */
namespace Engine;

// The state machines of a bound controller: binding, stepping, transitions, behaviours and clip events.
public partial class Animator
{
    /// <summary>
    /// Limits how often one event of a looping clip is sent in a single step, for when a long step
    /// covers many passes of a short clip.
    /// </summary>
    private const int k_MaxEventsPerStep = 16;

    [NonSerialized] private AnimatorController? m_BoundController;
    /// <summary>
    /// Tells "bound to no controller" from "not bound yet", since m_BoundController is null in both
    /// cases.
    /// </summary>
    [NonSerialized] private bool m_Bound;
    /// <summary>
    /// Raised by each new binding. Code that calls out takes a copy first and stops if the number
    /// has moved, because the layers it was working on have been replaced.
    /// </summary>
    [NonSerialized] private int m_BindVersion;
    [NonSerialized] private LayerPlayback[] m_Playbacks = Array.Empty<LayerPlayback>();
    [NonSerialized] private AnimatorBindings? m_Bindings;
    /// <summary>
    /// Null when no controller is bound; Accepts then lets any parameter name through.
    /// </summary>
    [NonSerialized] private Dictionary<string, AnimatorParameterType>? m_ParameterTypes;
    /// <summary>
    /// Holds keys such as "method/parameter" and "event/function", so a mistake repeated every
    /// frame is logged once. Binding another controller does not empty it.
    /// </summary>
    [NonSerialized] private HashSet<string>? m_Warned;

    /// <summary>
    /// Puts every animated property back to its default, the parameters and layer weights to the controller's defaults
    /// (cleared without a controller) and each layer back to its default state, entered at the next step.
    /// </summary>
    public void Rebind()
    {
        EnsureBound();
        // Has to come before the Build below, which reads the present property values as the new
        // defaults and would otherwise record the animated pose.
        m_Bindings?.WriteDefaults();
        ResetParameters();
        m_LayerWeights = null;
        foreach (var l in m_Playbacks)
        {
            l.Restart();
        }
        m_Bindings = AnimatorBindings.Build(this, m_BoundController);
    }

    /// <summary>Switches the layer to the named state at the next step (the state left reports its exit first).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer, nameof(Play)) || m_Playbacks.Length == 0)
        {
            return;
        }
        var l = m_Playbacks[layer];
        var index = l.layer.IndexOf(stateName);
        if (index < 0)
        {
            Log.Warning($"Animator.Play: layer {l.layer.name} of {name} has no state \"{stateName}\"", this);
            return;
        }
        var slot = l.slots[index];
        // Only a state that got its enter call is owed an exit. If Play is called twice before a
        // step, the first target was not entered and is dropped silently, while pendingExit still
        // holds the state that was really running.
        if (l.current is { entered: true } old)
        {
            l.pendingExit = old;
        }
        if (l.next is { entered: true } incoming)
        {
            // the transition is cut short: its destination was entered and now leaves too
            SafeCall(incoming, l.index, static (b, a, i, li) => b.OnStateExit(a, i, li), nameof(StateMachineBehaviour.OnStateExit));
        }
        // The start is given as a fraction of the state's length: 0.5 in a state 2 seconds long
        // starts at 1 second.
        l.current = new StatePlayback(slot, normalizedTime * slot.normalLength);
        l.next = null;
    }

    public bool IsInTransition(int layer) => CheckLayer(layer, nameof(IsInTransition)) && m_Playbacks.Length > 0 && m_Playbacks[layer].next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer, nameof(GetCurrentAnimatorStateInfo)) || m_Playbacks.Length == 0 || m_Playbacks[layer].current is not { } p)
        {
            return default;
        }
        return Info(p);
    }

    /// <summary>The destination of the running transition; an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer, nameof(GetNextAnimatorStateInfo)) || m_Playbacks.Length == 0 || m_Playbacks[layer].next is not { } p)
        {
            return default;
        }
        return Info(p);
    }

    public bool HasState(int layer, string stateName) =>
        CheckLayer(layer, nameof(HasState)) && m_Playbacks.Length > 0 && m_Playbacks[layer].layer.IndexOf(stateName) >= 0;

    /// <summary>This animator's copy of the first behaviour of that type, in layer and state order.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour => GetBehaviours<T>().FirstOrDefault();

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        // Binding first makes the behaviours available even before the first step.
        EnsureBound();
        return m_Playbacks.SelectMany(static l => l.slots).SelectMany(static s => s.behaviours).OfType<T>().ToArray();
    }

    private void EnsureBound()
    {
        // Compares by reference, so a changed m_Controller is picked up at the next call that
        // comes through here.
        if (m_Bound && ReferenceEquals(m_BoundController, m_Controller))
        {
            return;
        }
        // Restores the properties under the old controller, so the Build at the end reads their
        // rest values as defaults. The old behaviours are destroyed next, while m_Playbacks still
        // lists them.
        m_Bindings?.WriteDefaults();
        DestroyBehaviours();
        m_Bound = true;
        m_BindVersion++;
        m_BoundController = m_Controller;
        m_LayerWeights = null;
        // With no controller there is nothing to step or sample. Parameter values already stored
        // are left as they are.
        if (m_BoundController is null)
        {
            m_ParameterTypes = null;
            m_Playbacks = Array.Empty<LayerPlayback>();
            m_Bindings = null;
            return;
        }
        m_ParameterTypes = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        foreach (var p in m_BoundController.parameters)
        {
            if (p is not null && !m_ParameterTypes.TryAdd(p.name, p.type))
            {
                Log.Warning($"Animator.Bind: controller {m_BoundController.name} declares the parameter \"{p.name}\" twice; the first counts", this);
            }
        }
        ResetParameters();
        // The index counts only non-null layers: with a null between two layers, the second one
        // gets index 1.
        m_Playbacks = m_BoundController.layers.Where(static l => l is not null).Select((l, i) => new LayerPlayback(l, i, this)).ToArray();
        m_Bindings = AnimatorBindings.Build(this, m_BoundController);
    }

    /// <summary>
    /// Triggers have no default and simply start unset, which is why the switch has no case for
    /// them. For names declared twice with one type, TryAdd keeps the first default.
    /// </summary>
    private void ResetParameters()
    {
        m_Bools.Clear();
        m_Integers.Clear();
        m_Floats.Clear();
        m_Triggers.Clear();
        if (m_BoundController is null)
        {
            return;
        }
        foreach (var p in m_BoundController.parameters)
        {
            if (p is null)
            {
                continue;
            }
            switch (p.type)
            {
                case AnimatorParameterType.Bool:
                    m_Bools.TryAdd(p.name, p.defaultBool);
                    break;
                case AnimatorParameterType.Int:
                    m_Integers.TryAdd(p.name, p.defaultInt);
                    break;
                case AnimatorParameterType.Float:
                    m_Floats.TryAdd(p.name, p.defaultFloat);
                    break;
            }
        }
    }

    private void DestroyBehaviours()
    {
        foreach (var b in m_Playbacks.SelectMany(static l => l.slots).SelectMany(static s => s.behaviours))
        {
            // Caught per behaviour, so one failing OnDestroy does not keep the others from being
            // called.
            try
            {
                b.OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, this, $"{b.GetType().Name}.OnDestroy failed on {name}");
            }
        }
    }

    /// <summary>With a controller, only its parameters of the right kind are accepted; each misuse is logged once.</summary>
    private bool Accepts(string name, AnimatorParameterType type, string method)
    {
        if (name is null)
        {
            Log.Error($"Animator.{method}: no parameter name given on {this.name}", this);
            return false;
        }
        // Makes sure the name is checked against the controller assigned now, not the one bound
        // earlier.
        EnsureBound();
        if (m_ParameterTypes is null)
        {
            return true;
        }
        if (m_ParameterTypes.TryGetValue(name, out var actual) && actual == type)
        {
            return true;
        }
        m_Warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (m_Warned.Add(method + "/" + name))
        {
            // Here actual is the declared type if the name exists, so the message can tell a wrong
            // type from an unknown name.
            var why = m_ParameterTypes.ContainsKey(name) ? $"is a {actual}, not a {type}" : "does not exist";
            Log.Warning($"Animator.{method}: parameter \"{name}\" {why} in controller {m_BoundController!.name} of {this.name}", this);
        }
        return false;
    }

    private void Step(float deltaTime)
    {
        EnsureBound();
        if (m_Playbacks.Length == 0)
        {
            return;
        }
        // A delta that is not finite would spoil the state clocks for good. With 0 the step still
        // runs enters and transitions, but no time passes.
        if (float.IsNaN(deltaTime) || float.IsInfinity(deltaTime))
        {
            deltaTime = 0f;
        }
        var version = m_BindVersion;
        var d = deltaTime * m_Speed;
        foreach (var l in m_Playbacks)
        {
            StepLayer(l, d);
            // A callback bound another controller: the array being looped over is outdated, and
            // the new layers start with the next step.
            if (version != m_BindVersion)
            {
                return;
            }
        }
        if (m_Bindings is null || m_Bindings.channelCount == 0)
        {
            return;
        }
        // Weights may have been reset to null by a rebind and are read by index in the loop below.
        EnsureLayerWeights();
        m_Bindings.BeginSample();
        foreach (var l in m_Playbacks)
        {
            if (l.current is not { } cur)
            {
                continue;
            }
            // The lowest layer counts in full whatever weight is stored for it; there is nothing
            // beneath it but the defaults.
            var weight = l.index == 0 ? 1f : m_LayerWeights![l.index];
            m_Bindings.SampleLayer(cur.slot.clip, cur.sampleTime, l.next?.slot.clip, l.next?.sampleTime ?? 0f, l.blend, weight);
        }
        m_Bindings.Apply();
    }

    /// <summary>
    /// Both sides of a transition advance before any clip event is sent, so handlers see the two
    /// clocks at the same step. Behaviour updates come last and go to the states that hold after
    /// transitions were settled.
    /// </summary>
    private void StepLayer(LayerPlayback l, float d)
    {
        var version = m_BindVersion;
        if (l.pendingExit is { } gone)
        {
            // Cleared before the call, so the exit is reported once even if the hook itself calls
            // Play.
            l.pendingExit = null;
            SafeCall(gone, l.index, static (b, a, i, li) => b.OnStateExit(a, i, li), nameof(StateMachineBehaviour.OnStateExit));
        }
        if (l.current is not { } cur)
        {
            return;
        }
        if (!cur.entered)
        {
            // Set before the hook runs: if OnStateEnter calls Play, this state counts as entered
            // and gets its exit.
            cur.entered = true;
            SafeCall(cur, l.index, static (b, a, i, li) => b.OnStateEnter(a, i, li), nameof(StateMachineBehaviour.OnStateEnter));
            if (version != m_BindVersion || l.current != cur)
            {
                return;
            }
        }
        var incoming = l.next;
        Advance(cur, d);
        if (incoming is not null)
        {
            Advance(incoming, d);
        }
        FireEvents(cur);
        if (incoming is not null)
        {
            FireEvents(incoming);
        }
        // An event handler may have called Play or changed the controller. The state advanced
        // above is then no longer current and must not drive a transition.
        if (version != m_BindVersion || l.current != cur)
        {
            return;
        }
        if (incoming is not null)
        {
            // The absolute value lets a transition finish when the animator plays backwards. The
            // animator's speed counts here, the states' own speeds do not. With a duration of 0.25
            // and steps of 0.1, the sum reaches 0.3 and completes at the third step.
            l.transitionTime += MathF.Abs(d);
            if (l.transitionTime >= l.transitionDuration)
            {
                // Swapped before the exit hook, so the hook finds the new state as current. The
                // old playback is recycled only afterwards, since the hook's info is read from it.
                l.current = incoming;
                l.next = null;
                SafeCall(cur, l.index, static (b, a, i, li) => b.OnStateExit(a, i, li), nameof(StateMachineBehaviour.OnStateExit));
                l.Recycle(cur);
            }
        }
        else
        {
            // Transitions are looked for only while none is running, so a running one cannot be
            // interrupted by another; only Play cuts it short.
            TryTransition(l, cur);
        }
        // Cleared after the events and exit times have used it. A state that TryTransition has
        // just brought in is not touched here, so its flag is still unchanged when it first
        // advances.
        cur.firstStep = false;
        if (incoming is not null)
        {
            incoming.firstStep = false;
        }
        if (version != m_BindVersion)
        {
            return;
        }
        // Both are read before the hooks run, because an update hook may call Play and change
        // them. A state left in this step gets no update, one brought in does.
        var now = l.current;
        var then = l.next;
        UpdateBehaviours(l, now);
        if (then is not null && version == m_BindVersion)
        {
            UpdateBehaviours(l, then);
        }
    }

    private void UpdateBehaviours(LayerPlayback l, StatePlayback? p)
    {
        if (p is null)
        {
            return;
        }
        SafeCall(p, l.index, static (b, a, i, li) => b.OnStateUpdate(a, i, li), nameof(StateMachineBehaviour.OnStateUpdate));
        if (l.layer.ikPass)
        {
            SafeCall(p, l.index, static (b, a, i, li) => b.OnStateIK(a, i, li), nameof(StateMachineBehaviour.OnStateIK));
        }
    }

    private void Advance(StatePlayback p, float d)
    {
        // The span from previousTime to time is what FireEvents and ExitReached test against. Time
        // is not wrapped at the clip's end, so in a looping state it keeps growing.
        p.previousTime = p.time;
        p.time += d * StateSpeed(p.slot.state);
    }

    private float StateSpeed(AnimatorState state)
    {
        var multiplier = 1f;
        if (state.speedParameter.Length > 0 && !m_Floats.TryGetValue(state.speedParameter, out multiplier))
        {
            // A failed lookup has set multiplier to 0, which would freeze the state, so it goes
            // back to 1.
            multiplier = 1f;
        }
        var s = state.speed * multiplier;
        // An infinite or NaN speed holds the state still and keeps its clock finite.
        return float.IsFinite(s) ? s : 0f;
    }

    /// <summary>
    /// Takes the first transition that is ready, trying the any-state ones before the state's own;
    /// list order is therefore priority, and at most one fires per call.
    /// </summary>
    private void TryTransition(LayerPlayback l, StatePlayback cur)
    {
        var any = l.layer.anyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Targets are kept in the same order as the transitions, and a negative one marks a
            // transition that cannot be followed.
            var target = l.anyTargets[i];
            if (t is null || target < 0 || (!t.canTransitionToSelf && target == cur.slot.index))
            {
                continue;
            }
            if (Ready(t, cur))
            {
                Fire(l, t, target);
                return;
            }
        }
        var own = cur.slot.state.transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            var target = cur.slot.targets[i];
            if (t is not null && target >= 0 && Ready(t, cur))
            {
                Fire(l, t, target);
                return;
            }
        }
    }

    private bool Ready(AnimatorTransition t, StatePlayback p)
    {
        // With neither a condition nor an exit time it would be ready at every check, so it is
        // treated as one that does not fire.
        if (t.conditions.Count == 0 && !t.hasExitTime)
        {
            return false;
        }
        if (t.hasExitTime && !ExitReached(p, t.exitTime))
        {
            return false;
        }
        // by index: a foreach over the read-only list would make an enumerator for every check of every frame
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // All conditions must hold, and a null entry counts as failed.
            if (c is null || !Holds(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Non-looping states, and exit times of 1 or more, use a plain threshold that stays reached. A
    /// looping state with an exit time below 1 must pass that point during this step: with 0.75,
    /// going from 1.7 to 1.8 passes it, but 1.8 to 1.9 does not, and the next chance is at 2.75.
    /// </summary>
    private static bool ExitReached(StatePlayback p, float exitTime)
    {
        var cur = p.normalizedTime;
        if (cur < exitTime)
        {
            return false;
        }
        if (!p.slot.loop || exitTime >= 1f)
        {
            return true;
        }
        // The small shift makes the starting point itself count as passed: entering at 0 with an
        // exit time of 0 compares floor 0 with floor -1.
        var prev = p.firstStep ? p.previousNormalizedTime - 1e-6f : p.previousNormalizedTime;
        return MathF.Floor(cur - exitTime) > MathF.Floor(prev - exitTime);
    }

    private bool Holds(AnimatorCondition c)
    {
        var type = m_ParameterTypes!.TryGetValue(c.parameter, out var t) ? t : (AnimatorParameterType)0;
        switch (type)
        {
            case AnimatorParameterType.Trigger:
                // Modes that do not suit the parameter's type give false, here and in the cases
                // below.
                return c.mode == AnimatorConditionMode.IfNot ? !m_Triggers.Contains(c.parameter) : c.mode == AnimatorConditionMode.If && m_Triggers.Contains(c.parameter);
            case AnimatorParameterType.Bool:
                var b = m_Bools.TryGetValue(c.parameter, out var bv) && bv;
                return c.mode == AnimatorConditionMode.If ? b : c.mode == AnimatorConditionMode.IfNot && !b;
            case AnimatorParameterType.Float:
                var f = m_Floats.TryGetValue(c.parameter, out var fv) ? fv : 0f;
                // Both comparisons are strict, so a value equal to the threshold satisfies
                // neither.
                return c.mode == AnimatorConditionMode.Greater ? f > c.threshold : c.mode == AnimatorConditionMode.Less && f < c.threshold;
            case AnimatorParameterType.Int:
                var n = m_Integers.TryGetValue(c.parameter, out var iv) ? iv : 0;
                return c.mode switch
                {
                    AnimatorConditionMode.Greater => n > c.threshold,
                    AnimatorConditionMode.Less => n < c.threshold,
                    AnimatorConditionMode.Equal => n == (int)MathF.Round(c.threshold),
                    AnimatorConditionMode.NotEqual => n != (int)MathF.Round(c.threshold),
                    _ => false,
                };
            default:
                return false;
        }
    }

    private void Fire(LayerPlayback l, AnimatorTransition t, int target)
    {
        // Uses up the triggers this transition names, and does so before any hook runs, so a
        // trigger set again by an exit or enter hook survives for a later transition.
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c is not null && m_ParameterTypes!.TryGetValue(c.parameter, out var type) && type == AnimatorParameterType.Trigger)
            {
                m_Triggers.Remove(c.parameter);
            }
        }
        var slot = l.slots[target];
        var incoming = l.Take(slot, t.offset * slot.normalLength);
        // The enter hook is called at the end of this method; without the flag StepLayer would
        // call it a second time.
        incoming.entered = true;
        var old = l.current!;
        // Without a duration the switch is immediate and the exit comes before the enter.
        // Otherwise both states run side by side: the new one is entered now, and the old one
        // exits when StepLayer ends the transition.
        if (t.duration <= 0f)
        {
            l.current = incoming;
            SafeCall(old, l.index, static (b, a, i, li) => b.OnStateExit(a, i, li), nameof(StateMachineBehaviour.OnStateExit));
            l.Recycle(old);
        }
        else
        {
            l.next = incoming;
            l.transitionTime = 0f;
            l.transitionDuration = t.duration;
        }
        SafeCall(incoming, l.index, static (b, a, i, li) => b.OnStateEnter(a, i, li), nameof(StateMachineBehaviour.OnStateEnter));
    }

    private void FireEvents(StatePlayback p)
    {
        var clip = p.slot.clip;
        var length = p.slot.clipLength;
        if (clip is null || length <= 0f || clip.events.Count == 0)
        {
            return;
        }
        var cur = p.time;
        // The window leaves out its lower end and includes its upper one, so an event on a step
        // boundary is sent once. On the first step the shift lets in an event placed exactly at
        // the start.
        var lo = p.firstStep ? p.previousTime - 1e-6f : p.previousTime;
        // Steps that stand still or run backwards send no events.
        if (cur <= lo)
        {
            return;
        }
        var events = clip.events;
        for (var k = 0; k < events.Count; k++)
        {
            var e = events[k];
            int count;
            if (p.slot.loop)
            {
                // Counts the passes over the event in the window as a difference of whole loops.
                // With length 1, an event at 0.25 and a step from 0.9 to 2.3, floor 2.05 minus
                // floor 0.65 gives 2, for the passes at 1.25 and 2.25.
                count = cur < e.time ? 0 : (int)Math.Min(k_MaxEventsPerStep, MathF.Floor((cur - e.time) / length) - MathF.Floor((lo - e.time) / length));
            }
            else
            {
                count = lo < e.time && e.time <= cur ? 1 : 0;
            }
            // The passes of one event are sent together before the next event in the list, so
            // after a long step the order follows the list, not time.
            for (var i = 0; i < count; i++)
            {
                Dispatch(e);
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        // Noted before the call, so a handler that throws or unsubscribes itself still counts as a
        // listener.
        var listened = clipEvent is not null;
        try
        {
            clipEvent?.Invoke(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, $"Animator.clipEvent {e.functionName} failed on {name}");
        }
        // Receivers are tried whether or not clipEvent had listeners; the warning needs both to be
        // absent.
        if (!ClipEventDispatcher.Send(this, e) && !listened)
        {
            m_Warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (m_Warned.Add("event/" + e.functionName))
            {
                Log.Warning($"Animator.FireEvents: clip event \"{e.functionName}\" has no receiver on {name}", this);
            }
        }
    }

    private AnimatorStateInfo Info(StatePlayback p)
    {
        var state = p.slot.state;
        // Falls back to 1 for a missing parameter, as StateSpeed does, so the reported multiplier
        // matches the one used to advance.
        var multiplier = state.speedParameter.Length > 0 && m_Floats.TryGetValue(state.speedParameter, out var m) ? m : 1f;
        return new AnimatorStateInfo(state.name, p.slot.normalLength, p.normalizedTime, state.speed, multiplier, p.slot.loop);
    }

    /// <summary>
    /// The hook gets its arguments through parameters, so callers can pass static lambdas that
    /// capture nothing and need no closure per call.
    /// </summary>
    private void SafeCall(StatePlayback p, int layer, Action<StateMachineBehaviour, Animator, AnimatorStateInfo, int> call, string hook)
    {
        var behaviours = p.slot.behaviours;
        if (behaviours.Length == 0)
        {
            return;
        }
        // Taken once, so all behaviours of the state receive the same info even if an earlier one
        // changes parameters or the state.
        var info = Info(p);
        foreach (var b in behaviours)
        {
            // Caught per behaviour: a failing hook is logged, and the remaining behaviours and the
            // rest of the step still run.
            try
            {
                call(b, this, info, layer);
            }
            catch (Exception e)
            {
                Log.Exception(e, this, $"{b.GetType().Name}.{hook} failed on {name}");
            }
        }
    }
}
