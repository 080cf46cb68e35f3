/*
 * Keeps the lists of live objects and components and moves each component through awake, enable,
 * start, update and destroy. Construct hands the owner to the component's constructor, and
 * registration files the component under the hooks it overrides. Changes of activity or of the
 * enabled flag end in Refresh, which compares the wanted state with the flags on the component and
 * calls the hooks that are due; an open batch holds back waking and enabling until EndBatch.
 * Destroyed components stay in the frame lists, flagged and skipped, until Compact drops them.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>The process-wide scene state: live components, the lifecycle state machine, batches and deferred destroys.</summary>
internal static class World
{
    /// <summary>
    /// Carries the owner from Construct to the SceneComponent constructor, which has no parameter
    /// for it. Each thread has its own slot.
    /// </summary>
    [ThreadStatic] private static SceneObject? s_constructingOwner;

    private static readonly List<SceneObject> s_objects = new();
    private static readonly List<SceneComponent> s_components = new();
    private static readonly List<SceneComponent> s_updaters = new();
    private static readonly List<SceneComponent> s_lateUpdaters = new();
    private static List<SceneComponent> s_pendingStart = new();
    private static List<SceneComponent> s_startsRunning = new();
    private static readonly List<EngineObject> s_dueDestroys = new();
    private static List<SceneObject> s_batchObjects = new();
    private static readonly List<(EngineObject obj, double due)> s_destroyQueue = new();
    private static bool s_needsCompaction;

    internal static int batchDepth { get; private set; }

    /// <summary>
    /// Counts changes to what is in the scene and how it nests: objects activated, moved to another parent or sibling
    /// place, components added, enabled, disabled or destroyed. Lists built from the hierarchy (the UI draw order) are
    /// kept until it moves on.
    /// </summary>
    internal static int hierarchyVersion { get; private set; }

    internal static void HierarchyChanged() => hierarchyVersion++;

    internal static IReadOnlyList<SceneComponent> components => s_components;

    // ----- construction

    internal static object Construct(Type type, SceneObject owner)
    {
        // A component's constructor may construct another component, so the outer owner is kept
        // and put back afterwards.
        var previous = s_constructingOwner;
        s_constructingOwner = owner;
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps a constructor's exception; this rethrows the inner one with its own
            // stack trace. The throw below is not reached and only satisfies the compiler.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        finally
        {
            s_constructingOwner = previous;
        }
    }

    internal static SceneObject TakeConstructionOwner(SceneComponent component)
    {
        var owner = s_constructingOwner
            ?? throw new InvalidOperationException($"{component.GetType().Name} must be created with SceneObject.AddComponent");
        // The slot serves one component: another one created with plain new in the constructor
        // body finds it empty and throws.
        s_constructingOwner = null;
        return owner;
    }

    internal static void RegisterObject(SceneObject obj) => s_objects.Add(obj);

    internal static void RegisterComponent(SceneComponent c)
    {
        HierarchyChanged();
        s_components.Add(c);
        if (c.hooks.update)
        {
            s_updaters.Add(c);
        }
        if (c.hooks.lateUpdate)
        {
            s_lateUpdaters.Add(c);
        }
    }

    // ----- lifecycle

    internal static void OnComponentAdded(SceneComponent c)
    {
        // A batch notes the object, not the component, because EndBatch refreshes whole trees.
        if (batchDepth > 0)
        {
            s_batchObjects.Add(c.sceneObject);
            return;
        }
        Refresh(c);
    }

    internal static void OnHierarchyActivityChanged(SceneObject obj, bool active)
    {
        // Only activation waits for the batch. Deactivation goes straight on, so OnDisable runs at
        // once.
        if (active && batchDepth > 0)
        {
            s_batchObjects.Add(obj);
            return;
        }
        RefreshTree(obj, null);
    }

    /// <summary>Brings one component's lifecycle in line with its object's activity and its enabled flag.</summary>
    internal static void Refresh(SceneComponent c)
    {
        var obj = c.sceneObject;
        // A Transform never gets past this line, so it is never awoken or enabled here. The dying
        // checks keep hooks that run during a destroy from waking or enabling anything in it
        // again.
        if (c.destroyed || c.dying || obj.dying || c is Transform)
        {
            return;
        }
        if (!obj.activeInHierarchy)
        {
            if (c.enabledNow)
            {
                // Cleared before the hook, so a Refresh started from inside OnDisable does not
                // call it a second time.
                c.enabledNow = false;
                c.CallOnDisable();
            }
            // An inactive object stops routines even for a component that was already disabled;
            // clearing only the enabled flag, below, leaves them running.
            Scheduler.StopAll(c);
            return;
        }
        if (!c.enabledFlag && c.enabledNow)
        {
            c.enabledNow = false;
            c.CallOnDisable();
            return;
        }
        // Stands after the disabling cases, so those take effect inside a batch while Awake and
        // OnEnable wait.
        if (batchDepth > 0)
        {
            s_batchObjects.Add(obj);
            return;
        }
        // Awake does not depend on the enabled flag: a disabled component on an active object gets
        // Awake here but no OnEnable.
        if (!c.awoken)
        {
            c.awoken = true;
            c.CallAwake();
            // Awake may have destroyed the component or deactivated its object, so both are
            // checked again. If it changed the enabled flag, the nested Refresh has already acted
            // and the test below sees the new state.
            if (c.destroyed || c.dying || !obj.activeInHierarchy)
            {
                return;
            }
        }
        if (c.enabledFlag && !c.enabledNow)
        {
            c.enabledNow = true;
            QueueStart(c);
            c.CallOnEnable();
        }
    }

    internal static void RefreshTree(SceneObject root, HashSet<SceneObject>? visited)
    {
        // With a visited set, an object noted twice, or noted along with its parent, is refreshed
        // once per batch.
        if (root.destroyed || (visited is not null && !visited.Add(root)))
        {
            return;
        }
        // Hooks may add or remove components and children, so both loops walk copies.
        foreach (var c in root.components.ToArray())
        {
            Refresh(c);
        }
        var children = root.transform.childList.ToArray();
        foreach (var child in children)
        {
            // A hook may have moved the child to another parent since the copy was made; it is
            // then no longer part of this tree.
            if (child.parentInternal == root.transform)
            {
                RefreshTree(child.sceneObject, visited);
            }
        }
    }

    private static void QueueStart(SceneComponent c)
    {
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            s_pendingStart.Add(c);
        }
    }

    internal static void BeginBatch() => batchDepth++;

    internal static void EndBatch()
    {
        if (batchDepth == 0)
        {
            Log.Error("SceneObject.EndBatch: no batch is open");
            return;
        }
        // Only the outermost EndBatch releases the work: depth 2 becomes 1 and returns, 1 becomes
        // 0 and goes on.
        if (--batchDepth > 0)
        {
            return;
        }
        // The list is replaced before any hook runs, so a batch opened by a hook fills the new
        // list and not the one being walked.
        var pending = s_batchObjects;
        s_batchObjects = new List<SceneObject>();
        var visited = new HashSet<SceneObject>();
        foreach (var obj in pending)
        {
            RefreshTree(obj, visited);
        }
    }

    // ----- frame phases

    internal static void RunStarts()
    {
        if (s_pendingStart.Count == 0)
        {
            return;
        }
        // the two lists trade places: a Start that enables another component queues it for the next frame
        var pending = s_pendingStart;
        s_pendingStart = s_startsRunning;
        s_startsRunning = pending;
        try
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                // Cleared even if Start is then skipped, so a component disabled before its turn
                // is queued again when it is next enabled.
                c.startQueued = false;
                if (!c.destroyed && !c.dying && c.enabledNow && !c.started)
                {
                    c.started = true;
                    c.CallStart();
                }
            }
        }
        finally
        {
            // Must end up empty, since the next swap makes this list the pending one.
            pending.Clear();
        }
    }

    internal static void RunUpdates()
    {
        // The count is fixed first, so components registered by an Update are appended beyond it
        // and not visited in this pass.
        var n = s_updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = s_updaters[i];
            if (c.enabledNow && c.started && !c.destroyed)
            {
                c.CallUpdate();
            }
        }
    }

    internal static void RunLateUpdates()
    {
        var n = s_lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = s_lateUpdaters[i];
            // Read at each component's turn, so one disabled or destroyed earlier in this loop is
            // skipped.
            if (c.enabledNow && c.started && !c.destroyed)
            {
                c.CallLateUpdate();
            }
        }
    }

    internal static void Broadcast(Action<SceneComponent> send)
    {
        // Reaches every awoken component, disabled ones too. The copy lets a handler add
        // components.
        foreach (var c in s_components.ToArray())
        {
            if (c.awoken && !c.destroyed)
            {
                send(c);
            }
        }
    }

    // ----- destruction

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        obj.destroyQueued = true;
        // A negative delay counts as zero. At time 10, a delay of 2.5 falls due at 12.5.
        s_destroyQueue.Add((obj, Time.timeAsDouble + Math.Max(0f, delay)));
    }

    internal static void RunDeferredDestroys()
    {
        // an OnDestroy may queue more destroys: they still go this frame, within a few passes
        for (var pass = 0; pass < 8 && s_destroyQueue.Count > 0; pass++)
        {
            var now = Time.timeAsDouble + Time.Epsilon;
            var due = s_dueDestroys;
            // one pass: the due entries move out, the others close up in order
            var kept = 0;
            for (var i = 0; i < s_destroyQueue.Count; i++)
            {
                var entry = s_destroyQueue[i];
                if (entry.due <= now)
                {
                    due.Add(entry.obj);
                }
                else
                {
                    // With A and C due and B and D not, B moves to slot 0 and D to slot 1; kept is
                    // 2 and the last two slots are cut off.
                    s_destroyQueue[kept++] = entry;
                }
            }
            s_destroyQueue.RemoveRange(kept, s_destroyQueue.Count - kept);
            if (due.Count == 0)
            {
                return;
            }
            try
            {
                for (var i = 0; i < due.Count; i++)
                {
                    // An entry may be gone already, because it was queued twice or went with a
                    // parent destroyed earlier in this pass.
                    if (!due[i].destroyed)
                    {
                        DestroyNow(due[i]);
                    }
                }
            }
            finally
            {
                due.Clear();
            }
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        // The dying check ends re-entry, such as an OnDestroy that destroys its own component
        // again.
        if (obj.destroyed || obj.dying)
        {
            return;
        }
        switch (obj)
        {
            case SceneObject so:
                DestroyTree(so);
                break;
            // Must come before the SceneComponent case, which would match a Transform too.
            case Transform t:
                Log.Error($"EngineObject.Destroy: the Transform of {t.sceneObject.name} cannot be destroyed; destroy its object");
                break;
            case SceneComponent c:
                DestroyComponent(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    private static void DestroyComponent(SceneComponent c)
    {
        c.dying = true;
        if (c.enabledNow)
        {
            c.enabledNow = false;
            c.CallOnDisable();
        }
        if (c.awoken)
        {
            c.CallOnDestroy();
        }
        // Comes after the hooks, so routines and delayed calls they started are stopped as well.
        Scheduler.StopAll(c);
        Scheduler.CancelInvoke(c, null);
        c.destroyed = true;
        c.sceneObject.components.Remove(c);
        s_needsCompaction = true;
        HierarchyChanged();
    }

    /// <summary>
    /// Works in full passes over the tree: mark all as dying, disable all, call OnDestroy on all,
    /// then flag all as destroyed. An OnDestroy therefore runs when the enabled components of the
    /// whole tree have had their OnDisable, and no object of the tree is flagged destroyed yet.
    /// </summary>
    private static void DestroyTree(SceneObject root)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        foreach (var o in objects)
        {
            o.dying = true;
        }
        foreach (var o in objects)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.enabledNow && !c.destroyed)
                {
                    c.enabledNow = false;
                    c.CallOnDisable();
                }
            }
        }
        foreach (var o in objects)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.destroyed || c is Transform)
                {
                    continue;
                }
                c.dying = true;
                if (c.awoken)
                {
                    c.CallOnDestroy();
                }
                Scheduler.StopAll(c);
                Scheduler.CancelInvoke(c, null);
            }
        }
        root.transform.Detach();
        foreach (var o in objects)
        {
            foreach (var c in o.components)
            {
                // Includes the Transforms, which the pass above left out.
                c.destroyed = true;
            }
            o.destroyed = true;
        }
        s_needsCompaction = true;
        HierarchyChanged();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        // Parents go in before their children, so the hooks run from the root downwards.
        into.Add(o);
        foreach (var child in o.transform.childList)
        {
            Collect(child.sceneObject, into);
        }
    }

    /// <summary>Drops destroyed entries from the frame lists (never while a phase iterates them).</summary>
    internal static void Compact()
    {
        if (!s_needsCompaction)
        {
            return;
        }
        s_needsCompaction = false;
        // RemoveAll keeps the order of the rest, so updates go on in order of registration.
        s_objects.RemoveAll(static o => o.destroyed);
        s_components.RemoveAll(static c => c.destroyed);
        s_updaters.RemoveAll(static c => c.destroyed);
        s_lateUpdaters.RemoveAll(static c => c.destroyed);
    }

    internal static IEnumerable<SceneObject> EnumerateObjects(bool includeInactive)
    {
        // Runs lazily and copies each list when it gets there, so the caller may change the
        // hierarchy between items.
        foreach (var scene in SceneManager.scenes.ToArray())
        {
            foreach (var root in scene.roots.ToArray())
            {
                foreach (var o in Walk(root, includeInactive))
                {
                    yield return o;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        // Checking activeSelf is enough below a root, because an inactive object ends the walk of
        // its whole branch.
        if (o.destroyed || (!includeInactive && !o.activeSelf))
        {
            yield break;
        }
        yield return o;
        foreach (var child in o.transform.childList.ToArray())
        {
            foreach (var d in Walk(child.sceneObject, includeInactive))
            {
                yield return d;
            }
        }
    }

    /// <summary>Forgets every object without running hooks (a fresh world for the next test).</summary>
    internal static void Reset()
    {
        // Flagging comes before clearing, so references still held elsewhere read as destroyed.
        foreach (var o in s_objects)
        {
            o.destroyed = true;
            foreach (var c in o.components)
            {
                c.destroyed = true;
            }
        }
        s_objects.Clear();
        s_components.Clear();
        s_updaters.Clear();
        s_lateUpdaters.Clear();
        s_pendingStart = new List<SceneComponent>();
        s_startsRunning = new List<SceneComponent>();
        s_batchObjects = new List<SceneObject>();
        s_destroyQueue.Clear();
        s_dueDestroys.Clear();
        batchDepth = 0;
        s_needsCompaction = false;
        // The version moves on instead of returning to zero, so lists built from the old hierarchy
        // count as outdated.
        HierarchyChanged();
        Scheduler.Reset();
        SceneManager.ResetAll();
    }
}
