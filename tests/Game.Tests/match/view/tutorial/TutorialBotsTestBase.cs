using Engine;
using Game.Tests.Data;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>A fresh headless frame loop on a small screen, with the backend clock standing at <see cref="Start"/>.</summary>
public abstract class TutorialBotsTestBase : IDisposable
{
    protected const long Start = 1_800_000_000_000;
    protected readonly HeadlessHost m_Host = new();
    private protected readonly FixedClock m_Clock;

    protected TutorialBotsTestBase()
    {
        m_Host.Reset();
        Screen.SetSize(640, 360);
        m_Clock = FixedClock.Install(Start);
    }

    public void Dispose()
    {
        m_Host.Reset();
        Fennick.Utils.Time.ClearClockSourceForTests();
        GC.SuppressFinalize(this);
    }
}
