namespace Engine;

/// <summary>Something a routine can yield and wait on until <see cref="keepWaiting"/> turns false (checked once per frame).</summary>
public interface IRoutineWait
{
    bool keepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled time (a time scale of 0 holds it); the wait starts when yielded, so one instance may be reused.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Resumes after every LateUpdate of the frame.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}

/// <summary>Resumes in the first frame where the predicate is true.</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> m_predicate;

    public WaitUntil(Func<bool> predicate) => m_predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public bool keepWaiting => !m_predicate();
}

/// <summary>Resumes in the first frame where the predicate is false.</summary>
public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> m_predicate;

    public WaitWhile(Func<bool> predicate) => m_predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public bool keepWaiting => m_predicate();
}
