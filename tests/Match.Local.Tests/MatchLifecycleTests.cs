/*
 * Plays matches on a LocalMatchServer whose time comes from a SteppedClock, so minutes of a match
 * pass without waiting for them. A test places a ticket to get a seat, connects a client that
 * names the seat's session, and awaits the handshake. Then it moves time with the clock's Advance,
 * Play or Until until a message or a state of the server turns up. Results of ended matches gather
 * in the Sink that the Server helper returns, and the server's counts of open matches and seats
 * show what was cleared away.
 */
using System.Collections.Concurrent;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.Transport;
using Varnex.Local.Matches;
using static Match.Local.Tests.MatchServerTests;

namespace Match.Local.Tests;

/// <summary>When matches begin and end, who keeps a seat, and what a failing match or message takes down, on a stepped clock.</summary>
public class MatchLifecycleTests
{
    /// <summary>
    /// One string fills the first two values of the ticket, so a test can use the same name for
    /// Cancel, for the client's profile and for the result's PlayerId.
    /// </summary>
    internal static MatchTicket Ticket(string player, int matchType = 0) =>
        new(player, player, 0, matchType, "Farmland", "USA", new Dictionary<string, string>());

    /// <summary>
    /// The server reads its time from the returned clock, so both must be used together. The sink
    /// is set before Start, and a sink given by the test is handed to the returned one, which is
    /// how a failing sink gets in. The caller disposes the server.
    /// </summary>
    internal static (LocalMatchServer Server, SteppedClock Clock, Sink Sink) Server(MatchServerOptions options, IMatchResultSink? sink = null)
    {
        var clock = new SteppedClock();
        var results = new Sink(sink);
        var server = new LocalMatchServer(options, () => clock.Seconds) { Results = results };
        server.Start();
        return (server, clock, results);
    }

    /// <summary>
    /// Returns once the opening message is sent, not once it is answered. A test has to await the
    /// handshake before it counts on the seat being taken. The caller owns the client, and
    /// disposing it is how a person leaves.
    /// </summary>
    internal static MessageClient Arrive(LocalMatchServer server, string player, string session)
    {
        var client = Connect("127.0.0.1", server.Port);
        Assert.True(client.Send(ClientMessage(profile: player, session: session)));
        return client;
    }

    [Fact]
    public void AMatchsClockStartsAtItsFirstAdmissionAndACancelledSearchLeavesNoMatchBehind()
    {
        var (server, clock, _) = Server(new MatchServerOptions { DurationSeconds = 180 });
        using (server)
        {
            server.Place(Ticket("early"));
            server.Cancel("early");
            Assert.Equal(0, server.OpenMatches);

            // The ticket is placed at 100 and the client admitted at 110. A match that started
            // with the placing would report 100 + 180 = 280 as its end instead of 290.
            clock.Advance(100);
            var seat = server.Place(Ticket("late"))!;
            clock.Advance(10);
            using var client = Arrive(server, "late", seat.SessionId);
            // A step of 0 waits for the message without moving the clock, so the admission falls
            // on second 110 exactly.
            var handshake = clock.Play(client, d => d.Handshake != null, step: 0)!.Value.Handshake!.Value;
            Assert.Equal(110 + 180, handshake.MatchTime, 3);

            // A search after the start gets a match of its own; unclaimed, its seat and its match go after the seat time-out.
            var other = server.Place(Ticket("other"))!;
            Assert.NotEqual(seat.SessionId, other.SessionId);
            Assert.Equal(2, server.OpenMatches);
            // A hundred steps of one second take the clock from 110 to 210 at most, short of the
            // first match's end at 290. The match that goes can therefore only be the unclaimed
            // one, and the seat left is that of the client still connected.
            Assert.True(clock.Until(() => server.OpenMatches == 1, step: 1, steps: 100));
            Assert.Equal(1, server.OpenSeats);
        }
    }

    [Fact]
    public void AMatchWhoseOnlyPersonLeftPlaysOnToItsEndTheSeatTakenBackByTheSameSession()
    {
        var (server, clock, sink) = Server(new MatchServerOptions { MatchSize = 4, DurationSeconds = 30, BotHitChance = 0 });
        using (server)
        {
            var seat = server.Place(Ticket("ann"))!;
            int id;
            // The end of this block closes the connection, so the ten seconds that follow pass
            // with nobody connected.
            using (var first = Arrive(server, "ann", seat.SessionId))
            {
                id = clock.Play(first, d => d.Handshake != null, step: 0)!.Value.Handshake!.Value.PersonalId;
            }
            clock.Advance(10);

            using (var back = Arrive(server, "ann", seat.SessionId))
            {
                var again = clock.Play(back, d => d.Handshake != null, step: 0)!.Value.Handshake!.Value;
                Assert.Equal(id, again.PersonalId);
                // Four players as before: the return took up the old seat and added nobody to the
                // match.
                Assert.Equal(4, again.AllPlayersLength);
            }

            // Nobody is connected now: the bots play on and the match ends by its time with the person's result.
            Assert.True(clock.Until(() => !sink.Results.IsEmpty, step: 0.5, steps: 200));
            Assert.Equal("ann", Assert.Single(sink.Results).PlayerId);
            Assert.Equal(0, server.OpenMatches);
            Assert.Equal(0, server.OpenSeats);
        }
    }

    [Fact]
    public void ASeatTakenBackGetsRingsWhoseRefillsFollowFromTheirFirstStep()
    {
        var (server, clock, _) = Server(new MatchServerOptions { MatchSize = 2, DurationSeconds = 60, BotHitChance = 0 });
        using (server)
        {
            var seat = server.Place(Ticket("ann"))!;
            // This first client uses up one refill before it leaves, so the seat's sway is no
            // longer in its starting state when the second client takes it over.
            using (var first = Arrive(server, "ann", seat.SessionId))
            {
                Assert.NotNull(clock.Play(first, d => d.Handshake != null, step: 0));
                // into the second half: the first is refilled
                Assert.True(first.Send(ClientMessage((b, list) => list.Add(Input(b, ActionType.RequestIdle)))));
                Assert.NotNull(clock.Play(first, d => d.PersonalData?.NextIdleSteps != null));
            }
            clock.Advance(5);

            using var back = Arrive(server, "ann", seat.SessionId);
            var ring = clock.Play(back, d => d.Handshake != null, step: 0)!.Value.Handshake!.Value.FirstIdleSteps!.Value;
            // Twenty steps make two halves of ten, slots 0-9 and 10-19, and a refill replaces one
            // half.
            Assert.Equal(20, ring.DataLength);
            // the new client plays from slot 0 and asks as it enters slot 10: the refill goes to slots 0-9 and so
            // continues the ring from its last step
            Assert.True(back.Send(ClientMessage((b, list) => list.Add(Input(b, ActionType.RequestIdle)))));
            var refill = clock.Play(back, d => d.PersonalData?.NextIdleSteps != null)!.Value.PersonalData!.Value.NextIdleSteps!.Value;
            var last = ring.Data(19)!.Value;
            var next = refill.Data(0)!.Value;
            // Angles may run past a full turn, and a turn is taken off once the step's start has
            // passed 2π. A last step from 6.5 to 7.0 is followed by one that starts at 7.0 - 6.283
            // = 0.717, while one from 6.0 to 6.5 hands on 6.5 as it is.
            Assert.Equal(last.TargetAngle - (last.StartAngle > 2 * MathF.PI ? 2 * MathF.PI : 0), next.StartAngle, 5);
            Assert.Equal(last.TargetRadius, next.StartRadius, 5);
        }
    }

    [Fact]
    public void SeatsOfTheOpenAdmissionAreFreedWithTheirConnections()
    {
        var (server, clock, _) = Server(new MatchServerOptions { MatchSize = 4, OpenAdmission = true });
        using (server)
        {
            // Each client is disposed at the end of its round. Were the seats kept, twelve people
            // would need three matches of four.
            for (var i = 0; i < 12; i++)
            {
                using var client = Arrive(server, $"walk-in-{i}", "any");
                var handshake = clock.Play(client, d => d.Handshake != null, step: 0)!.Value.Handshake!.Value;
                Assert.Equal(4, handshake.AllPlayersLength);
            }
            // Each walk-in took the seat the last one left, or a new match once the last one's was gone.
            Assert.InRange(server.OpenMatches, 0, 1);
        }
    }

    [Fact]
    public void ADrawIsNeitherWonNorLost()
    {
        // The bots cannot hit and the person sends nothing, so the five seconds run out with
        // neither side ahead.
        var (server, clock, sink) = Server(new MatchServerOptions { MatchSize = 2, DurationSeconds = 5, BotHitChance = 0, BotRelocateSeconds = 1_000 });
        using (server)
        {
            var seat = server.Place(Ticket("ann"))!;
            using var client = Arrive(server, "ann", seat.SessionId);
            var rewards = clock.Play(client, d => d.PersonalData?.MatchRewards != null)!.Value.PersonalData!.Value.MatchRewards!.Value;

            // Winner is false for a draw as it is for a defeat. Only the result's Draw tells the
            // two apart.
            Assert.False(rewards.Winner);
            Assert.True(clock.Until(() => !sink.Results.IsEmpty));
            var result = Assert.Single(sink.Results);
            Assert.False(result.Won);
            Assert.True(result.Draw);
        }
    }

    [Fact]
    public void TheScoreToWinEndsAMatchBeforeItsTime()
    {
        // Both hit scores equal the score to win, so a single hit ends the match whether it meets
        // head or body. The large health keeps a kill's points out of the expected 10, and the
        // facing spawns with a still aim let the shot land without a swipe.
        var options = new MatchServerOptions
        {
            MatchSize = 2, DurationSeconds = 1_000, ScoreToWin = 10, HitScore = 10, HeadshotScore = 10, FireIntervalSeconds = 0,
            BotHitChance = 0, Health = 10_000, Spawns = FaceToFace.Layout(), Sway = Aiming.Still,
        };
        var (server, clock, sink) = Server(options);
        using (server)
        {
            var seat = server.Place(Ticket("ann"))!;
            using var client = Arrive(server, "ann", seat.SessionId);
            Assert.NotNull(clock.Play(client, d => d.Handshake != null, step: 0));
            client.Send(ClientMessage((b, list) => list.Add(Input(b, ActionType.HitShoot))));

            var rewards = clock.Play(client, d => d.PersonalData?.MatchRewards != null, steps: 100);
            Assert.NotNull(rewards);
            Assert.True(rewards!.Value.PersonalData!.Value.MatchRewards!.Value.Winner);
            // Far below the 1,000 seconds of the match, so it was the score that ended it.
            Assert.True(clock.Seconds < 100);
            Assert.True(clock.Until(() => !sink.Results.IsEmpty));
            Assert.Equal(10, Assert.Single(sink.Results).Score);
        }
    }

    [Fact]
    public void ASecondSnapshotCarriesNoSpawnOrProfileForAPlayerWhoDidNothing()
    {
        var (server, clock, _) = Server(new MatchServerOptions { MatchSize = 2, BotHitChance = 0, BotRelocateSeconds = 1_000 });
        using (server)
        {
            var seat = server.Place(Ticket("ann"))!;
            using var client = Arrive(server, "ann", seat.SessionId);
            var id = clock.Play(client, d => d.Handshake != null, step: 0)!.Value.Handshake!.Value.PersonalId;
            var snapshots = new List<CommonData>();
            // The predicate also does the collecting: it stores each snapshot it is shown and
            // stops the play at the second.
            clock.Play(client, d =>
            {
                if (d.CommonDataLength > 0)
                {
                    // The snapshot travels as a byte array with a FlatBuffers root of its own, so
                    // it is read through a new buffer.
                    snapshots.Add(CommonData.GetRootAsCommonData(new Google.FlatBuffers.ByteBuffer(d.GetCommonDataArray())));
                }
                return snapshots.Count == 2;
            });

            // Gives null when the snapshot has no entry for the player, because the default of a
            // nullable struct is null. That is a valid outcome for the second snapshot, so it is
            // checked before its fields.
            PlayerData? Own(CommonData c) => Enumerable.Range(0, c.PlayerEventsLength).Select(i => c.PlayerEvents(i)).FirstOrDefault(p => p!.Value.Id == id);
            Assert.NotNull(Own(snapshots[0])!.Value.Spawn);
            Assert.NotNull(Own(snapshots[0])!.Value.Profile);
            var second = Own(snapshots[1]);
            Assert.True(second == null || (second.Value.Spawn == null && second.Value.Profile == null));
        }
    }

    /// <summary>Reports nothing and throws what no caller expects.</summary>
    private sealed class FailingSink : IMatchResultSink
    {
        public void Report(MatchResult result) => throw new NotSupportedException("the sink is broken");
    }

    [Fact]
    public void AMatchWhoseTickFailsEndsAloneAndTheServerGoesOn()
    {
        // The match reports its result when its five seconds are over, and the sink's exception
        // then comes up inside the tick.
        var (server, clock, sink) = Server(new MatchServerOptions { MatchSize = 2, DurationSeconds = 5, BotHitChance = 0 }, new FailingSink());
        using (server)
        {
            var first = server.Place(Ticket("ann"))!;
            using var ann = Arrive(server, "ann", first.SessionId);
            Assert.NotNull(clock.Play(ann, d => d.Handshake != null, step: 0));
            Assert.True(ClosedAfterSteps(ann, clock));

            var second = server.Place(Ticket("bo"))!;
            using var bo = Arrive(server, "bo", second.SessionId);
            Assert.NotNull(clock.Play(bo, d => d.Handshake != null, step: 0));
            // The handshake shows that admission still works; the snapshot shows that matches are
            // still being ticked.
            Assert.NotNull(clock.Play(bo, d => d.CommonDataLength > 0));
        }
    }

    [Fact]
    public void AMessageWhoseHandlingFailsClosesOnlyThatClient()
    {
        var (server, clock, _) = Server(new MatchServerOptions { MatchSize = 4, OpenAdmission = true });
        using (server)
        {
            // The hook sees the messages that clients send and throws for one ping value only, so
            // the test decides whose message fails.
            server.Inspecting = data =>
            {
                if (data.Ping?.Timestamp == 666)
                {
                    throw new NotSupportedException("a fault in the server");
                }
            };
            using var ann = Arrive(server, "ann", "s");
            Assert.NotNull(clock.Play(ann, d => d.Handshake != null, step: 0));
            using var vandal = Arrive(server, "vandal", "s");
            Assert.NotNull(clock.Play(vandal, d => d.Handshake != null, step: 0));
            vandal.Send(ClientMessage(ping: 666));

            Assert.True(ClosedAfterSteps(vandal, clock));
            // The first client must go on getting snapshots, and a newcomer must still be let in,
            // after the faulty message.
            Assert.NotNull(clock.Play(ann, d => d.CommonDataLength > 0));
            using var later = Arrive(server, "later", "s");
            Assert.NotNull(clock.Play(later, d => d.Handshake != null, step: 0));
        }
    }

    /// <summary>Whether the server closes the connection within a few hundred ticks.</summary>
    private static bool ClosedAfterSteps(MessageClient client, SteppedClock clock)
    {
        // The predicate accepts no message, so Play goes on reading and stepping instead of
        // stopping at the next snapshot. Connected is looked at only afterwards.
        clock.Play(client, _ => false, steps: 400);
        return !client.Connected;
    }
}
