/*
 * Compares two ways for the menu badge to react to tracking changes, on the same generated data.
 * Setup builds 100 achievements as pairs of base and level objects joined by id, hands them to the
 * badge with the tracking and claim data, and activates it. For the comparison case it then swaps
 * the badge's own change handler for one that rechecks everything. The benchmark fires the
 * tracking notifications and steps one frame, so work the badge puts off until the frame is
 * counted too.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// A player document's achievement section arriving (every tracked event notified once) and the next frame, with the
/// menu badge over 100 achievements of 5 levels on all 37 events: rechecking only the changed event's achievements,
/// against rechecking all of them on each change.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class AchievementBadgeBenchmark
{
    /// <summary>
    /// True keeps the badge's own handler and false installs the full recheck. Setup runs once for
    /// each value, on a new host and badge.
    /// </summary>
    [Params(true, false)]
    public bool PerEventRecheck;

    private HeadlessHost m_Host = null!;
    private AchievementTrackingData m_Tracking = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var keys = ConfigAsset.Create<EnumType>("BadgeKeys");
        // The order matters: index 0 is the tracker and index 1 the count, both in the EnumValues
        // given to the badge and in the argument order of Linked.
        keys.m_EnumValues = new[] { "Tracker", "TrackerCount" };
        var bases = new MetaObject[100];
        var levels = new MetaObject[100];
        for (int i = 0; i < 100; i++)
        {
            // Achievements share events by remainder. With 37 events, achievements 0, 37 and 74
            // all follow event 0; events 0 to 25 get three achievements and events 26 to 36 get
            // two.
            bases[i] = Meta(i, Linked(keys, Int(i % (int)EAchievementEvent.Count), null));
            var list = ConfigAsset.Create<MetaContainer>();
            // Five levels with counts 1000 to 5000. The tracked values set below are ten times the
            // event number, at most 360, so none reaches even the first level and the badge's
            // answer stays the same throughout.
            list.m_Data = Enumerable.Range(1, 5).Select(k => (BaseMetaData?)Linked(keys, null, Int(k * 1000))).ToArray();
            levels[i] = Meta(i, list);
        }
        m_Tracking = ConfigAsset.Create<AchievementTrackingData>();
        m_Tracking.Initialize(Enumerable.Range(0, (int)EAchievementEvent.Count).ToDictionary(e => (EAchievementEvent)e, e => (long)e * 10));
        var claimed = ConfigAsset.Create<AchievementsClaimedData>();
        claimed.Initialize(new Dictionary<int, int>());
        var holder = new SceneObject("Badge");
        // Inactive until all its fields are set, so the badge does not start without its data.
        holder.SetActive(false);
        var badge = holder.AddComponent<AchievementNotification>();
        Set(badge, "m_TrackingData", m_Tracking);
        Set(badge, "m_ClaimData", claimed);
        Set(badge, "m_BaseData", Container(bases));
        Set(badge, "m_LevelsData", Container(levels));
        Set(badge, "m_Tracker", new EnumValue(keys, 0));
        Set(badge, "m_TrackerCount", new EnumValue(keys, 1));
        Set(badge, "m_AchievementsAvailable", ConfigAsset.Create<BoolEvent>());
        holder.SetActive(true);
        m_Host.Step();
        // The swap comes after activation and one frame, when the badge has its handler
        // registered. Unregister needs that very delegate, so it is read out of the badge's
        // private field.
        if (!PerEventRecheck)
        {
            // the earlier rule: every change walks every achievement and level
            var own = (AchievementTrackingData.AchievementChangeDelegate)typeof(AchievementNotification)
                .GetField("m_OnChange", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(badge)!;
            m_Tracking.Unregister(own);
            // Ignores which event changed, so a document that notifies 37 events causes 37 full
            // rechecks.
            m_Tracking.Register(_ => badge.RecheckAchievements());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void DocumentThenFrame()
    {
        m_Tracking.Invoke();
        m_Host.Step();
    }

    private static IntValue Int(int v)
    {
        var value = new IntValue();
        value.value = v;
        return value;
    }

    /// <summary>
    /// Bases fill only the tracker and levels only the count; the other slot stays null.
    /// </summary>
    private static EnumLinkedContainer Linked(EnumType keys, Value? tracker, Value? count)
    {
        var container = ConfigAsset.Create<EnumLinkedContainer>();
        container.m_Data = new[] { new EnumLinkedData(keys, tracker, count) };
        return container;
    }

    private static MetaObject Meta(int id, BaseMetaData data)
    {
        var meta = ConfigAsset.Create<MetaObject>(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        meta.m_Data = data;
        return meta;
    }

    private static MetaObjectContainer Container(MetaObject[] items)
    {
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.Initialize(items);
        return container;
    }

    /// <summary>
    /// Finds only non-public fields that the target's own type declares. A renamed field, or a
    /// private one of a base class, gives null and throws here during set-up.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);
}
