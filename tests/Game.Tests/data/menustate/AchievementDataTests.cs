/*
 * Checks two keyed counters kept in config assets: achievement progress, which tells listeners
 * which event changed, and claimed rewards. In both, Append adds to a key or creates it, Reset
 * zeroes the values but keeps the keys, and Clear removes the keys.
 */
using Engine;
using Fennick.Configs;
using Fennick.VarnexData;

namespace Game.Tests.Data.MenuState;

public class AchievementDataTests
{
    [Fact]
    public void TrackingNotifiesTheChangedEventOrAllAndResetIsSilent()
    {
        var tracking = ConfigAsset.Create<AchievementTrackingData>();
        var seen = new List<EAchievementEvent>();
        tracking.Register(seen.Add);
        var data = new Dictionary<EAchievementEvent, long> { [EAchievementEvent.OnLevelUp] = 3, [EAchievementEvent.OnEnemyInjured] = 1 };

        tracking.Initialize(data);
        // The tracker keeps the dictionary it was given, so this direct write is readable through
        // it but raises nothing.
        data[EAchievementEvent.OnTutorial2Completed] = 9;
        Assert.Equal(9, tracking.Read(EAchievementEvent.OnTutorial2Completed));
        tracking.Append(EAchievementEvent.OnLevelUp, 5);
        tracking.Append(EAchievementEvent.OnSquadJoinFirstTime, 5);
        tracking.Set(EAchievementEvent.OnEnemyInjured, 2);
        tracking.Invoke();
        // The first four come from Initialize, two Appends and Set; Invoke then raises once per
        // key in the dictionary's order, so the key added last comes last.
        Assert.Equal(new[]
        {
            EAchievementEvent.All, EAchievementEvent.OnLevelUp, EAchievementEvent.OnSquadJoinFirstTime, EAchievementEvent.OnEnemyInjured,
            EAchievementEvent.OnLevelUp, EAchievementEvent.OnEnemyInjured, EAchievementEvent.OnTutorial2Completed, EAchievementEvent.OnSquadJoinFirstTime,
        }, seen);
        // Append gives 3 + 5 = 8 and starts a missing key from 0, while Set replaces 1 with 2.
        Assert.Equal((8L, 5L, 2L), (tracking.Read(EAchievementEvent.OnLevelUp), tracking.Read(EAchievementEvent.OnSquadJoinFirstTime), tracking.Read(EAchievementEvent.OnEnemyInjured)));

        seen.Clear();
        tracking.Reset();
        Assert.Empty(seen);
        Assert.Equal(4, tracking.count);
        Assert.Equal(0, tracking.Read(EAchievementEvent.OnLevelUp));

        tracking.Clear();
        Assert.Equal(new[] { EAchievementEvent.All }, seen);
        Assert.Equal(0, tracking.count);
        Assert.Equal(0, tracking.Read(EAchievementEvent.OnLevelUp));

        // This second seen.Add delegate equals the registered one, as both have the same target
        // and method, so removal works and the list keeps its single entry.
        tracking.Unregister(seen.Add);
        tracking.Append(EAchievementEvent.OnLevelUp, 1);
        Assert.Single(seen);
    }

    [Fact]
    public void ClaimsAddUpSilentlyAndResetKeepsTheKeys()
    {
        var claims = ConfigAsset.Create<AchievementsClaimedData>();
        claims.Initialize(new Dictionary<int, int> { [4] = 1 });
        claims.Append(4, 2);
        claims.Append(7, 1);
        // Key 4 holds 1 + 2 = 3, key 7 was created by Append, and the unknown key 8 reads 0
        // without being added, as the count of 2 below shows.
        Assert.Equal((3, 1, 0), (claims.Read(4), claims.Read(7), claims.Read(8)));

        claims.Reset();
        Assert.Equal((2, 0), (claims.count, claims.Read(4)));
        claims.Clear();
        Assert.Equal(0, claims.count);
    }
}
