/*
 * Runs the main menu's delivery popup and subscription cards from the real content against a clock
 * moved by hand. Setup installs the clock, loads the content, writes save data whose end times are
 * relative to that clock, and wires two timer components to the assets looked up by name. The
 * timers publish into those shared assets, which is how their values reach the instantiated popup
 * and cards. Run then alternates between moving the clock and stepping the host, both for the
 * warm-up and for the measurement.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The idle menu with the supply-delivery popup open on a running delivery and the two subscription cards counting
/// down, over the repository's content: 600 frames at a fixed step, the timers publishing every frame and the texts
/// written only when a shown second or price changes.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class DeliveryMenuBenchmark
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so the reported time and memory are per frame and not per
    /// run.
    /// </summary>
    private const int Frames = 600;

    private readonly FrameClock m_Clock = new();
    private HeadlessHost m_Host = null!;
    /// <summary>
    /// Kept so that Cleanup can print the text, which shows whether the timer really reached the
    /// screen.
    /// </summary>
    private Text m_DeliveryTime = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // Must come before the data below, because the timers compare the end times with this
        // clock.
        Fennick.Utils.Time.SetClockSource(m_Clock);
        ContentTypeRegistry.AddAssembly(typeof(LootboxDeliveryCard).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-delivery") });
        // Content errors are returned as a list, so they are turned into an exception here;
        // otherwise the lookups below would fail with less to go on.
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        // a delivery running for hours and one waiting; both subscriptions running for days
        assets.Find<LootboxDeliveryData>("LootboxDeliveries")!.Initialize(new Dictionary<int, LootboxDeliveryRewardData>
        {
            [0] = new() { id = 2, end = m_Clock.now + 20_000_000, pend = new() },
            [1] = new() { id = 0, pend = new() },
        });
        // About 22 hours and 5.8 days ahead. The keys must match those used below to find the
        // cards' metadata.
        assets.Find<SimpleSubscriptionDictionary>("SubscriptionSaves")!.SetDictionary(new Dictionary<string, SimpleSubscription>(StringComparer.Ordinal)
        {
            ["100"] = new() { expire = (ulong)(m_Clock.now + 80_000_000), on = true },
            ["101"] = new() { expire = (ulong)(m_Clock.now + 500_000_000), on = false },
        });

        var logic = new SceneObject("Logic");
        // The timers are wired while inactive, so they first run with every asset in place.
        logic.SetActive(false);
        var timer = logic.AddComponent<LootboxDeliveryTimer>();
        Set(timer, "m_LootboxDeliveryData", assets.Find<LootboxDeliveryData>("LootboxDeliveries"));
        Set(timer, "m_LootboxDeliveryTypes", assets.Find<MetaObjectContainer>("SupplyDeliveryTypes"));
        Set(timer, "m_TimeLeft", assets.Find<LongEvent>("DeliveryTimeLeft"));
        Set(timer, "m_DeliveryProgress", assets.Find<FloatEvent>("DeliveryProgress"));
        Set(timer, "m_DeliveryClaimable", assets.Find<BoolEvent>("DeliveryClaimable"));
        Set(timer, "m_DeliveryNotification", assets.Find<BoolEvent>("DeliveryNotification"));
        Set(timer, "m_DeliveryRunning", assets.Find<BoolEvent>("DeliveryRunning"));
        Set(timer, "m_EndTimestamp", assets.Find<LongEvent>("DeliveryEndTimestamp"));
        Set(timer, "m_DeliveryTime", new EnumValue(assets.Find<EnumType>("DeliveryFields"), 0));
        var subscriptions = logic.AddComponent<SubscriptionTimer>();
        Set(subscriptions, "m_SubscriptionSaves", assets.Find<SimpleSubscriptionDictionary>("SubscriptionSaves"));
        Set(subscriptions, "m_SubscriptionTimers", assets.Find<RuntimeLongEventDictionary>("SubscriptionTimers"));
        Set(subscriptions, "m_SubscriptionTimersRunning", assets.Find<RuntimeBoolEventDictionary>("SubscriptionTimersRunning"));
        logic.SetActive(true);

        var canvas = new SceneObject("MainMenuCanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var popup = ContentKeys.LoadAssetAsync<SceneObject>("Delivery/DeliveryPopup");
        var daily = ContentKeys.LoadAssetAsync<SceneObject>("Subscriptions/DailyPassCard");
        var premium = ContentKeys.LoadAssetAsync<SceneObject>("Subscriptions/PremiumCard");
        // Gives the three loads frames to finish before their results are read.
        m_Host.StepFrames(3);
        var shown = SceneObject.Instantiate(popup.Result!, canvas.transform);
        shown.SetActive(true);
        var meta = assets.Find<MetaObjectContainer>("SpecialSubscriptions")!;
        var values = new SubscriptionCardValues();
        var fields = assets.Find<EnumType>("SubscriptionFields")!;
        // The numbers are positions in the content's SubscriptionFields, so reordering that asset
        // would make the cards read the wrong values.
        values.m_Cost = new EnumValue(fields, 1);
        values.m_Reward = new EnumValue(fields, 2);
        values.m_Duration = new EnumValue(fields, 3);
        values.m_TrialDuration = new EnumValue(fields, 4);
        foreach (var (template, key) in new[] { (daily, "100"), (premium, "101") })
        {
            var card = SceneObject.Instantiate(template.Result!, canvas.transform);
            // The new card gets a frame of its own before it is filled.
            m_Host.Step();
            values.SetDataForSingleSubscriptionItem(card.GetComponent<SpecialSubscriptionItem>()!, meta.Find(key)!, false);
        }
        m_Host.StepFrames(5);
        var running = shown.GetComponentsInChildren<LootboxDeliveryCard>(true)[0];
        // Without a running delivery no countdown would be measured, so set-up fails instead.
        if (running.state != LootboxDeliveryCard.DeliveryState.Running)
            throw new InvalidOperationException($"the first card is {running.state}");
        // Found by its path in the prefab: renaming a node on the way breaks set-up, not the
        // measurement.
        m_DeliveryTime = shown.transform.Find("Window/Cards/Card0/Body/Timer")!.sceneObject.GetComponent<Text>()!;
        // a warm run, so every text buffer has its size
        Run();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// the running delivery shows {m_DeliveryTime.text}");
        ContentSystem.Shutdown();
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleMenuFrames() => Run();

    private void Run()
    {
        for (int i = 0; i < Frames; i++)
        {
            // The clock moves before the step, so each frame sees a new time. A shown second lasts
            // about 30 frames (1000 / 33), so in most frames a countdown is published but its text
            // stays as it is.
            m_Clock.now += 33;
            m_Host.Step();
        }
    }

    // the fields are the editor's; the benchmark wires them as the content loader would
    private static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
