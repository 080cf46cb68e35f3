namespace Engine;

/// <summary>
/// A host for tests: every frame is the same fixed delta (default 1/30 s) and real time is the stepped clock, so runs are
/// deterministic. Creating one resets the world; data files go to a per-process temporary folder.
/// </summary>
public class HeadlessHost : EngineHost
{
    public const float DefaultDelta = 1f / 30f;

    public HeadlessHost(float fixedDelta = DefaultDelta)
    {
        if (!(fixedDelta > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fixedDelta), "the frame delta must be positive");
        }
        this.fixedDelta = fixedDelta;
        Reset();
    }

    public float fixedDelta { get; }

    public static string testDataPath => Path.Combine(Path.GetTempPath(), $"fennick-tests-{Environment.ProcessId}");

    public void Step() => Step(fixedDelta);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(fixedDelta);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / fixedDelta - 1e-4);
        StepFrames(Math.Max(0, frames));
    }

    public override void Reset()
    {
        Time.UseRealClock(null);
        Application.SetDataPath(testDataPath);
        base.Reset();
    }
}
