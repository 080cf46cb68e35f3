/*
 * Runs one match from end to end: the embedded backend is driven through unmanaged function
 * pointers looked up by name, and the match itself is played over the network client. The test
 * starts a match server, hands it to the backend as match host, subscribes to the matchmaking
 * channel and asks for a match. The address, port and session from the channel message then let a
 * client connect, shake hands and fire once. Unmanaged callbacks fill two static queues, which the
 * test reads after pumping the backend. Backend and queues are static state, so the test clears
 * the queues first and resets the backend at the end.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.Transport;
using Google.FlatBuffers;
using Newtonsoft.Json.Linq;
using Varnex.Local;
using Varnex.Local.Server;

namespace Match.Local.Tests;

/// <summary>
/// Matchmaking on the embedded backend (through its C entry points) seats the player with the local match server;
/// a small protocol client plays the match; the backend holds the result.
/// </summary>
public unsafe class BackendMatchTests
{
    /// <summary>
    /// Both queues are static because the unmanaged callbacks that fill them must be static and can
    /// capture nothing. They outlive a test, so they are cleared before use.
    /// </summary>
    private static readonly ConcurrentQueue<string> s_documents = new();
    private static readonly ConcurrentQueue<string> s_channel = new();

    /// <summary>
    /// The JSON is turned into a managed string inside the callback, so nothing later depends on
    /// how long the backend keeps its buffer.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnData(byte* json, int sessionChanged) => s_documents.Enqueue(Marshal.PtrToStringUTF8((nint)json)!);

    [UnmanagedCallersOnly]
    private static void OnChannel(nint reference, byte* json) => s_channel.Enqueue(Marshal.PtrToStringUTF8((nint)json)!);

    /// <summary>
    /// Allocates unmanaged memory that the caller owns: each use below is paired with
    /// Marshal.FreeCoTaskMem once the call that takes the text has returned.
    /// </summary>
    private static byte* Text(string text) => (byte*)Marshal.StringToCoTaskMemUTF8(text);

    private static nint Export(string name) => LocalExports.GetExport(name);

    /// <summary>
    /// Gives the backend one update of 0.05 s. The test pumps before it reads either queue, and the
    /// finished match's document is counted across such a pump.
    /// </summary>
    private static void Pump() => ((delegate* unmanaged<float, void>)Export("Varnex_Manager_OnUpdate"))(0.05f);

    [Fact]
    public void APlayerMatchedByTheBackendPlaysABotMatchAndTheBackendHoldsTheResult()
    {
        var directory = Directory.CreateTempSubdirectory("match-local-").FullName;
        // The same text goes into the data directory's key file and to
        // Varnex_Settings_SetSecretKey, so the backend and its caller hold the same key.
        var key = new string('a', 64);
        File.WriteAllText(Path.Combine(directory, "backend.key"), key);
        var sink = new MatchServerTests.Sink(LocalExports.MatchResults);
        // A two-second match keeps the test short. BotHitChance 0 keeps the bots from deciding it
        // by hits, and the face-to-face layout with still aim is there for the player's single
        // shot to land.
        using var server = new LocalMatchServer(new MatchServerOptions
        {
            MatchSize = 4, DurationSeconds = 2, BotHitChance = 0, FireIntervalSeconds = 0.1, Spawns = FaceToFace.Layout(), Sway = Aiming.Still,
        })
        {
            Results = sink,
        };
        server.Start();
        LocalExports.Restart(new BackendOptions { DataDirectory = directory, MatchmakingStepMillis = 0 });
        LocalExports.UseMatchHost(server);
        // Clearing comes after the restart and before the first callback is registered, so what is
        // queued from here on belongs to this run.
        s_documents.Clear();
        s_channel.Clear();
        try
        {
            var settings = ((delegate* unmanaged<nint>)Export("Varnex_Object_GetSettings"))();
            var keyText = Text(key);
            ((delegate* unmanaged<nint, byte*, void>)Export("Varnex_Settings_SetSecretKey"))(settings, keyText);
            Marshal.FreeCoTaskMem((nint)keyText);
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
                delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)Export("Varnex_Manager_Manager"))(
                &OnData, null, null, null, null, null);
            var host = Text("127.0.0.1");
            var backendServer = ((delegate* unmanaged<byte*, uint, int, nint>)Export("Varnex_Server_Server"))(host, 8080, 2);
            Marshal.FreeCoTaskMem((nint)host);
            ((delegate* unmanaged<nint, int>)Export("Varnex_Manager_Start"))(backendServer);
            Pump();
            var session = ((delegate* unmanaged<nint>)Export("Varnex_Object_GetSession"))();
            var idText = ((delegate* unmanaged<nint, int, byte*>)Export("Varnex_Session_GetPlayerIdentifier"))(session, 0);
            var player = Marshal.PtrToStringUTF8((nint)idText)!;
            // This text was allocated by the export, not by Text, and is released with
            // NativeMemory.Free. The two allocators must not be mixed.
            NativeMemory.Free(idText);

            var channel = Text("observe-matchmaking");
            var instance = ((delegate* unmanaged<nint, delegate* unmanaged<nint, byte*, void>, byte*, nint>)Export("Varnex_SubscriptionInstance_SubscriptionInstance"))(1, &OnChannel, channel);
            Marshal.FreeCoTaskMem((nint)channel);
            var empty = Text("{}");
            ((delegate* unmanaged<nint, byte*, void>)Export("Varnex_SubscriptionInstance_Update"))(instance, empty);
            Marshal.FreeCoTaskMem((nint)empty);
            var name = Text("startmatchmaking");
            var command = ((delegate* unmanaged<byte*, int, nint>)Export("Varnex_BaseCommand_BaseCommand"))(name, 1);
            Marshal.FreeCoTaskMem((nint)name);
            var payload = Text("{\n  \"mode\": 0,\n  \"match\": 0,\n  \"map\": \"Farmland\",\n  \"empty\": false\n}");
            ((delegate* unmanaged<nint, byte*, int, int>)Export("Varnex_BaseCommand_SendWithData"))(command, payload, 1);
            Marshal.FreeCoTaskMem((nint)payload);
            Pump();

            // Several channel messages may have arrived, and only the newest is read. Status 0
            // with the server's own port shows that the backend seated the player on this server.
            var found = JObject.Parse(s_channel.Last());
            Assert.Equal(0, found.Value<int>("status"));
            Assert.Equal(server.Port, found.Value<int>("port"));

            using var client = new MessageClient();
            client.Connect(found.Value<string>("ip")!, found.Value<int>("port"));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The deadline ends the wait, so a connection that never comes up fails the later
            // assertions instead of hanging the run.
            while (!client.Connected && DateTime.UtcNow < deadline)
            {
                client.WaitForEvent(TimeSpan.FromMilliseconds(50));
            }
            // The handshake joins both halves: the player identifier from the backend session and
            // the session text from the matchmaking message.
            client.Send(Handshake(player, found.Value<string>("sess")!));
            var rewarded = false;
            var shots = 0;
            deadline = DateTime.UtcNow.AddSeconds(20);
            while (!rewarded && DateTime.UtcNow < deadline)
            {
                client.WaitForEvent(TimeSpan.FromMilliseconds(100));
                while (client.TryGetNextEvent(out var message))
                {
                    if (message.type != MessageEventType.Data)
                    {
                        continue;
                    }
                    var data = ServerData.GetRootAsServerData(new ByteBuffer(message.payload.ToArray()));
                    // The |= keeps the flag set once a message has carried rewards, even if later
                    // messages in the same drain carry none.
                    rewarded |= data.PersonalData?.MatchRewards != null;
                    // The null check runs first, so shots counts handshake messages and not shots.
                    // Only the first handshake sends a shot, which is why the statistics below
                    // must show exactly one hit.
                    if (data.Handshake != null && shots++ == 0)
                    {
                        client.Send(Shot());
                    }
                }
            }
            Assert.True(rewarded);

            // The client can see its rewards before the result has reached the sink, so the test
            // waits for the sink before it pumps the backend.
            Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
            // Counting before the pump shows that this one update delivers exactly one new
            // document, the one with the match's statistics.
            var before = s_documents.Count;
            Pump();
            Assert.Equal(before + 1, s_documents.Count);
            var statistics = JObject.Parse(s_documents.Last())["statistics"]!;
            // The sums leave open what the test does not control: who wins, and whether the single
            // shot strikes body or head.
            Assert.Equal(1, statistics!.Value<int>("wins") + statistics.Value<int>("loses"));
            Assert.Equal(1, statistics.Value<int>("bodyHit") + statistics.Value<int>("headHit"));
        }
        finally
        {
            // The static exports are put back, without the match host and the test's options,
            // before the data directory is deleted, so the backend is not left pointing at a
            // removed folder.
            LocalExports.UseMatchHost(null);
            LocalExports.Restart();
            Directory.Delete(directory, recursive: true);
        }
    }

    private static byte[] Handshake(string player, string session)
    {
        var builder = new FlatBufferBuilder(256);
        // FlatBuffers forbids building a string or table while another table is open, so both
        // strings and the handshake table are finished before StartClientData.
        var profile = builder.CreateString(player);
        var sessionText = builder.CreateString(session);
        var handshake = ClientHandshake.CreateClientHandshake(builder, default, profile, sessionText, 1);
        ClientData.StartClientData(builder);
        ClientData.AddHandshake(builder, handshake);
        builder.Finish(ClientData.EndClientData(builder).Value);
        return builder.SizedByteArray();
    }

    private static byte[] Shot()
    {
        var builder = new FlatBufferBuilder(256);
        InputData.StartInputData(builder);
        InputData.AddAction(builder, ActionType.HitShoot);
        var input = InputData.EndInputData(builder);
        // The vector of one input also has to exist before the client table is opened. The input
        // names only its action and leaves every other field at its default.
        var inputs = ClientData.CreateCollectedInputVector(builder, new[] { input });
        ClientData.StartClientData(builder);
        ClientData.AddCollectedInput(builder, inputs);
        builder.Finish(ClientData.EndClientData(builder).Value);
        return builder.SizedByteArray();
    }
}
