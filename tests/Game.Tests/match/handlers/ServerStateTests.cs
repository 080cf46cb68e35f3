/*
 * Feeds encoded server messages to the match scene's deserializer and compares the resulting
 * client state and recorded view calls with expected values. The constructor applies one
 * handshake, so a test starts with four known players, two on each team, and with player 1 as the
 * own one. Tests then send common or personal messages through Receive, or call the client
 * directly, and read the scene's channels, the competitor records and Calls. Calls already holds
 * the handshake's entries, so a test that needs an exact list filters it by prefix or clears it
 * first. The clock is shared by the process, which is why Dispose has to put a system clock back.
 */
using System.Numerics;
using Engine;
using Fennick;
using Game.Tests.Match.Clock;
using Fennick.TestFixtures.Match;
using Game.Tests.Match.Client;
using Game.Tests.Events;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.Handlers;

/// <summary>Server messages taken apart by the reader and applied to the recording match view.</summary>
public sealed class ServerStateTests : IDisposable
{
    /// <summary>
    /// These ids turn up as digits in the recorded calls: "Character3" is Enemy, "Character2" is
    /// Mate, and "SetRevenge(Blue,4,False)" is about Other. Changing a number here means changing
    /// those strings too.
    /// </summary>
    private const int Me = 1;
    private const int Mate = 2;
    private const int Enemy = 3;
    private const int Other = 4;

    private readonly HeadlessHost m_Host = new();
    private readonly MatchScene m_Scene = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this handshake is the common starting point.
    /// The stepped clock has to be in place before it is received, because the match time left is
    /// worked out from the clock while the message is applied.
    /// </summary>
    public ServerStateTests()
    {
        GameTime.UseClock(new SteppedClock()); // the match clock is process-wide: start it at 0
        m_Host.Step();
        // The health values differ between the own player, Mate and the two enemies (100, 80, 90),
        // so a maximum can be traced to its entry. The spawn point (9, 9, 9) is there to be
        // ignored, and the cooldown of 7 is read back through RespawnDuration.
        Receive(ServerMessages.Handshake(Me, FB.TeamType.Red, 100, [
            new PlayerSpec { Id = Me, Side = FB.TeamType.Red, Name = "Me", SpawnAt = new Vector3(9, 9, 9), Health = 100, Cause = FB.ActionType.None },
            new PlayerSpec { Id = Mate, Side = FB.TeamType.Red, Name = "Mate", Health = 80 },
            new PlayerSpec { Id = Enemy, Side = FB.TeamType.Blue, Name = "Enemy", Silent = true, Health = 90 },
            new PlayerSpec { Id = Other, Side = FB.TeamType.Blue, Name = "Other", Health = 90 },
        ], cooldowns: [(FB.ActionType.Respawn, 7f), (FB.ActionType.Reload, 2f), (FB.ActionType.Binoculars, 1f)]));
    }

    public void Dispose()
    {
        m_Host.Reset();
        GameTime.UseClock(new SystemMonotonicClock());
    }

    /// <summary>
    /// Runs the whole message before it returns, so asserts can follow directly, and lets the
    /// reader's exceptions reach the test.
    /// </summary>
    private void Receive(byte[] message) => m_Scene.Serializer.DeserializeServerData(message);

    /// <summary>
    /// This is the view's own list, so Calls.Clear() empties the recording itself. Entries are in
    /// call order and have the form "Part.Method(arguments)".
    /// </summary>
    private List<string> Calls => m_Scene.View.calls;

    [Fact]
    public void TheHandshakeSetsIdTeamRecordsAndRings()
    {
        Assert.Equal(Me, m_Scene.Client.GetPersonalId());
        Assert.Equal(FB.TeamType.Red, m_Scene.Client.personalTeam);
        Assert.Contains("Statistics.SetPlayerTable(Red)", Calls);
        Assert.Equal(4, m_Scene.View.competitorsById.Count);
        // The 90 from the handshake entry becomes the maximum. The own player's 100 also goes to
        // the damage display, where status 0 is health.
        Assert.Equal(90, m_Scene.View.competitorsById[Enemy].m_HealthData.m_MaxHealth);
        Assert.Contains("Damage.SetStatusMax(0,100)", Calls);
        Assert.Equal(7f, m_Scene.RespawnDuration.value);
        // The fixture's handshake fills only the first of the five slots, with two kits of id
        // "900". The other slots must read as zero and the empty string. The aid kit test relies
        // on slot 1 being empty.
        Assert.Equal([2, 0, 0, 0, 0], m_Scene.AidKits.m_AidKitAmmounts.m_CountContainer.Select(c => c.count));
        Assert.Equal(["900", "", "", "", ""], m_Scene.AidKits.m_AidKitIds.Select(c => c.value));
        Assert.Equal((4f, 30, 10), (m_Scene.AidKits.m_AidKitStats[0].m_HealTime, m_Scene.AidKits.m_AidKitStats[0].m_InstantHealth, m_Scene.AidKits.m_AidKitStats[0].m_OvertimeHealth));
        // The expected step values repeat their index (step 4 has angle 4, step 19 has x = -19),
        // so steps stored in the wrong place would show up here.
        Assert.Equal(4f, m_Scene.IdleSteps.GetStep(4).startAngle);
        Assert.Equal(new Vector3(-19, 0, 0), m_Scene.RecoilSteps.GetStep(19).target);
        Assert.Contains("ForceRespawn.SetCost(25)", Calls);
        Assert.Contains("GameLaunch.StartMatch(100)", Calls); // the server clock estimate is 0 here
        // A handshake's own spawn is not applied; the silent enemy joins without a notification.
        Assert.Empty(m_Scene.View.Calls("Channels"));
        // Me is absent too: of the four players only Mate and Other are announced, in the order of
        // the message.
        Assert.Equal(["Joined.AddNotificationToQueue(Mate,Red)", "Joined.AddNotificationToQueue(Other,Blue)"], m_Scene.View.Calls("Joined"));
    }

    [Fact]
    public void ARepeatedProfileUpdatesItsRowAndTheOwnRowIsActive()
    {
        // Rows are keyed by team and id. The second profile of Mate has to land on the existing
        // key, so the name changes while the count stays at 4.
        Receive(ServerMessages.Common([new PlayerSpec { Id = Mate, Name = "Mate2" }]));
        Assert.Equal("Mate2", m_Scene.View.rows[(FB.TeamType.Red, Mate)].m_PlayerName.value);
        Assert.Equal(4, m_Scene.View.rows.Count);
        Assert.True(m_Scene.View.rows[(FB.TeamType.Red, Me)].m_Active.value);
        Assert.False(m_Scene.View.rows[(FB.TeamType.Red, Mate)].m_Active.value);
    }

    [Fact]
    public void ARespawnCauseSetsTheMaximumAndLaterCausesTheCurrentValue()
    {
        // Any cause but a respawn leaves the maxima alone. Enemy keeps the 90 from the handshake
        // and gets 40 as its current health; body armour stays at a maximum of 0 while its current
        // value becomes 5.
        Receive(ServerMessages.Common([new PlayerSpec { Id = Enemy, Health = 40, BodyArmor = 5, Cause = FB.ActionType.Shoot }]));
        var health = m_Scene.View.competitorsById[Enemy].m_HealthData;
        Assert.Equal((90, 40, 0, 5), (health.m_MaxHealth, health.m_CurrentHealth, health.m_MaxBodyArmor, health.m_CurrentBodyArmor));

        Receive(ServerMessages.Common([new PlayerSpec { Id = Me, Health = 60, HeadArmor = 3, Cause = FB.ActionType.Shoot }]));
        Assert.Contains("Damage.SetStatusValue(0,60)", Calls);
        // The animator gets the share of health that is left, 60 / 100 = 0.6, not the share that
        // was lost.
        Assert.Contains("DamageAnimator.OnDamage(0.6)", Calls);
        Assert.Contains("Damage.SetStatusValue(2,3)", Calls);
    }

    [Fact]
    public void DeathsCountOnlyEnemiesAndTheOwnDeathWaitsForTheNextSpawn()
    {
        // Both players are spawned first, so the zero health in the next message is a death of
        // someone who is in the match.
        Receive(ServerMessages.Common([
            new PlayerSpec { Id = Enemy, SpawnAt = Vector3.One },
            new PlayerSpec { Id = Mate, SpawnAt = Vector3.One },
        ]));
        Receive(ServerMessages.Common([
            new PlayerSpec { Id = Enemy, Health = 0, Cause = FB.ActionType.Shoot },
            new PlayerSpec { Id = Mate, Health = 0, Cause = FB.ActionType.Shoot },
        ]));
        // Two players died, but Mate is on the own team, so only Enemy adds to the count.
        Assert.Equal(1, m_Scene.KilledEnemies.value);
        Assert.Contains("Character3.PlaySound(Death)", Calls);
        Assert.Contains("Statistics.SetAlive(Blue,3,False)", Calls);

        // The flags are raised by hand so that the false values asserted further down prove a
        // reset, not just an untouched default.
        m_Scene.Alive.value = true;
        m_Scene.Injured.value = true;
        m_Scene.Marked.value = true;
        Receive(ServerMessages.Common([new PlayerSpec { Id = Me, Health = 0, Cause = FB.ActionType.Shoot }]));
        Assert.True(m_Scene.Respawning.value);
        Assert.False(m_Scene.Alive.value);
        Assert.Contains("DamageIndicators.Reset()", Calls);

        // The next spawn ends the respawn wait and leaves Injured and Marked cleared. Forced is
        // carried over from the message. The own spawn point is raised by 1 in y, so (1, 2, 3)
        // reaches the channel as (1, 3, 3).
        Receive(ServerMessages.Common([new PlayerSpec { Id = Me, SpawnAt = new Vector3(1, 2, 3), Forced = true }]));
        Assert.Equal((false, false, false, true, true, true),
            (m_Scene.Respawning.value, m_Scene.Injured.value, m_Scene.Marked.value, m_Scene.Alive.value, m_Scene.FirstSpawn.value, m_Scene.Forced.value));
        Assert.Contains("Channels.Spawn(<1, 3, 3>,Kneeling,<0, 90, 0>,Kneeling)", Calls);
    }

    [Fact]
    public void TheFirstSpawnRaisesTheEmptySpawnChannelOnceWithTheSpawn()
    {
        // a channel without a value, as the content lists it
        m_Scene.Spawn.Set("m_Value", (Fennick.Configs.Spawn?)null);
        Calls.Clear();
        Receive(ServerMessages.Common([new PlayerSpec { Id = Me, SpawnAt = new Vector3(1, 2, 3) }]));
        // Comparing with a one-element list catches a lost raise as well as a doubled one. The
        // filter keeps other Channels entries out of the comparison.
        Assert.Equal(["Channels.Spawn(<1, 3, 3>,Kneeling,<0, 90, 0>,Kneeling)"], m_Scene.View.Calls("Channels").Where(c => c.StartsWith("Channels.Spawn(", StringComparison.Ordinal)));
    }

    [Fact]
    public void CameraLimitsGoToTheirChannelAsMinimumAndMaximum()
    {
        // No Clear is needed before this message, since the handshake leaves no Channels entries.
        // The first vector is the minimum and the second the maximum.
        Receive(ServerMessages.Personal(limits: (new Vector2(-10, -5), new Vector2(10, 5))));
        Assert.Equal(["Channels.RotationLimits(<-10, -5>,<10, 5>)"], m_Scene.View.Calls("Channels"));
        Assert.Equal(new Vector2(10, 5), m_Scene.RotationLimits.value.m_Max);
    }

    [Fact]
    public void ShotsOfTeammatesOutOfSightPlayNoSoundButEnemyShotsDo()
    {
        Receive(ServerMessages.Common([new PlayerSpec { Id = Enemy, SpawnAt = Vector3.One }, new PlayerSpec { Id = Mate, SpawnAt = Vector3.One }]));
        // The teammate's shot still shows its muzzle flash and only the sound is left out. The
        // enemy's HitShoot plays the ordinary Shoot sound, and its other two actions reach the
        // competitor view and the statistics.
        Receive(ServerMessages.Common([
            new PlayerSpec { Id = Mate, Actions = [FB.ActionType.Shoot] },
            new PlayerSpec { Id = Enemy, Actions = [FB.ActionType.HitShoot, FB.ActionType.CoverIn, FB.ActionType.Restart] },
        ]));
        Assert.Contains("Character2.PlayMuzzle()", Calls);
        Assert.DoesNotContain("Character2.PlaySound(Shoot)", Calls);
        Assert.Contains("Character3.PlaySound(Shoot)", Calls);
        Assert.Contains("Competitors.HideCompetitor(3,True)", Calls);
        Assert.Contains("Statistics.SetReplaying(Blue,3,True)", Calls);
    }

    [Fact]
    public void RevengeFollowsWhoHitThePlayerLast()
    {
        // An event names the player who hit, then the one who was hit. The revenge target goes
        // from Enemy to Other as the latest one to hit Me, and back to -1, meaning nobody, once Me
        // hits Other.
        Receive(ServerMessages.Common([], events: [(Enemy, Me, 1)]));
        Assert.Equal(Enemy, m_Scene.Client.lastRevengeId);
        Receive(ServerMessages.Common([], events: [(Enemy, Me, 1)])); // again: nothing changes
        Assert.Equal(1, Calls.Count(c => c == "Statistics.SetRevenge(Blue,3,True)"));
        Receive(ServerMessages.Common([], events: [(Other, Me, 1)]));
        Assert.Equal(Other, m_Scene.Client.lastRevengeId);
        Assert.False(m_Scene.View.competitorsById[Enemy].m_Revenge);
        Receive(ServerMessages.Common([], events: [(Me, Other, 1)]));
        Assert.Equal(-1, m_Scene.Client.lastRevengeId);
        Assert.Equal("Statistics.SetRevenge(Blue,4,False)", Calls.Last(c => c.StartsWith("Statistics.SetRevenge", StringComparison.Ordinal)));
        // Each of the four events gets a kill feed entry, even the repeated one that changed
        // nothing about the revenge.
        Assert.Equal(4, m_Scene.View.Calls("KillFeed").Count());
    }

    [Fact]
    public void EachNewMatchInTheSceneCountsAndClears()
    {
        // A revenge target and a kill count are set up first, so the reset has something to clear.
        Receive(ServerMessages.Common([], events: [(Enemy, Me, 1)]));
        m_Scene.KilledEnemies.value = 5;
        // Two identical messages in a row count as two matches; the action is not compared with
        // the one before. Each of them also resets the special objects and the replay marks.
        Receive(ServerMessages.Common([], FB.ActionType.Match));
        Receive(ServerMessages.Common([], FB.ActionType.Match));
        Assert.Equal(2, m_Scene.BattleCounter.value);
        Assert.Equal(0, m_Scene.KilledEnemies.value);
        Assert.Equal(-1, m_Scene.Client.lastRevengeId);
        Assert.Equal(2, Calls.Count(c => c == "SpecialObjects.ResetObjects()"));
        Assert.Equal(2, Calls.Count(c => c == "Statistics.ResetReplay()"));
    }

    [Fact]
    public void PersonalEventsInjuriesMarksAndBoosts()
    {
        // Each occurrence of the own id flips the flag: false, true, false. Enemy's id in between
        // does not touch it.
        Receive(ServerMessages.Personal(injuries: [Me, Enemy, Me]));
        Assert.False(m_Scene.Injured.value); // flipped twice
        Receive(ServerMessages.Personal(injuries: [Me]));
        Assert.True(m_Scene.Injured.value);

        // A progress of 0.001 still counts as none and disables the bar, while 0.0011 is shown.
        // The own player's id gives no Marks call, either for its progress or for its mark, which
        // sets the Marked channel instead. Progresses are applied before marks.
        Receive(ServerMessages.Personal(marks: [Me, Enemy], progresses: [(Enemy, 0.001f), (Other, 0.0011f), (Me, 0.5f)]));
        Assert.True(m_Scene.Marked.value);
        Assert.Equal(["Marks.DisableProgress(3)", "Marks.SetMarkProgress(4,0.0011)", "Marks.ShowMark(3)"], m_Scene.View.Calls("Marks"));

        // ArmorMax goes to both armour statuses, 1 and 2, with its value 2, and MaximumHealth goes
        // to status 0 with 1. The Damage boost changes no status, but all three boosts reach the
        // Boosts view.
        Receive(ServerMessages.Personal(boosts: [(FB.BoostType.ArmorMax, 2f, true), (FB.BoostType.MaximumHealth, 1f, true), (FB.BoostType.Damage, 3f, false)]));
        Assert.Equal(["Damage.CalculateBonus(1,2)", "Damage.CalculateBonus(2,2)", "Damage.CalculateBonus(0,1)"], Calls.Where(c => c.StartsWith("Damage.CalculateBonus", StringComparison.Ordinal)));
        Assert.Equal(3, m_Scene.View.Calls("Boosts").Count());

        // Each kill value is handed on by itself and unchanged: 0x10000 is 65536 and 0x20000 is
        // 131072.
        Receive(ServerMessages.Personal(kills: [0x10000, 0x20000]));
        Assert.Equal(["PlayerStatistics.ParseScoreBitField(65536)", "PlayerStatistics.ParseScoreBitField(131072)"], m_Scene.View.Calls("PlayerStatistics"));
    }

    [Fact]
    public void AnAidKitAtFullHealthWithoutMedsOrFromAnEmptySlotDoesNothing()
    {
        // Each of the next three calls breaks one condition only: health is already 100, then
        // there are no meds, then the slot is empty. None of them may raise ConsumeMeds or queue
        // any input.
        int raised = 0;
        m_Scene.ConsumeMeds.Register(() => raised++);
        m_Scene.View.health = 100;
        m_Scene.Client.UseAidKit(FB.ActionType.AidKit0);
        m_Scene.View.health = 50;
        m_Scene.Meds.value = 0;
        m_Scene.Client.UseAidKit(FB.ActionType.AidKit0);
        m_Scene.Meds.value = 1;
        m_Scene.Client.UseAidKit(FB.ActionType.AidKit1); // the handshake left slot 1 empty
        Assert.Equal(0, raised);
        Assert.Empty(m_Scene.Client.collectedInput);

        using (LogCapture log = Log.Capture())
        {
            // An action that is no aid kit is logged as an error and otherwise ignored; it does
            // not throw.
            m_Scene.Client.UseAidKit(FB.ActionType.Shoot); // a control bound to another action
            Assert.True(log.Contains("Shoot is no aid kit", LogLevel.Error));
        }
        Assert.Equal(0, raised);
        // This overload takes its action from the control. With health at 50, one med and two kits
        // in slot 0, the use goes through: health becomes 50 + 30 = 80 and one kit is left.
        var control = new SceneObject("AidKit").AddComponent<Fennick.UI.PlayerControl.FirstAidType>();
        control.m_FirstAidType = FB.ActionType.AidKit0;
        m_Scene.Client.UseAidKit(control);
        Assert.Equal(1, raised);
        Assert.Equal(FB.ActionType.AidKit0, Assert.Single(m_Scene.Client.collectedInput).action);
        Assert.Equal(80, m_Scene.View.health); // the handshake's instant heal of slot 0
        Assert.Equal(1, m_Scene.AidKits.m_AidKitAmmounts.GetCountValue(0));
    }

    [Fact]
    public void ADamagedMessageKeepsWhatWasAppliedBeforeTheDamage()
    {
        byte[] common = ServerMessages.CommonBytes([new PlayerSpec { Id = 7, Side = FB.TeamType.Blue }]);
        // Cutting off the last four bytes makes a read run past the end. The exception has to come
        // out of Receive, not be swallowed.
        Assert.Throws<ArgumentOutOfRangeException>(() => Receive(ServerMessages.Wrap(common[..^4])));

        // The id and the team come before the equipment, which a handshake must have.
        Assert.Throws<ArgumentOutOfRangeException>(() => Receive(ServerMessages.Handshake(5, FB.TeamType.Blue, 1, [], withEquipment: false)));
        // Id 5 and Blue differ from the constructor's 1 and Red, so they can only come from the
        // handshake that failed.
        Assert.Equal((5, FB.TeamType.Blue), (m_Scene.Client.GetPersonalId(), m_Scene.Client.personalTeam));
    }

    /// <summary>
    /// The first string picks the message in the theory's switch. "six aid kits" has no arm of its
    /// own and uses the default one, so a new case needs its own arm or it will send that
    /// handshake. A missing posture falls back to Standing, and an unknown nation to 0.
    /// </summary>
    public static TheoryData<string, string, string> FaultyParts => new()
    {
        // case, what the view then shows, the log line
        { "no posture", "Channels.Spawn(<1, 3, 3>,Standing,<0, 90, 0>,Standing)", "spawns without a posture" },
        { "unknown nation", "Competitors.SetCompetitorSpawn(8,0,Kneeling,<1, 1, 1>,<0, 90, 0>)", "no known nation \"Atlantis\"" },
        { "short colour", "Damage.SetStatusValue(0,70)", "CharacterColor holds 3 of 4 values; skipped" },
        { "unknown player in an event", "KillFeed.AddNotificationToQueue(Enemy,Me,1)", "unknown player (99 on 1)" },
        { "six aid kits", "ForceRespawn.SetCost(25)", "6 aid kits for 5 slots" },
    };

    [Theory]
    [MemberData(nameof(FaultyParts))]
    public void AFaultyPartIsLoggedAndSkippedAndTheMessageGoesOn(string part, string shown, string logged)
    {
        using LogCapture log = Log.Capture();
        // The constructor's handshake has already recorded "ForceRespawn.SetCost(25)", which would
        // satisfy the six-kit case without this.
        Calls.Clear();
        Receive(part switch
        {
            "no posture" => ServerMessages.Common([new PlayerSpec { Id = Me, SpawnAt = new Vector3(1, 2, 3), Posture = null }]),
            "unknown nation" => ServerMessages.Common([new PlayerSpec { Id = 8, Side = FB.TeamType.Blue, Name = "X", Skin = "Atlantis", SpawnAt = Vector3.One }]),
            "short colour" => ServerMessages.Common([new PlayerSpec { Id = Me, SpawnAt = Vector3.One, ColorValues = 3, Health = 70, Cause = FB.ActionType.Shoot }]),
            "unknown player in an event" => ServerMessages.Common([], events: [(99, Me, 1), (Enemy, Me, 1)]),
            _ => ServerMessages.Handshake(Me, FB.TeamType.Red, 100, [], aidKits: 6),
        });
        Assert.Contains(shown, Calls);
        Assert.Contains(log.Lines, l => l.level >= LogLevel.Warning && l.message.Contains(logged));
        // The entry does carry a spawn point, yet no spawn reaches the channel when the colour is
        // short, while the health of 70 from the same entry is still applied.
        if (part == "short colour")
            Assert.Empty(m_Scene.View.Calls("Channels"));
        if (part == "six aid kits")
        {
            // the five slots are filled and the respawn cost, read after the kits, still arrives
            Assert.Equal(["900", "901", "902", "903", "904"], m_Scene.AidKits.m_AidKitIds.Select(c => c.value));
        }
    }

    [Fact]
    public void TheReaderKeepsItsOrder()
    {
        // Handshake and common data in one message: the common data's values come last and stay.
        byte[] common = ServerMessages.CommonBytes([new PlayerSpec { Id = Mate, Name = "Mate2", Health = 30, Cause = FB.ActionType.Shoot }]);
        // The maximum of 80 comes from the handshake's entry, the name "Mate2" and the current 30
        // from the common data. In the opposite order the name would end up as "Mate".
        Receive(ServerMessages.Handshake(Me, FB.TeamType.Red, 100, [new PlayerSpec { Id = Mate, Name = "Mate", Health = 80 }], common: common));
        Assert.Equal(("Mate2", 80, 30), (m_Scene.View.competitorsById[Mate].m_Name, m_Scene.View.competitorsById[Mate].m_HealthData.m_MaxHealth, m_Scene.View.competitorsById[Mate].m_HealthData.m_CurrentHealth));

        // The pong comes first, so the match end is on the clock it sets: 100 − 40 s left.
        Calls.Clear();
        Receive(ServerMessages.Handshake(Me, FB.TeamType.Red, 100, [], pong: (0, 40), teamStats: 0));
        Assert.Contains("GameLaunch.StartMatch(60)", Calls);
        Assert.DoesNotContain(Calls, c => c.StartsWith("Statistics.UpdateData", StringComparison.Ordinal)); // empty team stats
        // The counterpart to the empty team stats above: with two entries the update is made and
        // reports 2.
        Receive(ServerMessages.Handshake(Me, FB.TeamType.Red, 100, [], teamStats: 2));
        Assert.Contains("Statistics.UpdateData(2)", Calls);

        // Recoil before idle: a recoil holder that overflows fails before the idle steps are read.
        float idleBefore = m_Scene.IdleSteps.GetStep(10).startAngle;
        Assert.Throws<ArgumentOutOfRangeException>(() => Receive(ServerMessages.Personal(idleSteps: 10, recoilSteps: 20)));
        Assert.Equal(idleBefore, m_Scene.IdleSteps.GetStep(10).startAngle);

        // An empty message does nothing.
        Calls.Clear();
        Receive(ServerMessages.Empty());
        Assert.Empty(Calls);
    }
}
