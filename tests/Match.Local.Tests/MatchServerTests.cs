/*
 * Runs a LocalMatchServer in the test process and checks it from outside, through real connections
 * and FlatBuffers messages. Join starts the server, places one ticket, connects and sends the
 * handshake that names the session, and leaves the server's greeting for the test to read. Next
 * then polls until a message satisfies a condition, dropping those that don't, so a test has to
 * wait for messages in the order in which they are sent. ClosedWithin polls for a disconnect
 * instead. The end of a match is seen twice: as rewards in a message, and as a MatchResult that
 * the server's thread hands to Sink.
 */
using System.Collections.Concurrent;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.Transport;
using Google.FlatBuffers;
using Varnex.Local.Matches;

namespace Match.Local.Tests;

/// <summary>The local match server seen from a small protocol client of the test's own, over loopback.</summary>
public class MatchServerTests
{
    /// <summary>Results as the server reports them (from its thread), with a signal to wait on.</summary>
    internal sealed class Sink(IMatchResultSink? next = null) : IMatchResultSink, IDisposable
    {
        public readonly ConcurrentQueue<MatchResult> Results = new();
        public readonly SemaphoreSlim Arrived = new(0);

        /// <summary>
        /// The result is queued before the semaphore is released, so whoever gets past Arrived
        /// finds it in Results. The next sink is called first, so it has already handled the result
        /// by then; if it throws, nothing is queued or signalled here.
        /// </summary>
        public void Report(MatchResult result)
        {
            next?.Report(result);
            Results.Enqueue(result);
            Arrived.Release();
        }

        public void Dispose() => Arrived.Dispose();
    }

    /// <summary>
    /// Builds one client message with only the parts that are given. FlatBuffers can't build a
    /// table, string or vector while another table is open, so the handshake, inputs and ping are
    /// all finished before StartClientData, and only their offsets are added after it.
    /// </summary>
    internal static byte[] ClientMessage(Action<FlatBufferBuilder, List<Offset<InputData>>>? inputs = null, string? profile = null, string? session = null, double? ping = null)
    {
        var builder = new FlatBufferBuilder(256);
        var handshake = default(Offset<ClientHandshake>);
        if (profile != null)
        {
            // The session counts only together with a profile: without a profile no handshake is
            // written, and a null session is sent as an empty string.
            handshake = ClientHandshake.CreateClientHandshake(builder, default, builder.CreateString(profile), builder.CreateString(session ?? ""), 1);
        }
        var list = new List<Offset<InputData>>();
        // The callback gets the same builder and must add finished offsets to the list; an offset
        // from another builder would point at the wrong bytes.
        inputs?.Invoke(builder, list);
        // An empty list gives no vector, and the field is left out below, so the reader sees it as
        // absent rather than as an empty vector.
        var collected = list.Count > 0 ? ClientData.CreateCollectedInputVector(builder, list.ToArray()) : default;
        var pingOffset = ping is { } at ? Ping.CreatePing(builder, at) : default;
        ClientData.StartClientData(builder);
        if (ping != null)
        {
            ClientData.AddPing(builder, pingOffset);
        }
        if (profile != null)
        {
            ClientData.AddHandshake(builder, handshake);
        }
        if (list.Count > 0)
        {
            ClientData.AddCollectedInput(builder, collected);
        }
        builder.Finish(ClientData.EndClientData(builder).Value);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Writes an input that carries an action alone. It opens a table of its own, so it has to be
    /// called where no other table is open, as in the callback of ClientMessage.
    /// </summary>
    internal static Offset<InputData> Input(FlatBufferBuilder builder, ActionType action)
    {
        InputData.StartInputData(builder);
        InputData.AddAction(builder, action);
        return InputData.EndInputData(builder);
    }

    /// <summary>The next server message, read before the next poll (its buffer is pooled).</summary>
    internal static ServerData? Next(MessageClient client, Func<ServerData, bool> wanted)
    {
        // Twenty seconds bound the whole search, not each message. Null comes back both when they
        // run out and when the connection is closed.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            client.WaitForEvent(TimeSpan.FromMilliseconds(200));
            while (client.TryGetNextEvent(out var message))
            {
                if (message.type == MessageEventType.Disconnected)
                {
                    return null;
                }
                if (message.type != MessageEventType.Data)
                {
                    continue;
                }
                // The returned table reads its fields from the buffer only when asked, so it needs
                // bytes of its own that stay unchanged during later polls.
                var copy = message.payload.ToArray();
                var data = ServerData.GetRootAsServerData(new ByteBuffer(copy));
                if (wanted(data))
                {
                    return data;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The sink is set before the server starts, and the seat is placed before connecting because
    /// the handshake must carry its session id. The caller disposes of the server and the client.
    /// </summary>
    internal static (LocalMatchServer Server, MessageClient Client, MatchPlacement Seat, Sink Sink) Join(MatchServerOptions options, int matchType = 0,
        string location = "Farmland")
    {
        var sink = new Sink();
        var server = new LocalMatchServer(options) { Results = sink };
        server.Start();
        var seat = server.Place(new MatchTicket("player-1", "Ann", 0, matchType, location, "USA", new Dictionary<string, string>()))!;
        var client = Connect(seat.Host, seat.Port);
        Assert.True(client.Send(ClientMessage(profile: "player-1", session: seat.SessionId)));
        return (server, client, seat, sink);
    }

    /// <summary>Whether the server closes the connection (a time-out is not a close).</summary>
    internal static bool ClosedWithin(MessageClient client, TimeSpan limit)
    {
        // Data that arrives meanwhile is thrown away, so nothing sent before the close can be read
        // with Next afterwards.
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            client.WaitForEvent(TimeSpan.FromMilliseconds(200));
            while (client.TryGetNextEvent(out var message))
            {
                if (message.type == MessageEventType.Disconnected)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Polls until the connection is up, for at most ten seconds, and fails the test otherwise, so
    /// callers can send at once.
    /// </summary>
    internal static MessageClient Connect(string host, int port, TransportOptions? options = null)
    {
        var client = new MessageClient(options);
        client.Connect(host, port);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!client.Connected && DateTime.UtcNow < deadline)
        {
            client.WaitForEvent(TimeSpan.FromMilliseconds(50));
        }
        Assert.True(client.Connected);
        return client;
    }

    [Fact]
    public void APlacedPlayerIsGreetedWithTheMatchFilledWithBotsThenSnapshotsAndPongs()
    {
        var (server, client, _, _) = Join(new MatchServerOptions { MatchSize = 8 });
        using (server)
        using (client)
        {
            var greeting = Next(client, d => d.Handshake != null);
            Assert.NotNull(greeting);
            var handshake = greeting!.Value.Handshake!.Value;
            Assert.Equal(8, handshake.AllPlayersLength);
            // PersonalId serves as an index into AllPlayers, and further down it is also compared
            // with the ids of player events.
            var me = handshake.AllPlayers(handshake.PersonalId)!.Value;
            Assert.Equal("player-1", me.Profile!.Value.ProfileId);
            Assert.Equal("USA", me.Profile!.Value.Skin);
            Assert.Equal(handshake.Side, me.Side);
            for (var i = 0; i < handshake.AllPlayersLength; i++)
            {
                var spawn = handshake.AllPlayers(i)!.Value.Spawn!.Value;
                Assert.Equal(3, spawn.Position!.Value.DataLength);
                Assert.Equal(3, spawn.ArmOffset!.Value.DataLength);
                Assert.Equal(3, spawn.Rotation!.Value.DataLength);
                Assert.Equal(4, spawn.CharacterColor!.Value.DataLength);
            }
            Assert.Equal(2, handshake.TeamStatsLength);
            Assert.Equal(20, handshake.FirstIdleSteps!.Value.DataLength);
            Assert.Equal(20, handshake.FirstRecoilSteps!.Value.DataLength);
            Assert.Equal(5, handshake.Equipment!.Value.Weapon!.Value.MaxAmmo);
            Assert.NotNull(handshake.Equipment!.Value.Binoculars);
            // MatchTime is taken as a moment on the server's clock, so the difference is the time
            // left: with a MatchTime of 180 and the clock at 5 it is 175. The range leaves room
            // for a slow start.
            Assert.InRange(handshake.MatchTime - server.Clock, 170, 181);

            // The player's own first spawn comes with the first snapshot.
            var first = Next(client, d => d.CommonDataLength > 0)!.Value;
            // The common data travels as a byte vector that holds a complete FlatBuffer, so it is
            // read as a root of its own.
            var common = CommonData.GetRootAsCommonData(new ByteBuffer(first.GetCommonDataArray()));
            var own = Enumerable.Range(0, common.PlayerEventsLength).Select(i => common.PlayerEvents(i)!.Value).Single(p => p.Id == handshake.PersonalId);
            Assert.NotNull(own.Spawn);
            Assert.Equal(ActionType.Respawn, own.Status!.Value.Cause);

            client.Send(ClientMessage(ping: 42));
            var pong = Next(client, d => d.Pong != null)!.Value.Pong!.Value;
            Assert.Equal(42, pong.PingTimestamp);
            // The clock is read after the pong has arrived, so it is an upper bound for the time
            // stamped into it.
            Assert.InRange(pong.Timestamp, 0, server.Clock);

            client.Send(ClientMessage((b, list) => list.Add(Input(b, ActionType.RequestIdle))));
            var idle = Next(client, d => d.PersonalData?.NextIdleSteps != null)!.Value;
            // Ten steps are half of the twenty in the greeting: a request refills one half of the
            // ring, not all of it.
            Assert.Equal(10, idle.PersonalData!.Value.NextIdleSteps!.Value.DataLength);
        }
    }

    [Fact]
    public void ADuelSeatsOnePlayerAgainstOneBotAndOtherSearchesGetMatchesOfTheirOwn()
    {
        // MatchSize is left at its default here, so the two seats follow from the match type.
        var (server, client, seat, _) = Join(new MatchServerOptions(), matchType: 2);
        using (server)
        using (client)
        {
            var handshake = Next(client, d => d.Handshake != null)!.Value.Handshake!.Value;
            Assert.Equal(2, handshake.AllPlayersLength);
            Assert.NotEqual(handshake.AllPlayers(0)!.Value.Side, handshake.AllPlayers(1)!.Value.Side);
            // The second player only gets a seat and never connects; comparing the session ids is
            // enough.
            var other = server.Place(new MatchTicket("player-2", "Bo", 0, 0, "Farmland", "USA", new Dictionary<string, string>()))!;
            Assert.NotEqual(seat.SessionId, other.SessionId);
        }
    }

    [Fact]
    public void BinocularsHeldOnTheEnemyInSightMarkItForTheSpotter()
    {
        var (server, client, _, _) = Join(new MatchServerOptions { MatchSize = 2, MarkingSeconds = 0.3 });
        using (server)
        using (client)
        {
            var handshake = Next(client, d => d.Handshake != null)!.Value.Handshake!.Value;
            // With two seats the ids are 0 and 1, so the enemy is whichever is not the player's
            // own.
            var enemy = handshake.PersonalId == 0 ? 1 : 0;
            client.Send(ClientMessage((b, list) => list.Add(Input(b, ActionType.Binoculars))));

            // Progress has to be awaited before the finished mark, since Next would drop the
            // progress messages while looking for the mark. The 0.3 seconds of marking keep the
            // wait short.
            var progress = Next(client, d => d.PersonalData?.MarkedEnemies?.MarkProgressesLength > 0)!.Value.PersonalData!.Value;
            Assert.Equal(enemy, progress.MarkedEnemies!.Value.MarkProgresses(0)!.Value.PlayerId);
            Assert.InRange(progress.MarkedEnemies!.Value.MarkProgresses(0)!.Value.Progress, 0f, 1f);
            var personal = Next(client, d => d.PersonalData?.MarkedEnemies?.MarkListLength > 0)!.Value.PersonalData!.Value;
            Assert.Equal(enemy, personal.MarkedEnemies!.Value.MarkList(0)!.Value.PlayerId);
            Assert.Equal(1L << 8, personal.MarkEvents!.Value.L);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3, 4 })]
    // A root offset past the message's own end: the pooled receive buffer behind it must not be read.
    [InlineData(new byte[] { 8, 0, 0, 0 })]
    public void ABadFrameClosesOnlyThatClientsConnection(byte[] frame)
    {
        var (server, client, _, _) = Join(new MatchServerOptions { OpenAdmission = true });
        using (server)
        using (client)
        {
            Assert.NotNull(Next(client, d => d.Handshake != null));
            using var vandal = Connect("127.0.0.1", server.Port);
            // The frame is sent as it is, with no handshake before it, so the close is the answer
            // to these bytes alone.
            vandal.Send(frame);

            Assert.True(ClosedWithin(vandal, TimeSpan.FromSeconds(10)));
            Assert.NotNull(Next(client, d => d.CommonDataLength > 0));
            Assert.True(client.Connected);
        }
    }

    [Fact]
    public void AClientNamingASessionItWasNotGivenIsClosed()
    {
        // Join is not used because it would send the right session. The profile here is the placed
        // one, so only the session is wrong.
        using var server = new LocalMatchServer(new MatchServerOptions());
        server.Start();
        server.Place(new MatchTicket("player-1", "Ann", 0, 0, "Farmland", "USA", new Dictionary<string, string>()));
        using var client = Connect("127.0.0.1", server.Port);
        client.Send(ClientMessage(profile: "player-1", session: "guessed"));

        // A greeting sent before the close would be returned by Next and fail the test.
        Assert.Null(Next(client, d => d.Handshake != null));
    }

    /// <summary>
    /// Each row holds a label, the fire interval, the reload time and the actions sent. The match
    /// lasts 1.5 seconds, so an interval of 10 or a reload of 60 can't run out within it, and only
    /// the first claimed hit may count.
    /// </summary>
    public static TheoryData<string, double, double, ActionType[]> Cheats => new()
    {
        // Ten claimed hits in one message: the weapon fires once in ten seconds.
        { "faster than the fire rate", 10, 0.1, Enumerable.Repeat(ActionType.HitShoot, 10).ToArray() },
        // A hit, a reload of a minute, then claimed hits while reloading.
        { "while reloading", 0, 60, new[] { ActionType.HitShoot, ActionType.Reload }.Concat(Enumerable.Repeat(ActionType.HitShoot, 8)).ToArray() },
        // A shot the client itself saw miss is never a hit.
        { "a miss", 0, 0.1, new[] { ActionType.Shoot, ActionType.Shoot } },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void ShotsTheWeaponDoesNotAllowGetNoHitsAndTheResultIsReported(string why, double fireInterval, double reload, ActionType[] actions)
    {
        // The other reasons for a refused hit are taken away: 20 rounds outlast ten shots, 10,000
        // health keeps the target alive, and the two stand face to face without sway.
        var options = new MatchServerOptions
        {
            MatchSize = 2, DurationSeconds = 1.5, FireIntervalSeconds = fireInterval, ReloadSeconds = reload, BotHitChance = 0,
            MaxAmmo = 20, Health = 10_000, Spawns = FaceToFace.Layout(), Sway = Aiming.Still,
        };
        var (server, client, seat, sink) = Join(options);
        using (server)
        using (client)
        {
            Assert.NotNull(Next(client, d => d.Handshake != null));
            client.Send(ClientMessage((b, list) => list.AddRange(actions.Select(a => Input(b, a)))));

            // The rewards show the client that the match is over; the sink is filled from another
            // thread, so it needs a wait of its own.
            var rewards = Next(client, d => d.PersonalData?.MatchRewards != null);
            Assert.NotNull(rewards);
            Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
            var result = Assert.Single(sink.Results);
            Assert.Equal("player-1", result.PlayerId);
            Assert.Equal(seat.SessionId, result.SessionId);
            // Body and head hits are added up because the place of the hit doesn't matter here.
            // The rows that begin with HitShoot expect 1, the row of plain shots 0.
            Assert.True(result.BodyHits + result.HeadHits == (actions[0] == ActionType.HitShoot ? 1 : 0), why);
        }
    }
}
