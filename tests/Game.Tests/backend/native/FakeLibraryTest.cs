using Engine;
using Fennick.TestFixtures.Backend;
using Varnex.Callbacks;

namespace Game.Tests.Backend.Library;

/// <summary>
/// Each test gets a fresh fake library, an empty registry and a log capture; afterwards every text the library
/// returned must have been freed exactly once, and the fake must have seen no misuse.
/// </summary>
public abstract class FakeLibraryTest : IDisposable
{
    protected readonly FakeVarnex Fake;
    protected readonly LogCapture LogLines;

    protected FakeLibraryTest()
    {
        // Finalizers of an earlier test's objects must not land in this test's fake.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Registry.Reset();
        Instances.Reset();
        Fake = new FakeVarnex();
        LogLines = Log.Capture();
    }

    private readonly List<Varnex.Manager<Fennick.VarnexData.PlayerDocument>> m_managers = new();

    protected void Pump() => Varnex.Native.Varnex_Manager_OnUpdate(0f);

    /// <summary>A manager without listener, released when the test ends.</summary>
    protected Varnex.Manager<Fennick.VarnexData.PlayerDocument> NewManager()
    {
        var manager = new Varnex.Manager<Fennick.VarnexData.PlayerDocument>(null);
        m_managers.Add(manager);
        return manager;
    }

    protected IEnumerable<LogLine> BackendErrors => LogLines.Lines.Where(l => l.channel == 4 && l.level == LogLevel.Error);

    public virtual void Dispose()
    {
        m_managers.ForEach(m => m.Release());
        try
        {
            Assert.Equal(0, Fake.OutstandingTexts);
            Assert.Equal(0, Fake.ForeignFrees);
            Assert.Empty(Fake.Faults);
        }
        finally
        {
            LogLines.Dispose();
            Fake.Dispose();
            Registry.Reset();
            Instances.Reset();
        }
    }
}
