using Fennick;

namespace Game.Tests.Match.Clock;

/// <summary>A stopwatch the test moves by hand.</summary>
internal sealed class SteppedClock : IMonotonicClock
{
    public double elapsedSeconds { get; set; }

    public int restarts { get; private set; }

    public void Restart()
    {
        elapsedSeconds = 0;
        restarts++;
    }
}
