using System.Diagnostics;
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Variables;
using Fennick.DataTransfer;
using Fennick.TestFixtures.Match;
using SOEvents;
using FB = Fennick.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// Seeded mutations of captured server messages (a full handshake, common data, personal data, an asset stream),
/// each read by a live match client's serializer and ended as the frame's message handler ends it. Counts what would
/// escape the handler (must be nothing) and the largest allocation of one read against its message's size (must stay
/// under 64 times).
/// Run: dotnet run -c Release --project bench/Benchmarks -- client-fuzz [count] [seed]
/// </summary>
public static class ClientReadFuzz
{
    private const long AllocationFactor = 64;

    // A damaged read's exception and its log line take about 2 KB whatever the size, so a cut-down message is
    // counted as at least this long.
    private const int SmallestCounted = 128;

    public static int Run(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200_000;
        int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20_261_227;
        Log.consoleEnabled = false;
        (string Name, byte[] Bytes)[] messages = Captured();
        // Warm-up with other mutations, so that compiling the paths is not counted as a read's allocation.
        var warmUp = new Random(~seed);
        using (var warm = new Client(messages[0].Bytes))
        {
            for (int i = 0; i < 5_000; i++)
            {
                warm.Read(CorruptionRun.Corrupt(messages[i % messages.Length].Bytes, warmUp));
            }
        }
        var random = new Random(seed);
        var outcomes = new Dictionary<string, int>();
        long largest = 0, largestSize = 0, largestAbsolute = 0;
        double worstRatio = 0;
        string worstOutcome = "";
        var total = Stopwatch.StartNew();
        Client? client = null;

        for (int i = 0; i < count; i++)
        {
            // a fresh client now and then, so the state the mutations leave does not pile up
            if (i % 2_000 == 0)
            {
                client?.Dispose();
                client = new Client(messages[0].Bytes);
            }
            var (_, original) = messages[random.Next(messages.Length)];
            byte[] damaged = CorruptionRun.Corrupt(original, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            string outcome = client!.Read(damaged);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            largestAbsolute = Math.Max(largestAbsolute, allocated);
            double ratio = allocated / (double)Math.Max(SmallestCounted, damaged.Length);
            if (ratio > worstRatio)
            {
                worstRatio = ratio;
                largest = allocated;
                largestSize = damaged.Length;
                worstOutcome = outcome;
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        client?.Dispose();

        Console.WriteLine($"client-fuzz: {count:N0} mutated messages (seed {seed}) in {total.Elapsed.TotalSeconds:F1} s; captured sizes {string.Join(", ", messages.Select(m => $"{m.Name} {m.Bytes.Length} B"))}");
        foreach (var (outcome, n) in outcomes.OrderByDescending(o => o.Value))
            Console.WriteLine($"  {outcome}: {n:N0}");
        Console.WriteLine($"  largest allocation of one read against its size (at least {SmallestCounted} B): {largest:N0} B for a {largestSize:N0}-byte message ({worstRatio:F1} times, limit {AllocationFactor}; it was {worstOutcome})");
        Console.WriteLine($"  largest allocation of one read: {largestAbsolute:N0} B");
        bool escaped = outcomes.Keys.Any(k => k.StartsWith("escaped", StringComparison.Ordinal));
        return escaped || worstRatio >= AllocationFactor ? 1 : 0;
    }

    private static (string, byte[])[] Captured()
    {
        PlayerSpec[] players =
        [
            new() { Id = 1, Side = FB.TeamType.Red, Name = "Me", SpawnAt = new Vector3(9, 9, 9), Health = 100 },
            new() { Id = 2, Side = FB.TeamType.Red, Name = "Mate", Health = 80, BodyArmor = 20, HeadArmor = 10 },
            new() { Id = 3, Side = FB.TeamType.Blue, Name = "Enemy", Health = 90, Actions = [FB.ActionType.Shoot, FB.ActionType.Reload] },
            new() { Id = 4, Side = FB.TeamType.Blue, Name = "Other", Health = 90, SpawnAt = new Vector3(1, 2, 3) },
        ];
        byte[] common = ServerMessages.CommonBytes(players, FB.ActionType.None, [(3, 1, 1), (2, 4, 2)]);
        return
        [
            ("handshake", ServerMessages.Handshake(1, FB.TeamType.Red, 100, players,
                [(FB.ActionType.Respawn, 7f), (FB.ActionType.Reload, 2f)], aidKits: 2, marked: [3], teamStats: 2, common: common, pong: (1, 2))),
            ("common", ServerMessages.Wrap(common, 5)),
            ("personal", ServerMessages.Personal(injuries: [1, 2], marks: [3], progresses: [(4, 0.5f)],
                boosts: [(FB.BoostType.Damage, 1f, true)], kills: [1, 2], shots: [3], idleSteps: 10, recoilSteps: 10, rewards: (10, 20, true))),
            ("assets", ServerMessages.Assets(["Sniper", "Scout", "Helmet"])),
        ];
    }

    /// <summary>A match client with its serializer and the recording view, as a match scene holds them.</summary>
    private sealed class Client : IDisposable
    {
        private readonly HeadlessHost m_Host = new();
        private readonly ClientSerializer m_Serializer;
        private readonly RecordingMatchView m_View;

        public Client(byte[] handshake)
        {
            // as in play: the match log channel is off and no capture forces its lines to be built
            Log.SetChannelEnabled(GameClient.LogChannel, false);
            var auth = BenchWiring.Set(ConfigAsset.Create<GameClientAuth>(), ("m_PlayerSessionId", ConfigAsset.Create<StringEvent>()),
                ("m_PlayerId", ConfigAsset.Create<StringEvent>()), ("m_Endpoint", ConfigAsset.Create<EndpointEvent>()));
            var nations = ConfigAsset.Create<EnumType>("Nations");
            nations.m_EnumValues = ["Nordia", "Sudland"];
            var rewards = BenchWiring.Set(ConfigAsset.Create<MatchRewardsData>(), ("m_Received", ConfigAsset.Create<BoolEvent>()));
            var root = new SceneObject("GameClient");
            root.SetActive(false);
            BenchWiring.Set(root.AddComponent<GameClient>(), ("m_Auth", auth), ("m_ConnectionState", ConfigAsset.Create<IntEvent>()),
                ("m_InputDelta", ConfigAsset.Create<Vector3Event>()), ("m_InputZoomDelta", ConfigAsset.Create<FloatEvent>()),
                ("m_ShootEvent", ConfigAsset.Create<BoolEvent>()), ("m_IdleProgress", ConfigAsset.Create<ProgressableStepVariable>()),
                ("m_RecoilProgress", ConfigAsset.Create<ProgressableStepVariable>()), ("m_PlayerAlive", ConfigAsset.Create<BoolEvent>()),
                ("m_Injured", ConfigAsset.Create<BoolEvent>()), ("m_Respawning", ConfigAsset.Create<BoolEvent>()), ("m_PlayerMarked", ConfigAsset.Create<BoolEvent>()),
                ("m_FirstSpawnReceived", ConfigAsset.Create<BoolEvent>()), ("m_ForcedRespawnReceived", ConfigAsset.Create<BoolEvent>()),
                ("m_KilledEnemyCount", ConfigAsset.Create<LongEvent>()), ("m_BattleCounter", ConfigAsset.Create<IntEvent>()),
                ("m_RespawnDuration", ConfigAsset.Create<FloatEvent>()), ("m_EquippedMedsCount", ConfigAsset.Create<IntEvent>()),
                ("m_ConsumeMeds", ConfigAsset.Create<SOEvent>()), ("m_NationEnum", nations));
            m_Serializer = BenchWiring.Set(root.AddComponent<ClientSerializer>(), ("m_Pong", ConfigAsset.Create<Pong>()), ("m_RotationSensitivity", ConfigAsset.Create<FloatEvent>()),
                ("m_PlayerIdleSteps", ConfigAsset.Create<IdleData>()), ("m_PlayerRecoilSteps", ConfigAsset.Create<RecoilData>()), ("m_MatchRewards", rewards));
            m_View = root.AddComponent<RecordingMatchView>();
            root.SetActive(true);
            m_Host.Step();
            string applied = Read(handshake);
            if (applied != "read")
                throw new InvalidOperationException("the captured handshake did not apply: " + applied);
        }

        /// <summary>
        /// One message, ending as it would in the frame's handler: damaged (ArgumentOutOfRangeException) and other
        /// failures are caught and logged there; OutOfMemoryException is let through, so it counts as escaped.
        /// </summary>
        public string Read(byte[] message)
        {
            string outcome;
            try
            {
                m_Serializer.DeserializeServerData(message);
                outcome = "read";
            }
            catch (ArgumentOutOfRangeException)
            {
                outcome = "damaged (ArgumentOutOfRangeException), caught";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                outcome = "failed " + e.GetType().Name + ", caught";
            }
            catch (OutOfMemoryException)
            {
                outcome = "escaped OutOfMemoryException";
            }
            // the recording view's call list would otherwise grow (and count its growth) across reads
            m_View.calls.Clear();
            return outcome;
        }

        public void Dispose() => m_Host.Reset();
    }
}
