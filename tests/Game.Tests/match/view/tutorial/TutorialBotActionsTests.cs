/*
 * Checks how a tutorial bot picks a target, times its shots and passes a hit on to the player or
 * to another bot. Apart from the test of the records, each test starts with Shown, which builds a
 * rig, moves the backend clock past the spawn delay and runs two frames, so that the bots already
 * stand. From there a test either lets host frames pass or calls Shoot itself to leave the timer
 * out. Results are read from the rig's shared events and from the health in the competitor
 * records, so an event is set to a known value where an old one could mislead.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.Tutorial;
using Game.Tests.Data;

namespace Game.Tests.Match.View.Tutorial;

/// <summary>The tutorial bots' own behaviour: their records, timed shots at the player and at each other, and target choice.</summary>
public sealed class TutorialBotActionsTests : TutorialBotsTestBase
{
    // bots appear a second after the state starts, on the backend clock
    private TutorialBotsBuilder Shown(int bots, TutorialBotsBuilder.BotActions actions, bool withCharacters = true, int shown = -1)
    {
        // A negative shown count stands for all the bots: two bots without a count give the state
        // (10, 2, null). The mark delay of zero means no mark completes by itself during a test.
        var rig = TutorialBotsBuilder.Build(bots, new (int, int, int[]?)[] { (10, shown < 0 ? bots : shown, null) },
            markDelay: 0f, withCharacters: withCharacters, actions: actions);
        // The clock has to move before the frames run, because the spawn queue is worked during a
        // frame and compares its entries with this clock.
        m_Clock.now += 1000;
        m_Host.StepFrames(2);
        return rig;
    }

    [Fact]
    public void TwoBotsFromIdZeroAreNamedByTheirIdsAndThePlayerTakesTheNextRecord()
    {
        // No time is added after the build: records and marks have to exist before a bot appears,
        // which is why the marks below are present but not visible.
        var rig = TutorialBotsBuilder.Build(2, new (int, int, int[]?)[] { (1, 2, null) }, withCharacters: true, health: 80);
        var records = rig.competitors.m_Competitors;
        Assert.Equal(new[] { 0, 1, 2 }, records.Select(r => r.m_Id));
        Assert.Equal("Competitor_0", records[0].m_Object!.name);
        Assert.Equal("Competitor_1", records[1].m_Object!.name);
        Assert.Same(rig.player.sceneObject, records[2].m_Object);
        Assert.Equal(Fennick.FlatBuffers.TeamType.Blue, records[2].m_Team);
        Assert.All(records.Take(2), r =>
        {
            Assert.Equal(80, r.m_HealthData.m_CurrentHealth);
            Assert.Equal(80, r.m_HealthData.m_MaxHealth);
            Assert.Single(r.m_Animator.animators);
            Assert.NotNull(r.m_Colliders);
            Assert.NotNull(r.m_AudioPlayers);
            Assert.True(rig.marks.handler.HasMark(r.m_Id));
            Assert.False(rig.marks.handler.IsMarkVisible(r.m_Id));
        });
    }

    [Fact]
    public void WithMinAndMaxDelayTwoABotAimedAtThePlayerFiresEveryTwoSeconds()
    {
        var rig = Shown(1, new TutorialBotsBuilder.BotActions { glint = false });
        var shots = new List<float>();
        rig.playerShot.Register(() => shots.Add(Engine.Time.time));
        // Shots two seconds apart fall at about 2, 4, 6 and 8 seconds, so nine seconds hold four;
        // the range leaves room for a fifth.
        m_Host.StepSeconds(9f);

        Assert.Equal(rig.player.id, rig.Aiming(0).currentTarget);
        Assert.InRange(shots.Count, 4, 5);
        // A shot can fall only on a frame, so a gap may run over by up to 2.5 thirtieths of a
        // second (2 to about 2.083), but may not be shorter than the delay.
        for (int i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i] - shots[i - 1], 2f - 1e-3f, 2f + 2.5f / 30f);
        Assert.Equal(rig.bots[0].transform.position, rig.playerShot.value);
    }

    [Fact]
    public void ABotWithoutAnimatorsNeverExecutesAndKeepsRedrawingItsDelay()
    {
        var rig = Shown(1, new TutorialBotsBuilder.BotActions(), withCharacters: false);
        int shots = 0;
        rig.playerShot.Register(() => shots++);
        float seen = float.MinValue;
        bool redrawn = false;
        for (int i = 0; i < 300; i++)
        {
            m_Host.Step();
            float left = rig.Shooter(0).timeUntilNextAction;
            redrawn |= left > seen + 1f;
            seen = left;
        }
        Assert.Equal(0, shots);
        Assert.True(redrawn);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AChanceOfOneAlwaysTargetsThePlayerAndZeroOnlyTheOtherBot(float chance)
    {
        var rig = Shown(2, new TutorialBotsBuilder.BotActions { chanceToTargetPlayer = chance, glint = false });
        // The target is drawn by chance, so one right answer proves little; twenty draws for each
        // bot make a wrong bound show up.
        for (int draw = 0; draw < 20; draw++)
        {
            for (int bot = 0; bot < 2; bot++)
            {
                rig.Aiming(bot).GetNewTarget();
                // With two bots, 1 - bot is the other one: 1 for bot 0 and 0 for bot 1. A bot must
                // not pick itself, and the choice has to reach the shooter as well as the aiming.
                int expected = chance >= 1f ? rig.player.id : rig.bots[1 - bot].id;
                Assert.Equal(expected, rig.Aiming(bot).currentTarget);
                Assert.Equal(expected, rig.Shooter(bot).targetId);
            }
        }
    }

    [Fact]
    public void AMarkedTargetWithoutArmourDiesOnTheSecondShotOfSixty()
    {
        // Aiming is kept from hearing the kill, because it would answer with a new target and the
        // shooter's cleared id of -1 could not be seen.
        var rig = Shown(2, new TutorialBotsBuilder.BotActions { aimingHearsKills = false, glint = false });
        var shooter = rig.Shooter(0);
        shooter.target = rig.bots[1].id;
        Assert.Same(rig.Record(1), shooter.targetRecord);
        int playerShots = 0;
        rig.playerShot.Register(() => playerShots++);
        rig.killed.value = -1;

        // A shot takes 60 from a health of 100: the first leaves 40 and reports no kill, the
        // second brings it to zero or below, publishes the victim's id and clears the target. The
        // mark was not completed, so its existence is enough for the damage.
        shooter.Shoot();
        Assert.Equal(40, rig.Record(1).m_HealthData.m_CurrentHealth);
        Assert.Equal(-1, rig.killed.value);
        shooter.Shoot();
        Assert.True(rig.Record(1).m_HealthData.m_CurrentHealth <= 0);
        Assert.Equal(rig.bots[1].id, rig.killed.value);
        Assert.Equal(-1, shooter.targetId);
        Assert.Null(shooter.targetRecord);
        Assert.Equal(0, playerShots);
    }

    [Fact]
    public void AKillerWhoseAimingHearsTheKillTakesANewTargetAndKeepsIt()
    {
        // With a player chance of zero and bot 1 dead, bot 2 is the one target left for bot 0, so
        // a third bot is needed here.
        var rig = Shown(3, new TutorialBotsBuilder.BotActions { chanceToTargetPlayer = 0f, glint = false }, shown: 3);
        var shooter = rig.Shooter(0);
        rig.Aiming(0).SetTarget(rig.bots[1]);
        shooter.Shoot();
        shooter.Shoot();

        Assert.Equal(rig.bots[1].id, rig.killed.value);
        Assert.NotEqual(rig.bots[1].id, rig.Aiming(0).currentTarget);
        // The kill both clears the shooter's target and makes aiming choose another. The new
        // choice has to survive the clearing, otherwise the shooter would hold -1 while aiming
        // points at a bot.
        Assert.Equal(rig.Aiming(0).currentTarget, shooter.targetId);
        Assert.NotNull(shooter.targetRecord);
    }

    [Fact]
    public void AShotAtAnUnmarkedTargetOnlyTellsThePlayerWhereTheBotStands()
    {
        var rig = Shown(2, new TutorialBotsBuilder.BotActions { glint = false });
        var shooter = rig.Shooter(0);
        shooter.target = rig.bots[1].id;
        // Removing the mark is what separates this case from the deadly one: the target and the
        // shots are the same, but no health is taken.
        rig.marks.handler.DestroyMark(rig.Record(1).m_Id);
        rig.playerShot.value = Vector3.Zero;
        rig.killed.value = -1;
        int playerShots = 0;
        rig.playerShot.Register(() => playerShots++);

        shooter.Shoot();
        shooter.Shoot();
        // Both shots raise the event although no frame passes between them and the bot has not
        // moved, so writing an equal position still counts as a shot.
        Assert.Equal(2, playerShots);
        Assert.Equal(rig.bots[0].transform.position, rig.playerShot.value);
        Assert.Equal(100, rig.Record(1).m_HealthData.m_CurrentHealth);
        Assert.Equal(-1, rig.killed.value);
        Assert.Equal(rig.bots[1].id, shooter.targetId);
    }

    [Fact]
    public void ABotHitsThePlayerOnlyWhileHittingIsAllowed()
    {
        var rig = Shown(1, new TutorialBotsBuilder.BotActions { minDelay = 1f, maxDelay = 1f });
        int shots = 0;
        rig.playerShot.Register(() => shots++);
        rig.botsHit.value = false;
        // At one shot a second, 3.5 seconds would bring about three shots if hitting were allowed.
        m_Host.StepSeconds(3.5f);
        Assert.Equal(0, shots);
        // The bot is still alive, so the silence comes from the flag and not from its animators.
        var animator = rig.Record(0).m_Animator.animators[0];
        Assert.True(animator.GetBool("Alive"));

        rig.botsHit.value = true;
        m_Host.StepSeconds(2.5f);
        Assert.InRange(shots, 2, 3);
    }

    [Fact]
    public void ABotsGlintPlaysAtItsScopeMovedTowardThePlayer()
    {
        var rig = Shown(1, new TutorialBotsBuilder.BotActions { minDelay = 1f, maxDelay = 1f });
        // With the player at the origin, the direction from the scope to the player is simply
        // -scope. A scope at (0, 0, 10) would put the glint at (0, 0, 9.65).
        rig.playerPosition.value = Vector3.Zero;
        var glint = rig.bots[0].sceneObject.GetComponentInChildren<Fennick.Particles.Glint>()!;
        m_Host.StepSeconds(1.1f);
        var scope = glint.transform.position;

        Assert.True(glint.particleSystem!.isPlaying);
        var expected = scope + Vector3.Normalize(-scope) * 0.35f;
        Assert.True(Vector3.Distance(expected, glint.particleSystem.transform.position) < 1e-3f);
    }

    [Fact]
    public void APlainBotShotHitsThePlayerFromTheBotOnlyWithLiveAnimators()
    {
        var rig = Shown(1, new TutorialBotsBuilder.BotActions { glint = false });
        // The rig's own shooter writes to the same event, so it is switched off to leave the added
        // component as the one source of hits.
        rig.Shooter(0).enabled = false;
        var shot = rig.bots[0].sceneObject.AddComponent<BotShoot>();
        HudBuilder.Wire(shot, "m_MinDelay", 1f);
        HudBuilder.Wire(shot, "m_MaxDelay", 1f);
        HudBuilder.Wire(shot, "m_AlowHitting", rig.botsHit);
        HudBuilder.Wire(shot, "m_PlayerHit", rig.playerShot);
        int hits = 0;
        rig.playerShot.Register(() => hits++);
        m_Host.StepSeconds(2.5f);
        Assert.Equal(0, hits);

        // The delay of one second had already passed twice without a hit; handing over the
        // animators is the change that lets shots through.
        shot.AddAnimators(rig.Record(0).m_Animator.animators);
        m_Host.StepSeconds(2.1f);
        Assert.InRange(hits, 1, 3);
        Assert.Equal(rig.bots[0].transform.position, rig.playerShot.value);

        hits = 0;
        // The animators stay registered but are no longer alive, which must stop the shots just as
        // having none did.
        rig.Record(0).m_Animator.SetAlive(false);
        m_Host.StepSeconds(2.5f);
        Assert.Equal(0, hits);
    }
}
