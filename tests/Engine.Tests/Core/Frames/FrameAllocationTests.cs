/*
 * Guards two frame-loop properties: steady frames allocate no managed memory on the calling
 * thread, and delayed destroys take effect only when due.
 */
using Engine;

namespace Engine.Tests.Core.Frames;

/// <summary>A steady frame must not feed the garbage collector (the benchmark measures it; this keeps it from coming back).</summary>
public class FrameAllocationTests
{
    private sealed class Ticker : SceneComponent
    {
        public int ticks;

        protected override void Update() => ticks++;

        protected override void LateUpdate() => ticks++;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void SteadyFramesAllocateNothing(int components)
    {
        var host = new HeadlessHost();
        var tickers = new List<Ticker>();
        for (var i = 0; i < components; i++) tickers.Add(new SceneObject($"t{i}").AddComponent<Ticker>());
        // Gives the event a subscriber, so that raising it is part of what is measured.
        EngineHost.postLateUpdate += NoOp;
        try
        {
            // Warm-up frames keep first-frame work, such as Start and JIT compilation, out of the
            // measured window.
            host.StepFrames(3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(20);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // Update and LateUpdate each count once per frame, over 3 warm-up and 20 measured
            // frames.
            Assert.All(tickers, t => Assert.Equal(2 * 23, t.ticks));
        }
        finally
        {
            EngineHost.postLateUpdate -= NoOp;
        }
    }

    [Fact]
    public void DestroysDueLaterStayQueuedInOrderAndDueOnesGoTogether()
    {
        var host = new HeadlessHost(0.1f);
        var objects = Enumerable.Range(0, 6).Select(i => new SceneObject($"o{i}")).ToArray();
        // Even objects are due at once, odd ones after 0.25; at 0.1 per frame the first step
        // removes the even ones and three more reach the rest.
        for (var i = 0; i < objects.Length; i++) EngineObject.Destroy(objects[i], i % 2 == 0 ? 0f : 0.25f);
        host.Step();
        Assert.Equal(new[] { false, true, false, true, false, true }, objects.Select(o => (bool)o));
        host.StepFrames(3);
        Assert.All(objects, o => Assert.True(o == null));
    }

    private static void NoOp()
    {
    }
}
