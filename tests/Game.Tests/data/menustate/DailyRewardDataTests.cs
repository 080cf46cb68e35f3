/*
 * Tests the daily reward's amount, its availability and its claiming on assets loaded from one
 * fixture file. Load returns the database with a running log capture that the caller disposes, and
 * Ready supplies the range without which no reward can be computed. Tests that depend on time
 * install a fixed clock first, then move the reward's end around it.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using SOEvents;

namespace Game.Tests.Data.MenuState;

public class DailyRewardDataTests
{
    private const long Now = 50_000_000;

    private static (AssetDatabase db, LogCapture log) Load()
    {
        // Capture starts before loading because a refused cycle is reported in the log while the
        // asset loads, not in the list that LoadFiles returns.
        var log = Log.Capture();
        var db = new AssetDatabase();
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "data", "daily_reward.json");
        Assert.Empty(db.LoadFiles(new[] { ("daily_reward.json", path) }));
        return (db, log);
    }

    private static DailyRewardData Ready(AssetDatabase db, string name)
    {
        var daily = db.Find<DailyRewardData>(name)!;
        daily.m_CurrentRange.value = db.Find<MetaObject>("GoldRange")!;
        return daily;
    }

    /// <summary>
    /// The amounts rise from 100 on day 1 to 500 on day 7 in six equal steps: day 2 is 100 + 400 /
    /// 6 = 166.67, given as 167. Day 8 continues the line to 567 rather than stopping or starting
    /// over.
    /// </summary>
    [Theory]
    [InlineData(1, 100L)]
    [InlineData(2, 167L)]
    [InlineData(4, 300L)]
    [InlineData(7, 500L)]
    [InlineData(8, 567L)]
    public void TheRewardGrowsEvenlyOverTheCycle(int day, long expected)
    {
        var (db, log) = Load();
        using (log)
        {
            var daily = Ready(db, "DailyGold");
            Assert.Equal(expected, daily.GetReward(day));
            Assert.Equal(100L, daily.GetFirstDayReward());
            // The one error is the broken asset's, logged by the shared fixture; computing rewards
            // adds none.
            Assert.Single(log.Errors);
        }
    }

    [Fact]
    public void ACycleBelowTwoIsRefusedAtLoadAndGivesNoReward()
    {
        var (db, log) = Load();
        using (log)
        {
            Assert.Contains(log.Errors, l => l.message.StartsWith("DailyRewardData::OnLoaded DailyBroken: a daily cycle of 1 days is refused", StringComparison.Ordinal));
            var daily = Ready(db, "DailyBroken");
            daily.m_Reward.value = 42;

            Assert.Equal(0L, daily.GetReward(3));
            // Changing the day must not write the missing reward as 0 over the channel's 42.
            daily.day = 3;
            Assert.Equal(42L, daily.reward);
        }
    }

    [Fact]
    public void WithoutARangeThereIsNoRewardAndTheChannelKeepsItsValue()
    {
        var (db, log) = Load();
        using (log)
        {
            // Taken straight from the database instead of through Ready, so the range stays unset.
            var daily = db.Find<DailyRewardData>("DailyGold")!;
            daily.m_Reward.value = 9;
            Assert.Equal(0L, daily.GetReward(2));
            daily.UpdateReward();
            Assert.Equal(9L, daily.reward);
        }
    }

    [Fact]
    public void ClaimPaysTheDayMovesTheEndAndNamesTheReward()
    {
        FixedClock.Install(Now);
        var (db, log) = Load();
        using (log)
        {
            var daily = Ready(db, "DailyGold");
            daily.id = "daily";
            daily.Register();
            daily.day = 4;
            daily.end = Now - 1;
            Assert.True(daily.m_Available.value);

            // Any time left refuses the claim, even though the reward is marked available, so the
            // currency stays at 0.
            daily.m_TimeLeftTimestamp.value = 1;
            daily.Claim();
            Assert.Equal(0L, daily.m_Currency.value);

            var claims = new List<string>();
            daily.m_Claim.Register(() => claims.Add(daily.m_Claim.value));
            daily.m_TimeLeftTimestamp.value = 0;
            daily.Claim();

            Assert.Equal(300L, daily.m_Currency.value);
            // The next end counts from the previous end, not from the moment of the claim, so
            // claiming late does not shift the schedule.
            Assert.Equal(Now - 1 + 86_400_000, daily.end);
            Assert.False(daily.m_Available.value);
            Assert.Equal(new[] { "daily" }, claims);

            // availability flips only when something asks again
            daily.Unregister();
            // The clock now stands 1 past the new end, yet after Unregister a write to the time
            // left no longer refreshes availability; UpdateAvailable has to be called.
            FixedClock.Install(Now + 86_400_000);
            daily.m_TimeLeftTimestamp.value = 0;
            Assert.False(daily.m_Available.value);
            daily.UpdateAvailable();
            Assert.True(daily.m_Available.value);
        }
    }

    [Fact]
    public void AvailabilityIsWrittenOnlyWhenItChanges()
    {
        FixedClock.Install(Now);
        var (db, log) = Load();
        using (log)
        {
            var daily = Ready(db, "DailyGold");
            int raises = 0;
            daily.m_Available.Register(() => raises++);
            daily.end = Now + 10;
            daily.end = Now + 20;
            // An end equal to the present is still not available; it has to lie in the past, so
            // only Now - 1 causes the single raise.
            daily.end = Now;
            Assert.Equal(0, raises);
            daily.end = Now - 1;
            Assert.Equal(1, raises);
        }
    }
}
