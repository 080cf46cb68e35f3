using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.TestFixtures.Match;
using Fennick.Utils;

namespace Benchmarks.Match;

/// <summary>
/// Tutorial frames with 6 bots. <see cref="Frame"/>: four shown, a killed one waiting to disappear and its replacement
/// waiting to appear (both spawner queues looked at every frame), and the binoculars held on a bot whose mark keeps
/// filling (the spotting search over every record). <see cref="ActingBotsFrame"/>: all 6 shown and acting, each turning
/// to a target (the player or another bot) and firing with sound, muzzle flash and shoot animation every 0.2–0.6 s,
/// hitting a marked bot with a pooled hit effect, and glinting, while the binoculars and the crosshair search are held
/// on a bot; shots do no damage, so the same 6 keep acting. After warm-up neither allocates.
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
    private int m_Shots;

    private StillClock Start()
    {
        m_Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var clock = new StillClock();
        Fennick.Utils.Time.SetClockSource(clock);
        return clock;
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        var clock = Start();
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

    [GlobalSetup(Target = nameof(ActingBotsFrame))]
    public void SetupActingBots()
    {
        var clock = Start();
        var actions = new TutorialBotsBuilder.BotActions { minDelay = 0.2f, maxDelay = 0.6f, chanceToTargetPlayer = 0.5f, damage = 0 };
        m_Bots = TutorialBotsBuilder.Build(6, new (int, int, int[]?)[] { (100, 6, null) }, markDelay: 0f, markingDuration: 1e9f,
            withCharacters: true, actions: actions);
        clock.now += 1000;
        m_Host.StepFrames(2);
        var inSight = ConfigAsset.Create<SOEvents.BoolEvent>();
        var crosshair = m_Bots.camera.sceneObject.AddComponent<Fennick.Tutorial.CompetitorInSight>();
        HudBuilder.Wire(crosshair, "m_CompetitorController", m_Bots.competitors);
        HudBuilder.Wire(crosshair, "m_CompetitorInSight", inSight);
        HudBuilder.Wire(crosshair, "m_Camera", m_Bots.camera);
        m_Bots.playerShot.Register(() => m_Shots++);
        m_Bots.inBinoculars.value = true;
        m_Bots.LookAt(m_Bots.Shown()[1]);
        for (int i = 0; i < 600; i++)
            ActingBotsFrame();
        Console.WriteLine($"// {m_Bots.spawner.spawnedEnemies.Count} bots shown, {m_Shots} shots at the player in warm-up, "
            + $"marking {m_Bots.spotting.currentCompetitor?.m_Id}, in sight {inSight.value}");
        if (m_Bots.spawner.spawnedEnemies.Count != 6 || m_Shots == 0 || m_Bots.spotting.currentCompetitor == null || !inSight.value)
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

    [Benchmark]
    public void ActingBotsFrame() => m_Host.Step();
}
