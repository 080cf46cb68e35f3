/*
 * Checks when AchievementCompleteAnalytics reports a reached level. The constructor builds
 * achievement 12 with targets 10 and 50, marks the player data as received, activates the
 * component and steps the host. From then on the tests drive it through the tracked count, the
 * claimed id and the received flag, and read the reports collected in m_Sent.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Achievements;

public sealed class AchievementCompleteAnalyticsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly EnumType m_Keys = DataAssets.Enum("CompleteKeys", "Tracker", "Count");
    private readonly AchievementTrackingData m_Tracking = ConfigAsset.Create<AchievementTrackingData>();
    private readonly AchievementsClaimedData m_Claimed = ConfigAsset.Create<AchievementsClaimedData>();
    private readonly EventParameters m_Analytics = ConfigAsset.Create<EventParameters>();
    private readonly StringEvent m_ClaimedId = ConfigAsset.Create<StringEvent>();
    private readonly BoolEvent m_DataReceived = ConfigAsset.Create<BoolEvent>();
    private readonly List<string> m_Sent = new();

    public AchievementCompleteAnalyticsTests()
    {
        // The text is built inside the callback, so it keeps the parameters as they stood at that
        // notification, even when the same asset is filled again later.
        m_Analytics.Register(() => m_Sent.Add($"{m_Analytics.m_Class} {m_Analytics.m_Action} {m_Analytics.m_Value}"));
        var levels = ConfigAsset.Create<MetaContainer>();
        levels.m_Data = new[] { 10, 50 }.Select(t => (BaseMetaData?)DataAssets.Linked(new EnumLinkedData(m_Keys, null, DataAssets.Int(t)))).ToArray();
        var holder = new SceneObject("Complete");
        holder.SetActive(false);
        holder.AddComponent<AchievementCompleteAnalytics>().Set("m_TrackingData", m_Tracking).Set("m_ClaimData", m_Claimed)
            .Set("m_Base", DataAssets.Metas(DataAssets.Meta("12", DataAssets.Linked(new EnumLinkedData(m_Keys, DataAssets.Int((int)EAchievementEvent.OnLevelUp))))))
            .Set("m_Levels", DataAssets.Metas(DataAssets.Meta("12", levels)))
            .Set("m_AnalyticsParameters", m_Analytics).Set("m_AchievementClaimed", m_ClaimedId).Set("m_PlayerDataReceived", m_DataReceived)
            .Set("m_Enums", new AchievementCompleteAnalytics.Enums { m_Tracker = new EnumValue(m_Keys, 0), m_Count = new EnumValue(m_Keys, 1) });
        // 3 is below the first target, so no level is reached when the component starts.
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 3);
        m_DataReceived.value = true;
        holder.SetActive(true);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void EachReachedLevelIsReportedOnceAndTheNextOneAgainAfterTheClaim()
    {
        // 9 misses the first target and 10 meets it. 60 passes 50 too, but level 0 is still
        // unclaimed, so there is just one report.
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 9);
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 10);
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 60);
        Assert.Equal(new[] { "12 COMPLETE 0" }, m_Sent);

        // The claim is stored before its id is published, because the publication triggers the
        // check of level 1, whose target of 50 is already met by 60.
        m_Claimed.Append(12, 1);
        m_ClaimedId.value = "12";

        Assert.Equal(new[] { "12 COMPLETE 0", "12 COMPLETE 1" }, m_Sent);
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 70);
        Assert.Equal(2, m_Sent.Count);
    }

    [Fact]
    public void ALevelAlreadyReachedWhenTheDocumentArrivesIsNotReported()
    {
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 20);
        // Passing 10 sends a report of its own; clearing it leaves what follows the received flag
        // to be tested.
        m_Sent.Clear();
        m_DataReceived.value = true;

        // 30 lies between 10 and 50, so no further level is reached.
        m_Tracking.Set(EAchievementEvent.OnLevelUp, 30);

        Assert.Empty(m_Sent);
    }
}
