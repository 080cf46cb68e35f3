/*
 * Pins down the order in which components receive their lifecycle hooks. Recorder components write
 * each hook to one static journal, and the tests compare that journal with the exact expected
 * sequence after activating, disabling, destroying or stepping. The first class runs one named
 * scenario per case, set up by Fresh and Make; the second covers batches, in which hooks wait
 * until the outermost batch ends. As the journal is shared, each test clears it before recording.
 */
using Engine;

namespace Engine.Tests.Core.Lifecycle;

public class LifecycleOrderTests
{
    private static List<string> J => Recorder.Journal;

    /// <summary>
    /// The caller owns the returned capture and must dispose it.
    /// </summary>
    private static (HeadlessHost host, LogCapture log) Fresh()
    {
        var host = new HeadlessHost();
        J.Clear();
        return (host, Log.Capture());
    }

    private static Recorder Make(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.transform.SetParent(parent, false);
        }
        // Active state and parent are settled before the component is added; adding it to an
        // active object outside a batch would run Awake and OnEnable at once.
        o.SetActive(active);
        return o.AddComponent<Recorder>();
    }

    /// <summary>
    /// Each text must match a case label in LifecycleOrder exactly, or the default branch throws.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "active at load",
        "inactive then activated",
        "disabled and re-enabled",
        "destroyed while inactive, never created",
        "destroyed while inactive after creation",
        "all Awake of a load before any Start",
        "called before Awake",
        "disables itself in Update",
        "destroys itself in Update",
        "throwing Update does not stop the others",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LifecycleOrder(string scenario)
    {
        var (host, log) = Fresh();
        using var _ = log;
        switch (scenario)
        {
            case "active at load":
            {
                Make("a");
                host.StepFrames(2);
                Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, J);
                break;
            }
            case "inactive then activated":
            {
                var a = Make("a", active: false);
                host.StepFrames(2);
                Assert.Empty(J);
                // Activation runs Awake and OnEnable immediately, but Start waits for the next
                // step. The second activation further down brings only OnDisable and OnEnable,
                // since Awake and Start run once in a lifetime.
                a.sceneObject.SetActive(true);
                Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, J);
                host.Step();
                Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update" }, J);
                a.sceneObject.SetActive(false);
                a.sceneObject.SetActive(true);
                host.Step();
                Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update" }, J);
                break;
            }
            case "disabled and re-enabled":
            {
                var a = Make("a");
                host.Step();
                J.Clear();
                a.enabled = false;
                // Assigning the value it already has must not run the hook again; the same goes
                // for the repeated true below.
                a.enabled = false;
                host.Step();
                a.enabled = true;
                a.enabled = true;
                host.Step();
                Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update" }, J);
                break;
            }
            case "destroyed while inactive, never created":
            {
                // A component that never had Awake gets no OnDestroy either, yet it and its object
                // still count as destroyed after the step.
                var a = Make("a", active: false);
                EngineObject.Destroy(a.sceneObject);
                host.Step();
                Assert.Empty(J);
                Assert.False(a);
                Assert.False(a.sceneObject);
                break;
            }
            case "destroyed while inactive after creation":
            {
                var a = Make("a");
                host.Step();
                // Deactivated before the journal is cleared, so the OnDisable entry is dropped and
                // OnDestroy alone remains. The doubled Destroy must not double the hook.
                a.sceneObject.SetActive(false);
                J.Clear();
                EngineObject.Destroy(a.sceneObject);
                EngineObject.Destroy(a.sceneObject);
                host.StepFrames(2);
                Assert.Equal(new[] { "a.OnDestroy" }, J);
                break;
            }
            case "all Awake of a load before any Start":
            {
                using (SceneObject.BeginBatch())
                {
                    var root = Make("root");
                    Make("child", root.transform);
                    Make("off", root.transform, active: false);
                    Assert.Empty(J);
                }
                // When the batch ends, each object gets Awake and OnEnable together, parent before
                // child; the inactive one is passed over.
                Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, J);
                host.Step();
                var firstStart = J.FindIndex(s => s.EndsWith(".Start", StringComparison.Ordinal));
                var lastAwake = J.FindLastIndex(s => s.EndsWith(".Awake", StringComparison.Ordinal));
                // The last Awake sits at index 2 and Start can come at index 4 at the earliest. If
                // no Start ran, FindIndex gives -1 and the assertion fails as well.
                Assert.True(lastAwake < firstStart);
                Assert.DoesNotContain("off.Awake", J);
                break;
            }
            case "called before Awake":
            {
                var a = Make("a", active: false);
                // An ordinary method works on a component not yet created, and calling it does not
                // bring on Awake.
                Assert.Equal("a", a.Ping());
                a.sceneObject.SetActive(true);
                Assert.Equal(new[] { "a.Ping", "a.Awake", "a.OnEnable" }, J);
                break;
            }
            case "disables itself in Update":
            {
                var a = Make("a");
                var b = Make("b");
                // Takes effect from the next frame on: over three frames a updates once and b
                // three times.
                a.onUpdate = self => self.enabled = false;
                host.StepFrames(3);
                Assert.Equal(1, a.updates);
                Assert.Equal(3, b.updates);
                Assert.Single(J, "a.OnDisable");
                break;
            }
            case "destroys itself in Update":
            {
                var a = Make("a");
                var b = Make("b");
                // Destroys the component only, so its scene object must remain reachable and keep
                // its transform.
                a.onUpdate = self => EngineObject.Destroy(self);
                host.StepFrames(3);
                Assert.Equal(1, a.updates);
                Assert.Equal(3, b.updates);
                Assert.Single(J, "a.OnDestroy");
                Assert.False(a);
                Assert.NotNull(a.sceneObject.transform);
                break;
            }
            case "throwing Update does not stop the others":
            {
                var a = Make("a");
                var b = Make("b");
                // A throwing component is not switched off: it updates in both frames and logs one
                // error in each.
                a.throwInUpdate = true;
                host.StepFrames(2);
                Assert.Equal(2, a.updates);
                Assert.Equal(2, b.updates);
                Assert.Equal(2, log.Errors.Count(l => l.message.Contains("Recorder.Update failed on a") && l.message.Contains("boom")));
                Assert.All(log.Errors, l => Assert.Contains("a (Recorder)", l.context));
                break;
            }
            default:
                throw new ArgumentException(scenario);
        }
    }
}

public class LifecycleBatchTests
{
    private sealed class Spawner : SceneComponent
    {
        /// <summary>
        /// Static because Awake reads it, and Awake may run as soon as the component is added,
        /// before a test could set an instance field.
        /// </summary>
        public static SceneObject? template;
        public SceneObject? spawned;

        protected override void Awake()
        {
            Recorder.Journal.Add($"{name}.Awake");
            if (template is not null)
            {
                spawned = Instantiate(template);
            }
        }

        protected override void Start() => Recorder.Journal.Add($"{name}.Start");
    }

    [Fact]
    public void ChangesInsideABatchSettleWhenItEnds()
    {
        var host = new HeadlessHost();
        var awake = new SceneObject("awake").AddComponent<Recorder>();
        // Disabled before any frame has run, so Start is still pending and must show up after the
        // later step.
        awake.enabled = false;
        Recorder.Journal.Clear();
        Recorder later;
        // Held in a variable, not a using block, so the test can look at the state after the inner
        // batch ends and dispose this one twice.
        var batch = SceneObject.BeginBatch();
        using (SceneObject.BeginBatch())
        {
            awake.enabled = true;
            later = new SceneObject("later").AddComponent<Recorder>();
            later.enabled = false;
            var gone = new SceneObject("gone").AddComponent<Recorder>();
            EngineObject.DestroyImmediate(gone.sceneObject);
        }
        Assert.True(SceneObject.isBatching);
        Assert.Empty(Recorder.Journal);
        batch.Dispose();
        batch.Dispose();
        Assert.False(SceneObject.isBatching);
        // Only the net result counts: awake was enabled again, later gets Awake but no OnEnable as
        // it ended up disabled, and gone, destroyed inside the batch, leaves no trace.
        Assert.Equal(new[] { "awake.OnEnable", "later.Awake" }, Recorder.Journal);
        host.Step();
        Assert.Equal(new[] { "awake.OnEnable", "later.Awake", "awake.Start", "awake.Update" }, Recorder.Journal);
    }

    [Fact]
    public void InstantiateInsideAwakeOfALoad()
    {
        var host = new HeadlessHost();
        Recorder.Journal.Clear();
        var template = new SceneObject("inner");
        // An inactive template keeps its own Recorder silent, and the clone made from it starts
        // inactive too.
        template.SetActive(false);
        template.AddComponent<Recorder>();
        Spawner.template = template;
        try
        {
            using (SceneObject.BeginBatch())
            {
                new SceneObject("outer").AddComponent<Spawner>();
            }
        }
        finally
        {
            // Clears the static so that a Spawner in another test does not clone this template.
            Spawner.template = null;
        }
        var spawned = SceneObject.FindObjectOfType<Spawner>()!.spawned!;
        Assert.False(spawned.activeSelf);
        // The clone is created only now, after the batch, so its Awake and OnEnable come at once
        // and its Start follows outer's in the next step.
        spawned.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "outer.Awake", "inner(Clone).Awake", "inner(Clone).OnEnable", "outer.Start", "inner(Clone).Start", "inner(Clone).Update" }, Recorder.Journal);
    }
}
