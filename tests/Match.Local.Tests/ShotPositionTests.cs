using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Matches;

namespace Match.Local.Tests;

/// <summary>
/// A person's shot is judged at the sway and kick positions the client reported with it, damped by the reported zoom,
/// on the steps the server sent; a position naming no step it holds falls back to the server's own clock.
/// </summary>
public class ShotPositionTests
{
    // a sway of 4° (70 cm at ten metres, far wider than the head) and a kick of 4° up
    private static readonly SwayConfig Wide = Aiming.Still with { MinRadius = 4, MaxRadius = 4, MinDeviation = 1, MaxDeviation = 1 };
    private static readonly SwayConfig Kicking = Aiming.Still with { VerticalMin = 4, VerticalMax = 4, RecoilSeconds = 0.4f };

    private static (LocalMatch Match, Combatant Ann, Combatant Bot, List<string> Lines) Range(SwayConfig sway)
    {
        var match = new LocalMatch(0, new MatchServerOptions
        {
            MatchSize = 2, BotHitChance = 0, BotReactionSeconds = 1_000, BotRelocateSeconds = 1_000, FireIntervalSeconds = 0,
            MaxAmmo = 100, Health = 100_000, Sway = sway, Spawns = FaceToFace.Layout(),
        });
        var ann = match.Seat("ann", "a", "Ann");
        match.Begin(0);
        match.Step(0.1);
        var lines = new List<string>();
        match.Log = lines.Add;
        return (match, ann, match.Seats.Single(s => s.Team != ann.Team), lines);
    }

    /// <summary>The idle step farthest (in offset) from where the server's clock stands, outside the given half.</summary>
    private static int Farthest(Combatant ann, int skipHalf = -1) => Enumerable.Range(0, SwaySteps.RingSize)
        .Where(i => i / SwaySteps.HalfSize != skipHalf)
        .MaxBy(i => Vector2.Distance(ann.Sway.IdleOffset(i, 0), ann.Sway.IdleOffset()));

    /// <summary>Turns the aim onto the head with <paramref name="offset"/> taken out, so the head is met when the shot is turned by it.</summary>
    private static void AtHeadThrough(Combatant ann, Combatant bot, Vector2 offset)
    {
        Aiming.At(ann, bot, head: true);
        ann.AimAngles -= offset;
    }

    [Theory]
    // aimed through the reported step's sway: met as reported; aimed through the server's own: missed as reported
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AShotIsJudgedAtTheReportedSwayPosition(bool aimedThroughReport, bool headHit)
    {
        var (match, ann, bot, lines) = Range(Wide);
        var far = Farthest(ann);
        Assert.True(Vector2.Distance(ann.Sway.IdleOffset(far, 0), ann.Sway.IdleOffset()) > 2.5f);
        AtHeadThrough(ann, bot, aimedThroughReport ? ann.Sway.IdleOffset(far, 0) : ann.Sway.IdleOffset());
        match.Act(ann, ActionType.HitShoot, (far, 0f));
        Assert.Equal(headHit ? 1 : 0, ann.HeadHits);
        Assert.Empty(lines);
    }

    public static TheoryData<string, int, float> BadIdle => new()
    {
        { "outside the ring", SwaySteps.RingSize, 0f },
        { "before the ring", -1, 0f },
        { "a negative time", 0, -0.01f },
        { "no time", 0, float.NaN },
        { "longer than the step", 0, 1_000f },
        { "in the half refilled since", 0, 0f },
    };

    [Theory]
    [MemberData(nameof(BadIdle))]
    public void ASwayPositionNamingNoStepTheServerHoldsFallsBackToItsClockWithOneLine(string why, int index, float time)
    {
        var (match, ann, bot, lines) = Range(Wide);
        if (why == "in the half refilled since")
        {
            // the client asks as it enters the second half: the first is refilled and no longer what it played
            match.Act(ann, ActionType.RequestIdle, null);
            index = Farthest(ann, skipHalf: 1);
        }
        else if (index == 0)
        {
            index = Farthest(ann);
        }
        AtHeadThrough(ann, bot, ann.Sway.IdleOffset());
        match.Act(ann, ActionType.HitShoot, (index, time));
        match.Act(ann, ActionType.HitShoot, (index, time));
        Assert.Equal(2, ann.HeadHits);
        Assert.Contains($"sway step {index}", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AStepOfTheHalfBeingPlayedStaysValidAfterTheRefill()
    {
        var (match, ann, bot, lines) = Range(Wide);
        match.Act(ann, ActionType.RequestIdle, null);
        var far = Farthest(ann, skipHalf: 0);
        AtHeadThrough(ann, bot, ann.Sway.IdleOffset(far, 0.01f));
        match.Act(ann, ActionType.HitShoot, (far, 0.01f));
        Assert.Equal(1, ann.HeadHits);
        Assert.Empty(lines);
    }

    [Theory]
    // the kick of the first step just after it began, what is left of it half-way, and a spent one (past its end)
    [InlineData(0f, true)]
    [InlineData(0.2f, true)]
    [InlineData(5f, false)]
    public void AShotIsJudgedAtTheReportedKickPosition(float time, bool kicked)
    {
        var (match, ann, bot, lines) = Range(Kicking);
        var kick = ann.Sway.RecoilLeft(0, time);
        Assert.Equal(kicked, kick.Length() > 1);
        // the server's own clock has no kick before the first shot: aimed through the report, the head is met only by it
        AtHeadThrough(ann, bot, kick);
        if (kicked)
        {
            match.Act(ann, ActionType.HitShoot, null, null);
            Assert.Equal(0, ann.HeadHits);
        }
        match.Act(ann, ActionType.HitShoot, null, (0, time));
        Assert.Equal(1, ann.HeadHits);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(SwaySteps.RingSize, 0f)]
    [InlineData(-1, 0f)]
    [InlineData(0, -1f)]
    [InlineData(0, float.NaN)]
    public void AKickPositionNamingNoStepTheServerHoldsFallsBackToItsClock(int index, float time)
    {
        var (match, ann, bot, lines) = Range(Kicking);
        AtHeadThrough(ann, bot, Vector2.Zero);
        match.Act(ann, ActionType.HitShoot, null, (index, time));
        Assert.Equal(1, ann.HeadHits);
        Assert.Contains($"recoil step {index}", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AKickOfTheHalfRefilledSinceFallsBackToTheServersOwn()
    {
        var (match, ann, bot, lines) = Range(Kicking);
        for (var i = 0; i < SwaySteps.HalfSize; i++)
        {
            match.Shoot(ann, claimsHit: false);
        }
        Assert.Equal(0, ann.RecoilRefill);
        // the server's own: the kick after the tenth shot, just begun; the first half is new, not what the client played
        AtHeadThrough(ann, bot, ann.Sway.RecoilLeft(ann.RecoilIndex, 0));
        match.Act(ann, ActionType.HitShoot, null, (3, 5f));
        Assert.Equal(1, ann.HeadHits);
        Assert.Single(lines);
    }

    [Fact]
    public void ATakenSeatsRingsStartAgainAtTheFirstStepsAsTheNewClientsDo()
    {
        var (match, ann, bot, lines) = Range(Wide with { VerticalMin = 4, VerticalMax = 4, RecoilSeconds = 0.4f });
        // the first connection played into the second halves, so the first half of each ring was refilled
        match.Act(ann, ActionType.RequestIdle, null);
        for (var i = 0; i < SwaySteps.HalfSize; i++)
        {
            match.Shoot(ann, claimsHit: false);
        }
        Assert.Equal((0, 0), (ann.IdleRefill, ann.RecoilRefill));
        ann.ClearPersonal();

        // the same person connects again; the new client starts both rings of its handshake at their first step
        match.Admit(ann);
        Assert.Equal((null, null), (ann.IdleRefill, ann.RecoilRefill));
        var far = Farthest(ann, skipHalf: 1);
        AtHeadThrough(ann, bot, ann.Sway.IdleOffset(far, 0));
        match.Act(ann, ActionType.HitShoot, (far, 0f), (0, 5f));
        Assert.Equal(1, ann.HeadHits);
        Assert.Empty(lines);

        // entering the second halves it asks for the first again, which it has left
        match.Act(ann, ActionType.RequestIdle, null);
        Assert.Equal(0, ann.IdleRefill);
        for (var i = 1; i < SwaySteps.HalfSize; i++)
        {
            match.Shoot(ann, claimsHit: false);
        }
        Assert.Equal(0, ann.RecoilRefill);
    }

    [Theory]
    // no zoom reported damps nothing; the first step nothing; the full zoom (the weapon's step count) to 0.4 by the content's damper
    [InlineData(null, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.4f)]
    public void TheSwayOfAShotIsDampedByTheReportedZoomAsTheClientDampsIt(float? zoom, float damp)
    {
        var (match, ann, bot, _) = Range(Wide);
        if (zoom is { } step)
        {
            match.Zoom(ann, step);
        }
        match.Zoom(ann, float.NaN);
        var far = Farthest(ann);
        AtHeadThrough(ann, bot, ann.Sway.IdleOffset(far, 0) * damp);
        match.Act(ann, ActionType.HitShoot, (far, 0f));
        Assert.Equal(1, ann.HeadHits);
        Assert.Equal(damp, match.Options.ScopeDamping.Damp(zoom ?? 1, match.Options.ScopeStepCount), 4);
        if (damp < 1)
        {
            AtHeadThrough(ann, bot, ann.Sway.IdleOffset(far, 0));
            match.Act(ann, ActionType.HitShoot, (far, 0f));
            Assert.Equal(1, ann.HeadHits);
        }
    }

    [Theory]
    [InlineData(2.5f, 0.7f)]
    [InlineData(100f, 0.4f)]
    [InlineData(-5f, 1f)]
    public void TheDampingFollowsTheZoomsShareOfItsRange(float step, float damp)
    {
        Assert.Equal(damp, new ZoomDamping().Damp(step, 4), 4);
        // no range (the step count at the first step): nothing damped instead of NaN
        Assert.Equal(1f, new ZoomDamping().Damp(step, 1));
    }

    [Fact]
    public void OverLoopbackTheShotsReportedKickAndTheZoomStepJudgeIt()
    {
        var options = new MatchServerOptions
        {
            MatchSize = 2, BotHitChance = 0, BotReactionSeconds = 1_000, BotRelocateSeconds = 1_000, FireIntervalSeconds = 0,
            MaxAmmo = 100, Health = 100_000, Sway = Kicking, Spawns = FaceToFace.Layout(), DurationSeconds = 1.5,
        };
        var (server, client, _, sink) = MatchServerTests.Join(options);
        using (server)
        using (client)
        using (sink)
        {
            Assert.NotNull(MatchServerTests.Next(client, d => d.Handshake != null));
            // the zoom half-way damps by 0.7, the kick twice: the 4° kick of the first step turns the aim up by 1.96°,
            // which the swipe leaves out; without either the kick or the zoom the head is missed by a head's width
            float pitch = MathF.Atan2(HitVolumes.Head.Y - HitVolumes.StandingEye.Y, 10) * 180f / MathF.PI - 4 * 0.7f * 0.7f;
            float pixels = pitch / (1f / 75f * 50f * 90f / 720f);
            Assert.True(client.Send(MatchServerTests.ClientMessage((b, list) =>
            {
                list.Add(SwipeRecordTests.Swipe(b, 0, pixels));
                InputData.StartInputData(b);
                InputData.AddZoomStep(b, Float.CreateFloat(b, 2.5f));
                InputData.AddAction(b, ActionType.None);
                list.Add(InputData.EndInputData(b));
                ShotData.StartShotData(b);
                ShotData.AddIdleProgress(b, ProgressableStep.CreateProgressableStep(b, 0, 0));
                ShotData.AddRecoilProgress(b, ProgressableStep.CreateProgressableStep(b, 0, 0));
                var shot = ShotData.EndShotData(b);
                InputData.StartInputData(b);
                InputData.AddAction(b, ActionType.HitShoot);
                InputData.AddShotData(b, shot);
                list.Add(InputData.EndInputData(b));
            })));
            Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(20)));
            var result = Assert.Single(sink.Results);
            Assert.Equal((1, 0), (result.HeadHits, result.BodyHits));
        }
    }
}
