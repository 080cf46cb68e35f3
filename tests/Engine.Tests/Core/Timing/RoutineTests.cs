using System.Collections;
using Engine;

namespace Engine.Tests.Core.Timing;

public class RoutineTests
{
    private sealed class Runner : SceneComponent
    {
        public readonly List<string> log = new();

        protected override void Update() => log.Add($"Update{Time.frameCount}");

        protected override void LateUpdate() => log.Add($"Late{Time.frameCount}");

        public IEnumerator Frames()
        {
            log.Add($"start{Time.frameCount}");
            yield return null;
            log.Add($"next{Time.frameCount}");
            yield return WaitEndOfFrame.Instance;
            log.Add($"eof{Time.frameCount}");
            yield return WaitEndOfFrame.Instance;
            log.Add($"eof{Time.frameCount}");
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            log.Add($"until{Time.frameCount}");
        }

        public IEnumerator Outer()
        {
            yield return Inner();
            log.Add($"outer{Time.frameCount}");
            yield return StartRoutine(Inner());
            log.Add($"outer{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            log.Add($"inner{Time.frameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                log.Add($"tick{Time.frameCount}");
                yield return null;
            }
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        public void Fire() => log.Add($"fire{Time.frameCount}");
    }

    private static Runner Make(HeadlessHost host)
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        host.Step();
        r.log.Clear();
        return r;
    }

    [Fact]
    public void YieldNullResumesNextFrameAndEndOfFrameAfterLateUpdate()
    {
        var host = new HeadlessHost();
        var r = Make(host);
        r.StartRoutine(r.Frames());
        host.StepFrames(3);
        Assert.Equal(new[] { "start1", "next2", "Update2", "Late2", "eof2", "Update3", "Late3", "eof3", "Update4", "Late4" }, r.log);
    }

    [Fact]
    public void WaitUntilAndNestedRoutines()
    {
        var host = new HeadlessHost();
        var r = Make(host);
        var go = false;
        r.StartRoutine(r.Until(() => go));
        var outer = r.StartRoutine(r.Outer());
        host.StepFrames(2);
        go = true;
        host.StepFrames(3);
        Assert.Contains("until4", r.log);
        Assert.Equal(new[] { "inner2", "outer2", "inner3", "outer4" }, r.log.Where(s => s.StartsWith("inner", StringComparison.Ordinal) || s.StartsWith("outer", StringComparison.Ordinal)));
        Assert.True(outer.isDone);
    }

    [Fact]
    public void FinishedRoutinesLeaveTheirOwner()
    {
        var host = new HeadlessHost();
        var r = Make(host);
        var forever = r.StartRoutine(r.Forever());
        for (var i = 0; i < 50; i++)
        {
            r.StartRoutine(r.Frames());
            host.Step();
        }
        host.StepFrames(3);
        Assert.Equal(new[] { forever }, r.routines);
        forever.Stop();
        host.Step();
        Assert.Empty(r.routines!);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("disable component keeps running")]
    public void RoutinesStopWithTheirObject(string how)
    {
        var host = new HeadlessHost();
        var r = Make(host);
        var routine = r.StartRoutine(r.Forever());
        host.Step();
        switch (how)
        {
            case "deactivate": r.sceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(r.sceneObject); break;
            case "stop": r.StopRoutine(routine); break;
            case "stop all": r.StopAllRoutines(); break;
            default: r.enabled = false; break;
        }
        var ticks = r.log.Count(s => s.StartsWith("tick", StringComparison.Ordinal));
        host.StepFrames(2);
        var after = r.log.Count(s => s.StartsWith("tick", StringComparison.Ordinal));
        if (how.StartsWith("disable", StringComparison.Ordinal))
        {
            Assert.Equal(ticks + 2, after);
        }
        else
        {
            Assert.Equal(ticks, after);
            Assert.True(routine.isDone);
        }
        if (how == "deactivate")
        {
            // reactivating does not bring it back
            r.sceneObject.SetActive(true);
            host.Step();
            Assert.Equal(ticks, r.log.Count(s => s.StartsWith("tick", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnds()
    {
        var host = new HeadlessHost();
        var r = Make(host);
        using var log = Log.Capture();
        var routine = r.StartRoutine(r.Throws());
        host.StepFrames(2);
        Assert.True(routine.isDone);
        Assert.Contains(log.Errors, l => l.message.Contains("routine boom"));
        Assert.Contains("Update3", r.log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefused()
    {
        var host = new HeadlessHost();
        var r = Make(host);
        r.sceneObject.SetActive(false);
        using var log = Log.Capture();
        var routine = r.StartRoutine(r.Forever());
        Assert.True(routine.isDone);
        Assert.Empty(r.log);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void EachInvokeRequestIsItsOwnCallAndCancelOrDestroyDropsThem()
    {
        var host = new HeadlessHost();
        var r = Make(host);
        r.Invoke(nameof(Runner.Fire), 0.1f);
        r.Invoke(nameof(Runner.Fire), 0.1f);
        host.Step();
        r.Invoke(nameof(Runner.Fire), 0.1f);
        Assert.True(r.IsInvoking(nameof(Runner.Fire)));
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "fire4", "fire4", "fire5" }, r.log.Where(s => s.StartsWith("fire", StringComparison.Ordinal)));
        Assert.False(r.IsInvoking());

        r.log.Clear();
        r.Invoke(nameof(Runner.Fire), 0.1f);
        r.CancelInvoke(nameof(Runner.Fire));
        r.Invoke(nameof(Runner.Fire), 0.1f);
        EngineObject.Destroy(r);
        host.StepSeconds(0.5f);
        Assert.DoesNotContain(r.log, s => s.StartsWith("fire", StringComparison.Ordinal));

        using var log = Log.Capture();
        var other = new SceneObject("o").AddComponent<Runner>();
        other.Invoke("NoSuchMethod", 0f);
        Assert.Contains(log.Errors, l => l.message.Contains("\"NoSuchMethod\""));
    }

    [Fact]
    public void AFinishedInvokeLeavesNothingBehindForTheNextCallerOfTheSameMethod()
    {
        var host = new HeadlessHost();
        var first = Make(host);
        var second = new SceneObject("second").AddComponent<Runner>();
        first.Invoke(nameof(Runner.Fire), 0f);
        host.Step();
        first.log.Clear();

        second.Invoke(nameof(Runner.Fire), 0.1f);
        first.Invoke(nameof(Runner.Fire), 0.1f);
        first.CancelInvoke(nameof(Runner.Fire));
        host.StepSeconds(0.5f);
        Assert.Single(second.log, s => s.StartsWith("fire", StringComparison.Ordinal));
        Assert.DoesNotContain(first.log, s => s.StartsWith("fire", StringComparison.Ordinal));
        Assert.False(second.IsInvoking() || first.IsInvoking());
    }
}
