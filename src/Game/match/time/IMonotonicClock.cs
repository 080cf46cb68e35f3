namespace Fennick;

/// <summary>A monotonic stopwatch with elapsed seconds; tests hand <see cref="GameTime"/> one they step themselves.</summary>
public interface IMonotonicClock
{
    double elapsedSeconds { get; }

    /// <summary>Starts again from 0, running.</summary>
    void Restart();
}
