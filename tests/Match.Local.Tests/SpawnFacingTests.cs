/*
 * Checks where players stand and look. Most of the tests read the handshake a joined client
 * receives, turn its spawn arrays into vectors through Spawns and Read, and compare directions by
 * dot product, where 1 means parallel. The bot test needs no network: it drives a LocalMatch by
 * hand with Step and reads the seats' pending flags. Yaw is in degrees about the vertical axis and
 * yaw 0 looks along +Z, while a bot's aim is a quaternion applied to +Z, so the two can be
 * compared directly.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Google.FlatBuffers;
using Varnex.Local.Matches;

namespace Match.Local.Tests;

/// <summary>Each seat faces the other side, a bot's aim follows its target, and a ticket's location picks its match.</summary>
public class SpawnFacingTests
{
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    /// <summary>
    /// Yaw 0 gives (0, 0, 1) and yaw 90 gives (1, 0, 0) apart from rounding. Height stays 0, so the
    /// result is a unit vector on the ground plane.
    /// </summary>
    private static Vector3 Forward(float yawDegrees) => new(MathF.Sin(yawDegrees * MathF.PI / 180f), 0, MathF.Cos(yawDegrees * MathF.PI / 180f));

    /// <summary>
    /// Walks the points twice, once for the sum and once for the count. With no points the division
    /// by zero gives NaN, which fails a later comparison, so callers first make sure that the side
    /// has someone.
    /// </summary>
    private static Vector3 Centre(IEnumerable<Vector3> points) => points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count();

    /// <summary>
    /// Reads x, y, z by index. A field left out of the message is null here and throws, which fails
    /// the test.
    /// </summary>
    private static Vector3 Read(FloatArray? array) => new(array!.Value.Data(0), array.Value.Data(1), array.Value.Data(2));

    /// <summary>
    /// Keeps the order of the handshake's list, because a later test uses the position in this list
    /// as the player's id.
    /// </summary>
    private static List<(TeamType Team, Vector3 Position, Vector3 Rotation)> Spawns(ServerHandshake handshake) =>
        Enumerable.Range(0, handshake.AllPlayersLength).Select(i => handshake.AllPlayers(i)!.Value)
            .Select(p => (p.Side, Read(p.Spawn!.Value.Position), Read(p.Spawn!.Value.Rotation))).ToList();

    [Theory]
    [InlineData("Ridge")]
    [InlineData("generated")]
    public void EverySpawnFacesTheMiddleOfTheOpposingSide(string location)
    {
        // The fixture case fails on the first error the content reports, so a broken fixture is
        // not mistaken for a wrong facing.
        var options = location == "generated" ? new MatchServerOptions { MatchSize = 8 } : MatchRulesContent.Apply(new MatchServerOptions(), Fixture, e => Assert.Fail(e));
        var (server, client, _, _) = MatchServerTests.Join(options, location: location);
        using (server)
        using (client)
        {
            var spawns = Spawns(MatchServerTests.Next(client, d => d.Handshake != null)!.Value.Handshake!.Value);
            Assert.Contains(spawns, s => s.Team == TeamType.Red);
            Assert.Contains(spawns, s => s.Team == TeamType.Blue);
            foreach (var (team, position, rotation) in spawns)
            {
                // the middle of all of the other side's places: the fixture's two, or the generated line at 0 or 120 m
                var opposing = location == "generated"
                    ? new Vector3(0, 1, team == TeamType.Red ? SpawnPoints.FieldDepth : 0)
                    : Centre(spawns.Where(s => s.Team != team).Select(s => s.Position));
                // The height difference is dropped, as a spawn turns by yaw alone: from (5, 1, 10)
                // to a centre at (-1, 2.5, 89) the direction is taken from (-6, 0, 79).
                var towards = Vector3.Normalize(new Vector3(opposing.X - position.X, 0, opposing.Z - position.Z));
                // A dot product above 0.999 allows about 2.5 degrees of error, enough for rounding
                // but not for a spawn that merely looks straight ahead at a wrong angle.
                Assert.True(Vector3.Dot(Forward(rotation.Y), towards) > 0.999f, $"{team} at {position} looks along yaw {rotation.Y}, not towards {opposing}");
                Assert.Equal((0f, 0f), (rotation.X, rotation.Z));
            }
        }
    }

    [Fact]
    public void ABotsAimFollowsItsTargetAndIsSentOncePerTurn()
    {
        // The bots' waits of 1,000 seconds lie far beyond the 0.15 this test steps to, so neither
        // a move nor a shot can change the aim.
        var match = new LocalMatch(0, new MatchServerOptions { MatchSize = 4, BotRelocateSeconds = 1_000, BotReactionSeconds = 1_000 });
        var person = match.Seat("player-1", "session-1", "Ann");
        match.Begin(0);
        var bots = match.Seats.Where(s => s.IsBot && s.Team != person.Team).ToList();
        foreach (var seat in match.Seats)
        {
            // Drops what was pending before the first step, so that AimPending afterwards can come
            // from that step alone.
            seat.ClearPending();
        }

        match.Step(0.05);
        foreach (var bot in bots)
        {
            var target = match.Seats.Single(s => s.Id == bot.AimTargetId);
            Assert.NotEqual(bot.Team, target.Team);
            Assert.True(bot.AimPending);
            // The quaternion turns +Z into the line of sight. Unlike the spawn yaw, it is compared
            // with the full difference in position, height included.
            var aim = Vector3.Transform(Vector3.UnitZ, bot.Aim);
            Assert.True(Vector3.Dot(aim, Vector3.Normalize(target.Position - bot.Position)) > 0.999f, $"bot {bot.Id} aims along {aim}");
        }

        // the same target again: no new turn is sent
        foreach (var seat in match.Seats)
        {
            seat.ClearPending();
        }
        match.Step(0.1);
        Assert.All(bots, b => Assert.False(b.AimPending));

        // the target goes down: the bot turns to the next one
        var first = bots[0];
        var fallen = match.Seats.Single(s => s.Id == first.AimTargetId);
        // The target is felled by hand rather than by a shot, and the endless respawn time keeps
        // it down for the next step. The bot then needs another standing target, so the person's
        // side must have more than one seat.
        fallen.Health = 0;
        fallen.RespawnAt = double.MaxValue;
        match.Step(0.15);
        Assert.True(first.AimPending);
        Assert.NotEqual(fallen.Id, first.AimTargetId);
        var next = match.Seats.Single(s => s.Id == first.AimTargetId);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, first.Aim), Vector3.Normalize(next.Position - first.Position)) > 0.999f);
    }

    [Fact]
    public void TheAimOfABotReachesTheClientsAsThePlayersRotation()
    {
        var (server, client, _, _) = MatchServerTests.Join(new MatchServerOptions { MatchSize = 4, BotReactionSeconds = 1_000 }, location: "");
        using (server)
        using (client)
        {
            // The spawns are read before waiting for a turn, since the aim is later judged against
            // the player's own spawn yaw.
            var spawns = Spawns(MatchServerTests.Next(client, d => d.Handshake != null)!.Value.Handshake!.Value);
            var turn = MatchServerTests.Next(client, d =>
            {
                for (var i = 0; i < d.CommonDataLength; i++)
                {
                    var common = CommonData.GetRootAsCommonData(new ByteBuffer(d.GetCommonDataArray()));
                    if (Enumerable.Range(0, common.PlayerEventsLength).Any(p => common.PlayerEvents(p)!.Value.Rotation != null))
                        return true;
                }
                return false;
            });
            Assert.NotNull(turn);
            var data = CommonData.GetRootAsCommonData(new ByteBuffer(turn!.Value.GetCommonDataArray()));
            var player = Enumerable.Range(0, data.PlayerEventsLength).Select(p => data.PlayerEvents(p)!.Value).First(p => p.Rotation != null);
            var r = player.Rotation!.Value;
            var aim = Vector3.Transform(Vector3.UnitZ, new Quaternion(r.Data(0), r.Data(1), r.Data(2), r.Data(3)));
            // The player's id is the index in the handshake's list, so id 2 is the third entry,
            // and the side has to agree as well. The limit of 0.5 used below means within 60
            // degrees, because the target may stand well to one side.
            var own = spawns.Single(s => s.Team == player.Side && spawns.IndexOf(s) == player.Id);
            // it aims across the field, at the other side
            Assert.True(Vector3.Dot(aim, Forward(own.Rotation.Y)) > 0.5f, $"player {player.Id} aims along {aim}");
        }
    }

    [Fact]
    public void TicketsOfTwoLocationsAreSeatedInTwoMatchesEachWithItsOwnPlaces()
    {
        var options = MatchRulesContent.Apply(new MatchServerOptions(), Fixture, e => Assert.Fail(e));
        Assert.Equal(["Ridge", "Valley"], options.Locations.Keys.Order(StringComparer.Ordinal));
        using var server = new LocalMatchServer(options) { Results = new MatchServerTests.Sink() };
        server.Start();
        var ridge = server.Place(new MatchTicket("player-1", "Ann", 0, 0, "Ridge", "USA", new Dictionary<string, string>()))!;
        var valley = server.Place(new MatchTicket("player-2", "Bo", 0, 0, "Valley", "USA", new Dictionary<string, string>()))!;

        // The expected places repeat the fixture's by hand, so a change to the fixture's
        // coordinates has to be made here too.
        var places = new Dictionary<string, Vector3[]>
        {
            ["Ridge"] = [new(5, 1, 10), new(-5, 0, 12), new(4, 2, 90), new(-6, 3, 88)],
            ["Valley"] = [new(60, 0, -40), new(-40, 0, 60)],
        };
        foreach (var (seat, profile, location) in new[] { (ridge, "player-1", "Ridge"), (valley, "player-2", "Valley") })
        {
            // The client connects to the host and port its own seat was given, then names its
            // profile and session. The handshake that comes back therefore belongs to the match
            // that ticket was placed in.
            using var client = MatchServerTests.Connect(seat.Host, seat.Port);
            Assert.True(client.Send(MatchServerTests.ClientMessage(profile: profile, session: seat.SessionId)));
            var spawns = Spawns(MatchServerTests.Next(client, d => d.Handshake != null)!.Value.Handshake!.Value);
            // Tests membership alone: a place may stay unused, but a spawn from the other location
            // fails.
            Assert.All(spawns, s => Assert.Contains(s.Position, places[location]));
        }
    }

    [Fact]
    public void ALocationWithoutPlacesPlaysOnTheGeneratedLinesAndSaysWhy()
    {
        var options = MatchRulesContent.Apply(new MatchServerOptions(), Fixture, e => Assert.Fail(e));
        var match = new LocalMatch(0, options, location: "Marsh");
        Assert.Contains("\"Marsh\" has no spawn places", match.LocationWarning);
        var seat = match.Seat("player-1", "session-1", "Ann");
        // The seat stands exactly where the generated line puts its team and spawn point, so the
        // warning goes with a working fallback and the match can still be played.
        Assert.Equal(SpawnPoints.Position(seat.Team, seat.SpawnPoint), seat.Position);
        Assert.Null(new LocalMatch(1, options, location: "Valley").LocationWarning);
    }
}
