/*
 * Runs the real results prefab with a chosen set of rewards and checks what its logic writes into
 * the shared LongEvent and BoolEvent assets and what the end screen then displays. The battle
 * tests load the prefab through Results, fill MatchRewardsData, raise MatchEnd, set the received
 * flag and step frames, in that order, before reading totals. Two further tests compare the
 * content's wiring with backend/economy.json, so that the client shows the currencies the backend
 * credits. Values travel through assets looked up by name in the scope, so a renamed asset breaks
 * these tests.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.DataTransfer;
using Fennick.UI.PlayerProfile;
using Game.Tests.Data;
using Game.Tests.Events;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Match.View.Results;

/// <summary>
/// The content's end screen adds up the battle's totals as it opens, once per battle, and lists the event currency the
/// seasonal-object kills earned, one row per currency earned, by the backend's own rule.
/// </summary>
public sealed class EndScreenTotalsContentTests : IDisposable
{
    /// <summary>
    /// The premium test installs a fixed clock in static state that outlives the test object. xUnit
    /// calls Dispose after each test case, so clearing it here keeps the fixed time from leaking
    /// into later tests.
    /// </summary>
    public void Dispose() => Fennick.Utils.Time.ClearClockSourceForTests();

    /// <summary>
    /// Instantiation is asynchronous, so the host is stepped up to ten times until the handle is
    /// done. The two extra frames let the scene's start work finish before the caller writes values
    /// that it would otherwise overwrite.
    /// </summary>
    private static SceneObject Results(GameContentScope scope)
    {
        var handle = ContentKeys.InstantiateAsync("Match/Results/MatchResults");
        for (int i = 0; i < 10 && !handle.IsDone; i++)
            scope.host.Step();
        scope.host.StepFrames(2);
        return handle.Result!;
    }

    /// <summary>
    /// Passing false leaves inactive rows out, so the array holds the count texts of the visible
    /// rows, and an empty array means that no event currency is displayed.
    /// </summary>
    private static string[] Rows(SceneObject results) =>
        results.transform.Find("EndScreen/Panel/EventRewards")!.sceneObject.GetComponentsInChildren<Fennick.UI.MainMenu.VarnexOfferBattleEndSingleRewardDisplay>(false)
            .Select(r => r.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text ?? "").ToArray();

    /// <summary>
    /// Both snowman types feed one currency: kills of 2, 1 and 1 give "+2" for pumpkins and 1 + 1 =
    /// "+2" for snowmen. With 0, 0 and 3 the pumpkin row is absent and the one row reads "+3". A
    /// null array stands for a battle without such kills and must yield no rows.
    /// </summary>
    [Theory]
    // pumpkin, snowman and captain snowman kills → the rows shown
    [InlineData(new[] { 2, 1, 1 }, new[] { "+2", "+2" })]
    [InlineData(new[] { 0, 0, 3 }, new[] { "+3" })]
    [InlineData(null, new string[0])]
    public void TheEndScreenAddsUpTheTotalsAsItOpensAndListsTheEventCurrencyEarned(int[]? kills, string[] rows)
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var results = Results(scope);
        var rewards = scope.Asset<MatchRewardsData>("MatchRewardsData");
        rewards.data = new MatchRewardsData.SRewardsData { gold = 60, xp = 240, medalBonusGold = 6, medalBonusXp = 24, winner = true, specialObjectKills = kills };

        scope.Asset<SOEvent>("MatchEnd").Raise();
        rewards.received!.value = true;
        scope.host.StepFrames(3);

        Assert.True(results.transform.Find("EndScreen")!.sceneObject.activeSelf);
        foreach (var currency in new[] { "Xp", "Gold", "Diamond" })
        {
            long parts = new[] { "Base", "MedalBonus", "LocationBonus", "StandardBonus", "VictoryBonus" }
                .Sum(part => scope.Asset<LongEvent>("Result" + currency + part).value);
            Assert.Equal(parts, scope.Asset<LongEvent>("Result" + currency + "Total").value);
        }
        // The floor is 60 base gold plus 6 medal bonus. It is a lower bound because the victory
        // and other bonus parts may add more, depending on the content's settings.
        Assert.True(scope.Asset<LongEvent>("ResultGoldTotal").value >= 66, "the base and the medal bonus are in the gold total");
        Assert.Equal(rows, Rows(results));
        // both parts were added up: the flag fell, and a second request changes nothing
        Assert.False(scope.Asset<BoolEvent>("BattleResultsCanAdd").value);
        // Changing one part after the totals are made tells a repeated addition apart from an
        // ignored one. If the total were 66, the parts would now sum to 166 while the total stays
        // 66, so parts equal total + 100. A second run of the addition would move the total and
        // break that equality.
        scope.Asset<LongEvent>("ResultGoldBase").value += 100;
        scope.Asset<SOEvent>("RequestAddCurrencyResults").Raise();
        Assert.Equal(scope.Asset<LongEvent>("ResultGoldTotal").value + 100, new[] { "Base", "MedalBonus", "LocationBonus", "StandardBonus", "VictoryBonus" }
            .Sum(part => scope.Asset<LongEvent>("ResultGold" + part).value));
        // each row has its currency's icon (drawn by the desktop; the window test looks at it)
        Assert.All(results.transform.Find("EndScreen/Panel/EventRewards")!.sceneObject.GetComponentsInChildren<Fennick.UI.MainMenu.VarnexOfferBattleEndSingleRewardDisplay>(false),
            r => Assert.StartsWith("Icons/", r.Get<Fennick.Configs.AssetReferenceValue>("m_IconReference")?.value, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunningPremiumSubscriptionCollectsTheBattlesGoldAndExperienceOnceMoreAndTheEndScreenShowsIt(bool premium)
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        const long now = 1_800_000_000_000;
        // The clock is fixed before the prefab is instantiated, so the expiry is compared with a
        // known time. The running case expires at 1,800,003,600,000, ahead of the clock, and the
        // lapsed case at 1,799,996,400,000, behind it.
        FixedClock.Install(now);
        var saves = scope.Asset<Fennick.Configs.Containers.SimpleSubscriptionDictionary>("SubscriptionSaves");
        saves.SetDictionary(new Dictionary<string, Fennick.VarnexData.SimpleSubscription>(StringComparer.Ordinal)
        {
            ["101"] = new() { expire = (ulong)(now + (premium ? 3_600_000 : -3_600_000)) },
        });
        var results = Results(scope);
        var rewards = scope.Asset<MatchRewardsData>("MatchRewardsData");
        rewards.data = new MatchRewardsData.SRewardsData { gold = 60, xp = 240, medalBonusGold = 6, winner = false };

        scope.Asset<SOEvent>("MatchEnd").Raise();
        rewards.received!.value = true;
        scope.host.StepFrames(3);

        long gold = scope.Asset<LongEvent>("ResultGoldTotal").value, xp = scope.Asset<LongEvent>("ResultXpTotal").value;
        // Both totals must be positive, or the next check would pass in the premium case with a
        // bonus of zero equal to a total of zero.
        Assert.True(gold > 0 && xp > 0);
        // The premium bonus is a second helping of the whole total, not a share of it: 66 gold in
        // total would give a bonus of 66. A lapsed subscription leaves both bonuses at zero.
        Assert.Equal(premium ? (gold, xp) : (0, 0), (scope.Asset<LongEvent>("PremiumGoldBonus").value, scope.Asset<LongEvent>("PremiumXpBonus").value));
        var line = results.transform.Find("EndScreen/Panel/PremiumBonus")!.sceneObject;
        Assert.Equal(premium, line.activeInHierarchy);
        if (premium)
            Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), line.transform.Find("Gold")!.sceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ThePremiumSubscriptionCollectsOnTheCurrenciesTheBackendCreditsItFor()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        // Backend currency codes are translated into the names of the total assets. A code other
        // than gold or xp passes through unchanged, so it shows up under its own name in the
        // failed comparison. Both lists are sorted before comparing, so their order is free, but a
        // missing or duplicate entry fails.
        var credited = economy["subscriptions"]!["101"]!["battleBonus"]!.Values<string>().Select(c => c == "gold" ? "ResultGoldTotal" : c == "xp" ? "ResultXpTotal" : c);
        var collected = scope.Asset<Fennick.Subscriptions.PremiumSubscription>("PremiumSubscription").m_Rewards.Select(r => r.m_Received!.name);
        Assert.Equal(credited.Order(StringComparer.Ordinal), collected.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EachSeasonalObjectsKillsCountTowardTheCurrencyTheBackendCreditsForIt()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var results = Results(scope);
        var logic = results.transform.Find("Logic")!.sceneObject;
        var kills = logic.GetComponent<BattleResults>()!.m_SpecialObjectCurrency;
        var totals = logic.GetComponent<BattleResultsApply>()!.Get<BattleResultsApply.ResultsData[]>("m_SpecialObjectResults");
        // Maps the backend's currency codes to the names of the client's result assets. A currency
        // that is missing here makes the lookup below throw, so a new event currency needs an
        // entry.
        var channels = new Dictionary<string, string>(StringComparer.Ordinal) { ["pmp"] = "PumpkinsEarned", ["smen"] = "SnowmenEarned" };
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        var backend = (JObject)economy["rewards"]!["specialObjects"]!;

        Assert.Equal(3, kills.Length);
        // The position in m_SpecialObjectCurrency is the object type, and the backend keys its
        // table by the same number written as text. Reordering the client's array would therefore
        // credit kills to the wrong currency.
        for (int type = 0; type < kills.Length; type++)
        {
            var credited = channels[backend.Value<string>(type.ToString(System.Globalization.CultureInfo.InvariantCulture))!];
            // Assert.Single demands that exactly one total includes this kill counter. With none
            // the kills would be lost, and with two they would be counted twice.
            var counting = Assert.Single(totals, t => t.m_Components.Contains(kills[type]));
            Assert.Equal(credited, counting.m_Result!.name);
        }
    }
}
