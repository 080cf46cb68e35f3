using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.Utils;

namespace Benchmarks.Match;

/// <summary>
/// A tutorial frame with 6 bots: four shown, a killed one waiting to disappear and its replacement waiting to appear
/// (both spawner queues looked at every frame), and the binoculars held on a bot whose mark keeps filling (the
/// spotting search over every record). After warm-up a frame allocates nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class TutorialFrameBenchmark
{
    private sealed class StillClock : IClockSource
    {
        public ulong now = 1_800_000_000_000;

        public ulong GetCurrentTimeStampInMillis(bool force) => now;
    }

    private HeadlessHost m_Host = null!;
    private TutorialBotsBuilder m_Bots = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var clock = new StillClock();
        Fennick.Utils.Time.SetClockSource(clock);
        m_Bots = TutorialBotsBuilder.Build(6, new (int, int, int[]?)[] { (100, 4, null) }, markDelay: 0f, markingDuration: 1e9f);
        clock.now += 1000;
        m_Host.Step();
        var shown = m_Bots.Shown();
        m_Bots.killed.value = m_Bots.bots[shown[0]].id;
        m_Bots.inBinoculars.value = true;
        m_Bots.LookAt(shown[1]);
        for (int i = 0; i < 300; i++)
            Frame();
        Console.WriteLine($"// {m_Bots.spawner.spawnedEnemies.Count} bots shown, queues {m_Bots.spawner.pendingDespawns}/{m_Bots.spawner.pendingSpawns}, "
            + $"marking {m_Bots.spotting.currentCompetitor?.m_Id} at {m_Bots.spotting.elapsedTime}");
        if (m_Bots.spawner.pendingDespawns != 1 || m_Bots.spawner.pendingSpawns != 1 || m_Bots.spotting.currentCompetitor == null)
            throw new InvalidOperationException("the queues or the spotting are not as the frame needs them");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Reset();
        Fennick.Utils.Time.ClearClockSourceForTests();
    }

    [Benchmark]
    public void Frame() => m_Host.Step();
}
