using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The repository's helmet upgrade window standing open with both options delivering: every frame the clock moves on
/// a frame's time, both countdowns change, and each row rechecks its finish price and timer text.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ItemUpgradeWindowBenchmark
{
    private readonly FrameClock m_Clock = new();
    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Fennick.Utils.Time.SetClockSource(m_Clock);
        ContentTypeRegistry.AddAssembly(typeof(ItemUpgradeWindow).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-upgrades") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        var saves = assets.Find<OwnedItemUpgrade>("HelmetUpgrades")!.Get("usa_helmet_01")![0];
        // long deliveries, so the benchmark never sees one end
        saves[0].upgradeLevel = 1;
        saves[0].delivery = m_Clock.now + 3_000_000_000;
        saves[1].upgradeLevel = 1;
        saves[1].delivery = m_Clock.now + 2_000_000_000;
        var handle = ContentKeys.InstantiateAsync("Menu/Upgrades/ItemUpgradeWindow");
        for (int i = 0; i < 20 && !handle.IsDone; i++)
            m_Host.Step();
        assets.Find<StringEvent>("OpenedItemName")!.value = "usa_helmet_01";
        assets.Find<BoolEvent>("HelmetUpgradeWindowShown")!.value = true;
        // warm-up: a few seconds of frames, so every text and price has been written once
        for (int i = 0; i < 120; i++)
            Frame();
        Console.WriteLine($"// option a left: {assets.Find<LongEvent>("HelmetOptionALeft")!.value} ms, premium {assets.Find<LongEvent>("HelmetPremiumCost")!.value}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ContentSystem.Shutdown();
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
    }

    /// <summary>One frame of the standing window, 1/30 s later than the one before.</summary>
    [Benchmark]
    public void StandingFrameTwoTimers() => Frame();

    private void Frame()
    {
        m_Clock.now += 33;
        m_Host.Step();
    }
}
