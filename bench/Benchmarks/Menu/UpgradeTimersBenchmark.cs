/*
 * Measures a frame in which nine ItemUpgradeTimers components have deliveries to watch but none to
 * finish. Setup writes delivery ends into the loaded upgrade assets, then adds the timers to an
 * inactive holder, fills their private fields and activates it. Warm-up and benchmark both go
 * through Frame, which moves the shared clock and steps the host. The ends must lie further ahead
 * than the clock travels in a run, or the frames would no longer be idle ones.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The menu's delivery timers as the shell wires them (six weapon slots, helmets, armour, binoculars) over the
/// repository's upgrade state with 20 running deliveries across the four item kinds: every frame each timer walks its
/// dictionary of ends and finds none due.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class UpgradeTimersBenchmark
{
    /// <summary>
    /// Used as prefixes of the item container names: USA with the kind Helmets looks up USAHelmets.
    /// </summary>
    private static readonly string[] s_Nations = ["USA", "USSR", "Germany", "Britain"];

    private readonly FrameClock m_Clock = new();
    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Fennick.Utils.Time.SetClockSource(m_Clock);
        ContentTypeRegistry.AddAssembly(typeof(ItemUpgradeTimers).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-timers") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        // long deliveries, so none ends while the benchmark runs: 8 weapons, 4 of each other kind
        int running = 0;
        Deliver(assets.Find<OwnedItemUpgrade>("WeaponUpgrades")!, 8, slots: 6, ref running);
        Deliver(assets.Find<OwnedItemUpgrade>("HelmetUpgrades")!, 4, slots: 1, ref running);
        Deliver(assets.Find<OwnedItemUpgrade>("ArmorUpgrades")!, 4, slots: 1, ref running);
        Deliver(assets.Find<OwnedItemUpgrade>("BinocularUpgrades")!, 4, slots: 1, ref running);

        var holder = new SceneObject("UpgradeDeliveries");
        holder.SetActive(false);
        var received = assets.Find<BoolEvent>("ReceivedPlayerData")!;
        // The slot number picks both the upgrade type and the dictionary, so slot 3 is wired to
        // WeaponUpgradeEndTimestamps3.
        for (int slot = 0; slot < 6; slot++)
            Timers(holder, assets, "Weapons", "WeaponUpgrades", slot, $"WeaponUpgradeEndTimestamps{slot}", received);
        Timers(holder, assets, "Helmets", "HelmetUpgrades", 0, "HelmetUpgradeEndTimestamps", received);
        Timers(holder, assets, "Armor", "ArmorUpgrades", 0, "ArmorUpgradeEndTimestamps", received);
        Timers(holder, assets, "Binoculars", "BinocularUpgrades", 0, "BinocularsUpgradeEndTimestamps", received);
        holder.SetActive(true);
        for (int i = 0; i < 60; i++)
            Frame();
        // Sums the nine end dictionaries so that the printed line can be compared with the
        // deliveries started; a difference is only printed and does not stop the benchmark.
        int entries = 0;
        foreach (var name in new[] { "HelmetUpgradeEndTimestamps", "ArmorUpgradeEndTimestamps", "BinocularsUpgradeEndTimestamps" }.Concat(Enumerable.Range(0, 6).Select(s => $"WeaponUpgradeEndTimestamps{s}")))
            entries += assets.Find<StringLongDictionary>(name)!.dictionary.Count;
        Console.WriteLine($"// running deliveries {running}, watched ends {entries}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ContentSystem.Shutdown();
        // Without this the static time source would keep pointing at this instance's clock after
        // the run.
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
    }

    /// <summary>One frame of the nine timers, 1/30 s later than the one before.</summary>
    [Benchmark]
    public void FrameWithTwentyRunningDeliveries() => Frame();

    private void Frame()
    {
        // The clock moves before the step, so the frame already sees the new time. At 33 ms a
        // frame, an end 3,000,000,000 ms ahead is about 90 million frames away.
        m_Clock.now += 33;
        m_Host.Step();
    }

    /// <summary>
    /// Starts up to items deliveries, fewer if upgrades holds fewer, and adds their number to
    /// running. Item i takes slot i % slots and option i % 2: with six slots, item 7 lands in slot
    /// 1, option 1, while a single slot keeps them all in slot 0. The slots argument must be at
    /// least 1, as the modulo throws on zero. Adding i sets the ends 1 ms apart.
    /// </summary>
    private void Deliver(OwnedItemUpgrade upgrades, int items, int slots, ref int running)
    {
        for (int i = 0; i < items && i < upgrades.count; i++)
        {
            var entry = upgrades[i];
            var option = entry[i % slots][i % 2];
            option.upgradeLevel = 1;
            option.delivery = m_Clock.now + 3_000_000_000L + i;
            running++;
        }
    }

    private static void Timers(SceneObject holder, AssetDatabase assets, string kind, string upgrades, int slot, string ends, BoolEvent received)
    {
        var timers = holder.AddComponent<ItemUpgradeTimers>();
        Set(timers, "m_NationItems", s_Nations.Select(n => assets.Find<MetaObjectContainer>(n + kind)).ToArray());
        Set(timers, "m_Upgrades", assets.Find<OwnedItemUpgrade>(upgrades));
        Set(timers, "m_UpgradeType", (EWeaponUpgradeType)slot);
        Set(timers, "m_UpgradeEndTimestamps", assets.Find<StringLongDictionary>(ends));
        Set(timers, "m_UpgradeFinishedItem", assets.Find<MetaObjectEvent>("UpgradeFinishedItem"));
        Set(timers, "m_SceneSwitchInProgress", assets.Find<BoolEvent>("LoadingScene"));
        Set(timers, "m_PlayerDataReceived", received);
    }

    // the fields are the editor's; the benchmark wires them as the content loader would
    private static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
