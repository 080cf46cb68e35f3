using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Matches;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>
/// A person's claimed hit lands where the traced aim meets an enemy's hit volumes first: the head or the body by the
/// volume met, nothing when it meets none.
/// </summary>
public class LineOfFireTests
{
    private static MatchServerOptions Options(SwayConfig? sway = null, int size = 4) => new()
    {
        MatchSize = size, BotHitChance = 0, BotReactionSeconds = 1_000, BotRelocateSeconds = 1_000, FireIntervalSeconds = 0,
        MaxAmmo = 100, Health = 1_000, Sway = sway ?? Aiming.Still, CoverCooldownSeconds = 0,
    };

    /// <summary>Ann on red against the two blue bots, across the generated field.</summary>
    private static (LocalMatch Match, Combatant Ann, Combatant[] Bots) Range(MatchServerOptions? options = null)
    {
        var match = new LocalMatch(0, options ?? Options());
        var ann = match.Seat("ann", "a", "Ann");
        match.Begin(0);
        match.Step(0.1);
        return (match, ann, match.Seats.Where(s => s.Team != ann.Team).ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShotAlongTheAimHitsThePartItMeets(bool head)
    {
        var (match, ann, bots) = Range();
        Aiming.At(ann, bots[0], head);
        Assert.True(match.Shoot(ann, claimsHit: true));
        Assert.Equal((1, head ? 1 : 0), (ann.Hits, ann.HeadHits));
        Assert.True(bots[0].Health < match.Options.Health);
        Assert.Equal(match.Options.Health, bots[1].Health);
    }

    [Fact]
    public void AShotLeavesFromTheViewTheClientIsPlacedAt()
    {
        var (match, ann, bots) = Range();
        // the client's camera: the spawn's point of view (place plus arm offset) raised by the standing camera offset
        var view = ann.Position + SpawnPoints.ArmOffset + new Vector3(0, 1.6f, 0);
        Aiming.At(ann, bots[0].Position + Aiming.BodyCentre, view);
        Assert.True(match.Shoot(ann, claimsHit: true));
        Assert.Equal(1, ann.Hits);
    }

    [Fact]
    public void AShotBetweenTwoBotsOrAtABotInCoverOrFromCoverHitsNothing()
    {
        var (match, ann, bots) = Range();
        Aiming.At(ann, (bots[0].Position + bots[1].Position) / 2 + Aiming.BodyCentre);
        Assert.False(match.Shoot(ann, claimsHit: true));

        Aiming.At(ann, bots[0]);
        bots[0].InCover = true;
        Assert.False(match.Shoot(ann, claimsHit: true));
        bots[0].InCover = false;

        match.Act(ann, ActionType.CoverIn, null);
        Assert.False(match.Shoot(ann, claimsHit: true));
        Assert.Equal(0, ann.Hits);
        Assert.All(bots, b => Assert.Equal(match.Options.Health, b.Health));
    }

    [Fact]
    public void AShotTheClientSawMissIsNoHitWhereverItIsAimed()
    {
        var (match, ann, bots) = Range();
        Aiming.At(ann, bots[0], head: true);
        Assert.False(match.Shoot(ann, claimsHit: false));
        Assert.Equal(match.Options.Health, bots[0].Health);
    }

    [Fact]
    public void FiveClaimsWithNoSwipeWhileNoEnemyIsOnTheAimHitNothing()
    {
        // the spawn's facing looks at the middle of the other side's places, between the two bots
        var (match, ann, bots) = Range();
        Assert.Equal(Vector2.Zero, ann.AimAngles);
        for (int i = 0; i < 5; i++)
            Assert.False(match.Shoot(ann, claimsHit: true));
        Assert.Equal(0, ann.Hits);
    }

    [Fact]
    public void ClaimsReportingTheSmallestSwayStepAimedAtTheBodyHitTheBodyAndAReportThatCannotBeCurrentIsLogged()
    {
        // ten metres apart: the content's sway moves the aim by a few centimetres
        var (match, ann, bots) = Range(Options(new SwayConfig()) with { Spawns = FaceToFace.Layout() });
        var lines = new List<string>();
        match.Log = lines.Add;
        Aiming.At(ann, bots[0]);
        int smallest = Enumerable.Range(0, SwaySteps.RingSize).MinBy(i => ann.Sway.Idle[i].TargetRadius);
        for (int i = 0; i < 5; i++)
        {
            match.Act(ann, ActionType.HitShoot, (smallest, 0f));
            match.Step(0.2 + i * 0.1);
        }
        Assert.Equal((5, 0), (ann.Hits, ann.HeadHits));

        // an index outside the ring and a time no step lasts are ignored; one line tells of it in a life
        match.Act(ann, ActionType.Scope, (42, 0f));
        match.Act(ann, ActionType.Scope, (ann.Sway.IdleIndex, 1_000f));
        Assert.NotEqual(42, ann.IdleProgress.Index);
        Assert.NotEqual(1_000f, ann.IdleProgress.Time);
        Assert.Single(lines);
        Assert.Contains("reported the sway step 42", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TheServersOwnSwayMovesTheAimByTheRingAtItsClock()
    {
        // a wide sway: at twenty metres it takes the aim off a head it was pointed at
        var wide = new SwayConfig { MinRadius = 2, MaxRadius = 2, MinDeviation = 1, MaxDeviation = 1 };
        var (match, ann, bots) = Range(Options(wide));
        var before = match.AimDirection(ann);
        Assert.NotEqual(0f, ann.Sway.IdleOffset().Length());
        match.Step(0.6);
        Assert.True(ann.Sway.IdleTime > 0 || ann.Sway.IdleIndex > 0);
        Assert.NotEqual(before, match.AimDirection(ann));

        Aiming.At(ann, bots[0], head: true);
        Assert.False(match.Shoot(ann, claimsHit: true));
        Assert.Equal(0, ann.HeadHits);
    }

    [Fact]
    public void TheFirstIdleRefillGoesToTheFirstHalfWhereTheClientPutsIt()
    {
        var (match, ann, _) = Range();
        match.Act(ann, ActionType.RequestIdle, null);
        Assert.Equal(0, ann.IdleRefill);
        ann.ClearPersonal();
        match.Act(ann, ActionType.RequestIdle, null);
        Assert.Equal(SwaySteps.HalfSize, ann.IdleRefill);
    }

    [Theory]
    // from the eye 1.6 above the view's base: level runs into the body, 0.35 up to the head's middle, above the head nothing
    [InlineData(0f, true, false)]
    [InlineData(0.35f, true, true)]
    [InlineData(0.7f, false, false)]
    public void TheVolumesAreABodyCapsuleAndAHeadSphereOfTheDrawnFigure(float up, bool hit, bool head)
    {
        var eye = HitVolumes.Eye(PostureState.Standing);
        var direction = Vector3.Normalize(new Vector3(0, up, 10));
        var place = new Vector3(0, 0, 10) + SpawnPoints.ArmOffset;
        var toHead = HitVolumes.HeadAt(place, eye, direction);
        var toBody = HitVolumes.BodyAt(place, eye, direction);
        Assert.Equal(hit, toHead != null || toBody != null);
        Assert.Equal(head, toHead != null && (toBody == null || toHead < toBody));
        Assert.Null(HitVolumes.BodyAt(place, eye, -direction));
    }

    [Fact]
    public void OverLoopbackASwipeOntoABotsHeadAndAClaimedHitGiveAHeadShot()
    {
        var options = Options(size: 2) with { DurationSeconds = 1.5, Spawns = FaceToFace.Layout() };
        var (server, client, _, sink) = MatchServerTests.Join(options);
        using (server)
        using (client)
        using (sink)
        {
            Assert.NotNull(MatchServerTests.Next(client, d => d.Handshake != null));
            // the default screen (1280 × 720) and sensitivity 1 at the eye's 50°: a pixel up turns the pitch by 1/12°
            float pitch = MathF.Atan2(HitVolumes.Head.Y - HitVolumes.StandingEye.Y, 10) * 180f / MathF.PI;
            float pixels = pitch / (1f / 75f * 50f * 90f / 720f);
            Assert.True(client.Send(MatchServerTests.ClientMessage((b, list) =>
            {
                list.Add(SwipeRecordTests.Swipe(b, 0, pixels));
                list.Add(MatchServerTests.Input(b, ActionType.HitShoot));
            })));
            Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(20)));
            var result = Assert.Single(sink.Results);
            Assert.Equal((1, 0), (result.HeadHits, result.BodyHits));
        }
    }
}
