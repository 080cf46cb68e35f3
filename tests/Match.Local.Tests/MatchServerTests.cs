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
    private sealed class Sink : IMatchResultSink
    {
        public readonly ConcurrentQueue<MatchResult> Results = new();

        public void Report(MatchResult result) => Results.Enqueue(result);
    }

    private static byte[] ClientMessage(Action<FlatBufferBuilder, List<Offset<InputData>>>? inputs = null, string? profile = null, string? session = null, double? ping = null)
    {
        var builder = new FlatBufferBuilder(256);
        var handshake = default(Offset<ClientHandshake>);
        if (profile != null)
        {
            handshake = ClientHandshake.CreateClientHandshake(builder, default, builder.CreateString(profile), builder.CreateString(session ?? ""), 1);
        }
        var list = new List<Offset<InputData>>();
        inputs?.Invoke(builder, list);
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

    private static Offset<InputData> Input(FlatBufferBuilder builder, ActionType action)
    {
        InputData.StartInputData(builder);
        InputData.AddAction(builder, action);
        return InputData.EndInputData(builder);
    }

    /// <summary>The next server message, read before the next poll (its buffer is pooled).</summary>
    private static ServerData? Next(MessageClient client, Func<ServerData, bool> wanted)
    {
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

    private static (LocalMatchServer Server, MessageClient Client, MatchPlacement Seat, Sink Sink) Join(MatchServerOptions options)
    {
        var sink = new Sink();
        var server = new LocalMatchServer(options) { Results = sink };
        server.Start();
        var seat = server.Place(new MatchTicket("player-1", "Ann", 0, 0, "Farmland", "USA", new Dictionary<string, string>()))!;
        var client = Connect(seat.Host, seat.Port);
        Assert.True(client.Send(ClientMessage(profile: "player-1", session: seat.SessionId)));
        return (server, client, seat, sink);
    }

    private static MessageClient Connect(string host, int port)
    {
        var client = new MessageClient();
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
            Assert.Equal("player-1", handshake.AllPlayers(handshake.PersonalId)!.Value.Profile!.Value.ProfileId);
            Assert.Equal(2, handshake.TeamStatsLength);
            Assert.True(handshake.MatchTime > 0);

            Assert.NotNull(Next(client, d => d.CommonDataLength > 0));
            client.Send(ClientMessage(ping: 42));
            Assert.Equal(42, Next(client, d => d.Pong != null)!.Value.Pong!.Value.PingTimestamp);
        }
    }

    [Fact]
    public void AClientNamingASessionItWasNotGivenIsClosed()
    {
        using var server = new LocalMatchServer(new MatchServerOptions());
        server.Start();
        server.Place(new MatchTicket("player-1", "Ann", 0, 0, "Farmland", "USA", new Dictionary<string, string>()));
        using var client = Connect("127.0.0.1", server.Port);
        client.Send(ClientMessage(profile: "player-1", session: "guessed"));

        Assert.Null(Next(client, d => d.Handshake != null));
    }

    [Fact]
    public void ShotsFasterThanTheWeaponAllowsOrWhileReloadingGetNoExtraHitsAndTheResultIsReported()
    {
        var options = new MatchServerOptions { MatchSize = 2, DurationSeconds = 1, FireIntervalSeconds = 10, BotHitChance = 0, TickHz = 20 };
        var (server, client, seat, sink) = Join(options);
        using (server)
        using (client)
        {
            Assert.NotNull(Next(client, d => d.Handshake != null));
            client.Send(ClientMessage((b, list) =>
            {
                list.Add(Input(b, ActionType.Shoot));
                list.Add(Input(b, ActionType.Reload));
                for (var i = 0; i < 9; i++)
                {
                    list.Add(Input(b, ActionType.Shoot));
                }
            }));

            var rewards = Next(client, d => d.PersonalData?.MatchRewards != null);
            Assert.NotNull(rewards);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (sink.Results.IsEmpty && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
            }
            var result = Assert.Single(sink.Results);
            Assert.Equal("player-1", result.PlayerId);
            Assert.Equal(seat.SessionId, result.SessionId);
            Assert.Equal(1, result.BodyHits);
        }
    }
}
