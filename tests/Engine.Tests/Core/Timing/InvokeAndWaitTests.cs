using System.Collections;
using Engine;

namespace Engine.Tests.Core.Timing;

public class InvokeAndWaitTests
{
    private sealed class Caller : SceneComponent
    {
        public readonly List<float> calls = new();

        private void Fire() => calls.Add(Time.time);
    }

    private sealed class Waiter : SceneComponent
    {
        public bool scaledDone;
        public bool realDone;

        public IEnumerator Scaled()
        {
            yield return new WaitSeconds(1f);
            scaledDone = true;
        }

        public IEnumerator Real()
        {
            yield return new WaitRealSeconds(1f);
            realDone = true;
        }
    }

    [Fact]
    public void InvokeRequestedAtZeroAndOneWithTwoSecondDelayFiresAtTwoAndThree()
    {
        var host = new HeadlessHost();
        var c = new SceneObject("c").AddComponent<Caller>();
        c.Invoke("Fire", 2f);
        host.StepSeconds(1f);
        Assert.Equal(1f, Time.time, 3);
        c.Invoke("Fire", 2f);
        host.StepSeconds(3f);
        Assert.Equal(2, c.calls.Count);
        Assert.Equal(2f, c.calls[0], 3);
        Assert.Equal(3f, c.calls[1], 3);
    }

    [Fact]
    public void RequestsOfTheSameMethodInOneFrameAreEachCalled()
    {
        var host = new HeadlessHost();
        var c = new SceneObject("c").AddComponent<Caller>();
        c.Invoke("Fire", 1f);
        c.Invoke("Fire", 1f);
        host.StepSeconds(0.5f);
        c.Invoke("Fire", 1f);
        host.StepSeconds(2f);
        Assert.Equal(new[] { 1f, 1f, 1.5f }, c.calls.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void TimeScaleZeroHoldsWaitSecondsButNotWaitRealSeconds()
    {
        var host = new HeadlessHost();
        var w = new SceneObject("w").AddComponent<Waiter>();
        Time.timeScale = 0f;
        w.StartRoutine(w.Scaled());
        w.StartRoutine(w.Real());
        host.StepSeconds(5f);
        Assert.True(w.realDone);
        Assert.False(w.scaledDone);
        Assert.Equal(0f, Time.time);
        Time.timeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.True(w.scaledDone);
    }
}
