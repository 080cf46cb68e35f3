/*
 * Checks the main thread queue as driven by the engine: closures are posted statically and run
 * when a scene component with the dispatcher is stepped. The queue is static and outlives a test,
 * so it is cleared both before and after each one, and the host is reset as well.
 */
using Engine;
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class AsyncComponentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public AsyncComponentTests() => Async.ClearForTests();

    public void Dispose()
    {
        Async.ClearForTests();
        m_Host.Reset();
    }

    [Fact]
    public void ClosuresWaitUntilADispatcherRunsThenRunOncePerFrame()
    {
        var ran = new List<int>();
        Async.SendToMainThread(() => ran.Add(Engine.Time.frameCount));
        m_Host.StepFrames(2);
        // Stepping frames is not enough without a dispatcher in the scene; the closure stays
        // queued and is not lost.
        Assert.Empty(ran);

        new SceneObject("Persistent").AddComponent<Async>();
        m_Host.Step();
        Assert.Single(ran);

        Async.SendToMainThread(() => ran.Add(Engine.Time.frameCount));
        Async.SendToMainThread(() => ran.Add(Engine.Time.frameCount));
        m_Host.Step();
        Assert.Equal(3, ran.Count);
        // Closures posted together run in the same frame.
        Assert.Equal(ran[1], ran[2]);
    }

    [Fact]
    public void AClosureErrorReachesTheEngineReportAndTheRestRunNextFrame()
    {
        new SceneObject("Persistent").AddComponent<Async>();
        m_Host.Step();
        var ran = new List<int>();
        Async.SendToMainThread(() => ran.Add(Engine.Time.frameCount));
        Async.SendToMainThread(() => throw new InvalidOperationException("closure failed"));
        Async.SendToMainThread(() => ran.Add(Engine.Time.frameCount));

        using var capture = Log.Capture();
        m_Host.Step();
        // The error ends this frame's run, so the closure behind it has not run yet.
        Assert.Single(ran);
        Assert.Contains(capture.Errors, l => l.message.Contains("closure failed"));

        m_Host.Step();
        Assert.Equal(2, ran.Count);
        // The remaining closure runs exactly one frame later, and the failed one does not block
        // it.
        Assert.Equal(ran[0] + 1, ran[1]);
    }
}
