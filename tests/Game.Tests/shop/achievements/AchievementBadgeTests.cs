/*
 * Runs the achievements' menu badge and the bool-to-count tracker against data assets made in
 * memory. A badge test stores claimed levels and tracked counts, lets Badge() wire and activate
 * the component, then reads the lit state from m_Badge. Later writes to m_Tracking must reach the
 * active badge through its notifications, with no second setup. The tracker test goes the other
 * way: it writes a bool channel and reads the count back from m_Tracking.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Achievements;

/// <summary>The achievements' menu badge and the bool-to-count tracker over small editor containers.</summary>
public sealed class AchievementBadgeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The order matters: index 0 holds the tracked event and index 1 the target count, and
    /// Achievement() fills its value lists by the same positions.
    /// </summary>
    private readonly EnumType m_Keys = DataAssets.Enum("AchievementKeys", "Tracker", "TrackerCount");
    private readonly AchievementTrackingData m_Tracking = ConfigAsset.Create<AchievementTrackingData>();
    private readonly AchievementsClaimedData m_Claimed = ConfigAsset.Create<AchievementsClaimedData>();
    private readonly BoolEvent m_Badge = ConfigAsset.Create<BoolEvent>();

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the host is
    /// reset between cases.
    /// </summary>
    public void Dispose() => m_Host.Reset();

    private EnumValue Key(int index) => new(m_Keys, index);

    /// <summary>
    /// Builds two objects that share one id. Base holds the event number at index 0; Levels holds
    /// one entry per target, with null at index 0 and the target at index 1. Targets 10, 50, 100
    /// thus give three levels.
    /// </summary>
    private (MetaObject Base, MetaObject Levels) Achievement(string id, EAchievementEvent tracker, params int[] targets)
    {
        var levels = ConfigAsset.Create<MetaContainer>();
        levels.m_Data = targets.Select(t => (BaseMetaData?)DataAssets.Linked(new EnumLinkedData(m_Keys, null, DataAssets.Int(t)))).ToArray();
        return (DataAssets.Meta(id, DataAssets.Linked(new EnumLinkedData(m_Keys, DataAssets.Int((int)tracker)))), DataAssets.Meta(id, levels));
    }

    private AchievementNotification Badge(params (MetaObject Base, MetaObject Levels)[] achievements)
    {
        var holder = new SceneObject("Badge");
        // The holder is inactive while the component is added and wired, so activation finds the
        // fields filled.
        holder.SetActive(false);
        var badge = holder.AddComponent<AchievementNotification>().Set("m_TrackingData", m_Tracking).Set("m_ClaimData", m_Claimed)
            .Set("m_BaseData", DataAssets.Metas(achievements.Select(a => a.Base).ToArray()))
            .Set("m_LevelsData", DataAssets.Metas(achievements.Select(a => a.Levels).ToArray()))
            .Set("m_Tracker", Key(0)).Set("m_TrackerCount", Key(1)).Set("m_AchievementsAvailable", m_Badge);
        holder.SetActive(true);
        m_Host.Step();
        return badge;
    }

    // claimed levels and tracked count of one achievement with targets 10, 50, 100
    [Theory]
    [InlineData(0, 9, false)]
    [InlineData(0, 10, true)]
    [InlineData(1, 30, false)]
    [InlineData(1, 50, true)]
    [InlineData(3, 500, false)]
    [InlineData(7, 500, false)]
    public void TheBadgeLightsOnlyWhenTheNextLevelIsReached(int claimed, long tracked, bool lit)
    {
        m_Claimed.Append(7, claimed);
        // The count is compared with the target of the next unclaimed level: with one claim, 30 is
        // past 10 but short of 50, so the badge stays dark. Three claims use up the levels, and
        // seven go beyond them.
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, tracked);
        Badge(Achievement("7", EAchievementEvent.OnEnemyInjured, 10, 50, 100), Achievement("8", EAchievementEvent.OnLevelUp, 1));

        Assert.Equal(lit, m_Badge.value);
    }

    [Fact]
    public void AChangeOfOneEventRechecksItsAchievementsAndKeepsTheOthers()
    {
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 1);
        Badge(Achievement("7", EAchievementEvent.OnEnemyInjured, 10), Achievement("8", EAchievementEvent.OnLevelUp, 1));
        Assert.True(m_Badge.value);

        // 3 of 10 lights nothing for achievement 7, so the badge stays lit by achievement 8 alone.
        m_Tracking.Set(EAchievementEvent.OnEnemyInjured, 3);
        Assert.True(m_Badge.value);
        m_Claimed.Append(8, 1);
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 1);
        Assert.False(m_Badge.value);
        // Append adds to the stored count where Set replaces it: 3 + 7 reaches the target of 10.
        m_Tracking.Append(EAchievementEvent.OnEnemyInjured, 7);
        Assert.True(m_Badge.value);
    }

    [Fact]
    public void AnAchievementWithoutAnIntegerIdIsLoggedAndLeftOut()
    {
        using var log = Log.Capture();
        // 5 is well past the target of 1, so a dark badge can come only from the rejected id.
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 5);

        Badge(Achievement("level", EAchievementEvent.OnLevelUp, 1));

        Assert.False(m_Badge.value);
        Assert.Contains(log.Errors, l => l.message.Contains("'level'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheTrackerSetMirrorsItsChannelIntoTheCount(bool set, long count)
    {
        var channel = ConfigAsset.Create<BoolEvent>();
        // Starting from the opposite value makes the later assignment a real change.
        channel.value = !set;
        // 9 differs from both expected counts, so the assertion proves that the old count was
        // overwritten.
        m_Tracking.Set(EAchievementEvent.OnSquadJoinFirstTime, 9);
        var changed = new List<EAchievementEvent>();
        m_Tracking.Register(changed.Add);
        var holder = new SceneObject("Tracker");
        holder.SetActive(false);
        holder.AddComponent<AchievementTrackerSet>().Set("m_Set", channel).Set("m_TrackingData", m_Tracking).Set("m_TrackerEnum", Key(0))
            .Set("m_Achievement", DataAssets.Linked(new EnumLinkedData(m_Keys, DataAssets.Int((int)EAchievementEvent.OnSquadJoinFirstTime))));
        holder.SetActive(true);

        channel.value = set;

        Assert.Equal(count, m_Tracking.Read(EAchievementEvent.OnSquadJoinFirstTime));
        Assert.Equal(EAchievementEvent.OnSquadJoinFirstTime, changed.Last());
    }
}
