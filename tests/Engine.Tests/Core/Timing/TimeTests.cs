using Engine;

namespace Engine.Tests.Core.Timing;

public class TimeTests
{
    [Fact]
    public void ClockAdvancesPerFrameAndScaleOnlyAffectsScaledTime()
    {
        var host = new HeadlessHost(0.1f);
        Assert.Equal(0, Time.frameCount);
        host.StepFrames(10);
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(1f, Time.time, 4);
        Time.timeScale = 0.5f;
        host.Step();
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1.05f, Time.time, 4);
        Assert.Equal(1.1f, Time.unscaledTime, 4);
        Assert.Equal(1.1f, Time.realtimeSinceStartup, 4);

        using var log = Log.Capture();
        Time.timeScale = -1f;
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void LongStallIsCappedForScaledTime()
    {
        var host = new HeadlessHost();
        host.Step(5f);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime);
        Assert.Equal(5f, Time.unscaledDeltaTime);
    }
}
