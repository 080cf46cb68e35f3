/*
 * Keeps the running routines and the delayed method calls in two static lists, which RunRoutines
 * and RunInvokes step through. Start runs a routine to its first wait before listing leaves it to
 * later passes, and Invoke queues a call with a due time. Callbacks may start, stop or cancel work
 * during a pass, so stopping only marks an entry as done and a sweep after the loop removes it.
 * That keeps the loop indexes valid.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Runs routines and delayed calls for the frame loop.</summary>
internal static class Scheduler
{
    private sealed class PendingInvoke
    {
        public SceneComponent target = null!;
        public string method = "";
        public MethodInfo info = null!;
        /// <summary>
        /// In scaled game time, as read from Time.timeAsDouble.
        /// </summary>
        public double due;
        public bool done;
    }

    private static readonly List<Routine> s_routines = new();
    private static readonly List<PendingInvoke> s_invokes = new();
    // a component that invokes on every effect or shot reuses the finished entries and the looked-up method
    private static readonly Stack<PendingInvoke> s_freeInvokes = new();
    /// <summary>
    /// A null value records that the type has no such method, so the search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    internal static bool inEndOfFrame { get; private set; }

    internal static int routineCount => s_routines.Count;

    internal static Routine Start(SceneComponent owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // The caller still gets a routine, already stopped, so another routine that yields it does
        // not wait forever.
        if (owner.destroyed || owner.dying || owner.sceneObject.dying || !owner.sceneObject.activeInHierarchy)
        {
            Log.Error($"SceneComponent.StartRoutine: {owner.GetType().Name} on {owner.sceneObject.name} is inactive or destroyed; the routine does not run", owner);
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        // Listed before the first step, so that a StopAll made from inside that step reaches it.
        s_routines.Add(routine);
        routine.Advance();
        return routine;
    }

    /// <summary>
    /// Marks the routines and empties the owner's list; s_routines lets go of them in the sweep of
    /// the next RunRoutines.
    /// </summary>
    internal static void StopAll(SceneComponent owner)
    {
        if (owner.routines is null)
        {
            return;
        }
        foreach (var r in owner.routines)
        {
            r.Stop();
        }
        owner.routines.Clear();
    }

    internal static void RunRoutines(bool endOfFrame)
    {
        // Routine.Accept reads this to choose which frame an end-of-frame wait belongs to.
        inEndOfFrame = endOfFrame;
        try
        {
            // Routines started during the pass are appended past n. They have already taken their
            // first step in Start and are next looked at in the following pass.
            var n = s_routines.Count;
            for (var i = 0; i < n; i++)
            {
                var r = s_routines[i];
                // List order matters for a routine that waits on another: it resumes in the same
                // pass if the other finished earlier in the list, otherwise in the next one.
                if (!r.isDone && r.IsReady(endOfFrame))
                {
                    r.Advance();
                }
            }
        }
        finally
        {
            inEndOfFrame = false;
        }
        // each finished routine leaves its owner's list too, or a component that keeps starting short routines grows it forever
        s_routines.RemoveAll(static r =>
        {
            if (!r.isDone)
            {
                return false;
            }
            // After StopAll the owner's list no longer holds the routine, and Remove then does
            // nothing.
            r.owner?.routines?.Remove(r);
            return true;
        });
    }

    internal static void Invoke(SceneComponent target, string methodName, float seconds)
    {
        if (target.destroyed || target.dying)
        {
            return;
        }
        var key = (target.GetType(), methodName);
        if (!s_methods.TryGetValue(key, out var info))
        {
            info = FindMethod(key.Item1, methodName);
            s_methods[key] = info;
        }
        if (info is null)
        {
            Log.Error($"SceneComponent.Invoke: {target.GetType().Name} has no parameterless method \"{methodName}\"", target);
            return;
        }
        var pending = s_freeInvokes.Count > 0 ? s_freeInvokes.Pop() : new PendingInvoke();
        pending.target = target;
        pending.method = methodName;
        pending.info = info;
        // A negative delay counts as zero. Even then the call waits for a RunInvokes pass and is
        // not made here.
        pending.due = Time.timeAsDouble + Math.Max(0f, seconds);
        // A reused entry still carries true from its last run and would be swept without being
        // called.
        pending.done = false;
        s_invokes.Add(pending);
    }

    /// <summary>
    /// Searches class by class so that private methods of base classes are found, and stops before
    /// EngineObject, whose own methods cannot be invoked by name.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>
    /// A null name cancels all the target's calls. The entries stay listed until the sweep, so a
    /// callback may cancel while RunInvokes is looping.
    /// </summary>
    internal static void CancelInvoke(SceneComponent target, string? methodName)
    {
        foreach (var p in s_invokes)
        {
            if (ReferenceEquals(p.target, target) && (methodName is null || p.method == methodName))
            {
                p.done = true;
            }
        }
    }

    internal static bool IsInvoking(SceneComponent target, string? methodName)
    {
        foreach (var p in s_invokes)
        {
            if (!p.done && ReferenceEquals(p.target, target) && (methodName is null || p.method == methodName))
            {
                return true;
            }
        }
        return false;
    }

    internal static void RunInvokes()
    {
        var now = Time.timeAsDouble + Time.Epsilon;
        // A call queued by a callback lands past n and waits for the next pass, even with zero
        // delay; a method that queues itself again cannot loop here.
        var n = s_invokes.Count;
        for (var i = 0; i < n; i++)
        {
            var p = s_invokes[i];
            if (p.done || p.due > now)
            {
                continue;
            }
            // Set before the call, so IsInvoking no longer counts this entry while its method
            // runs, and an exception does not make it run again.
            p.done = true;
            if (p.target.destroyed || p.target.dying)
            {
                continue;
            }
            try
            {
                p.info.Invoke(p.target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                p.target.LogHookFailure(e.InnerException, p.method);
            }
            catch (Exception e)
            {
                p.target.LogHookFailure(e, p.method);
            }
        }
        // Moves the live entries to the front in their order. With A and C done, [A, B, C, D]
        // becomes B, D in the first two slots, and the last two are cut off. Entries are recycled
        // only here, after the loop above has finished reading them.
        int kept = 0;
        for (var i = 0; i < s_invokes.Count; i++)
        {
            var p = s_invokes[i];
            if (!p.done)
            {
                s_invokes[kept++] = p;
                continue;
            }
            // Cleared so that the pool does not keep the component alive.
            p.target = null!;
            p.info = null!;
            s_freeInvokes.Push(p);
        }
        s_invokes.RemoveRange(kept, s_invokes.Count - kept);
    }

    /// <summary>
    /// Routines are stopped before they are dropped, so code that still holds one sees it as done.
    /// Looked-up methods and free entries are kept for reuse.
    /// </summary>
    internal static void Reset()
    {
        foreach (var r in s_routines)
        {
            r.Stop();
        }
        s_routines.Clear();
        s_invokes.Clear();
        inEndOfFrame = false;
    }
}
