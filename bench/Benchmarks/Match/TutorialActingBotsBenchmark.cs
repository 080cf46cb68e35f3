using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.Utils;

namespace Benchmarks.Match;

/// <summary>
/// A tutorial frame with 6 shown bots that act: each turns to a target (the player or another bot), fires with
/// sound, muzzle flash and shoot animation every 0.2–0.6 s, hits a marked bot with a pooled hit effect, and glints;
/// the binoculars and the crosshair are held on a bot (the spotting and the crosshair search over every record). Shots
/// do no damage, so the same 6 keep acting. After warm-up a frame allocates nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class TutorialActingBotsBenchmark
{
    private sealed class StillClock : IClockSource
    {
        public ulong now = 1_800_000_000_000;

        public ulong GetCurrentTimeStampInMillis(bool force) => now;
    }

    private HeadlessHost m_Host = null!;
    private TutorialBotsBuilder m_Bots = null!;
    private SOEvents.BoolEvent m_InSight = null!;
    private int m_Shots;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var clock = new StillClock();
        Fennick.Utils.Time.SetClockSource(clock);
        var actions = new TutorialBotsBuilder.BotActions { minDelay = 0.2f, maxDelay = 0.6f, chanceToTargetPlayer = 0.5f, damage = 0 };
        m_Bots = TutorialBotsBuilder.Build(6, new (int, int, int[]?)[] { (100, 6, null) }, markDelay: 0f, markingDuration: 1e9f,
            withCharacters: true, actions: actions);
        clock.now += 1000;
        m_Host.StepFrames(2);
        m_InSight = ConfigAsset.Create<SOEvents.BoolEvent>();
        var crosshair = m_Bots.camera.sceneObject.AddComponent<Fennick.Tutorial.CompetitorInSight>();
        HudBuilder.Wire(crosshair, "m_CompetitorController", m_Bots.competitors);
        HudBuilder.Wire(crosshair, "m_CompetitorInSight", m_InSight);
        HudBuilder.Wire(crosshair, "m_Camera", m_Bots.camera);
        m_Bots.playerShot.Register(() => m_Shots++);
        m_Bots.inBinoculars.value = true;
        m_Bots.LookAt(m_Bots.Shown()[1]);
        for (int i = 0; i < 600; i++)
            Frame();
        Console.WriteLine($"// {m_Bots.spawner.spawnedEnemies.Count} bots shown, {m_Shots} shots at the player in warm-up, "
            + $"marking {m_Bots.spotting.currentCompetitor?.m_Id}, in sight {m_InSight.value}");
        if (m_Bots.spawner.spawnedEnemies.Count != 6 || m_Shots == 0 || m_Bots.spotting.currentCompetitor == null || !m_InSight.value)
            throw new InvalidOperationException("the bots are not all acting as the frame needs them");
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
