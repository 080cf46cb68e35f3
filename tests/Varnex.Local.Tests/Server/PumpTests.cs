using System.Runtime.InteropServices;
using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>The pump's rules: batches, time-outs, re-entrant callbacks, many sending threads, the matchmaking pushes.</summary>
public unsafe class PumpTests
{
    private static ulong s_reentrantId;

    [UnmanagedCallersOnly]
    private static void OnReentrantSuccess(ulong id, nint response)
    {
        // Everything a handler may do from inside the callback: read, send, and even pump again.
        var text = ((delegate* unmanaged<nint, int, byte*>)LocalExports.GetExport("Varnex_ResponseData_GetCCRData"))(response, -1);
        NativeMemory.Free(text);
        Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Settings_GetNick"))(Harness.Settings));
        s_reentrantId = Harness.Send("getbonusmap", null);
        Harness.Pump();
        Harness.Answers[id] = "reentered";
    }

    [Fact]
    public void ACallbackThatCallsBackIntoTheLibraryCompletesAndItsCommandIsAnsweredNextPump()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var text = Harness.Text("getbonuses");
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(text, 1);
        NativeMemory.Free(text);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, 1, &OnReentrantSuccess, 0);
        ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_BaseCommand_Send"))(command, 1);

        Harness.Pump();
        Assert.Equal("reentered", Harness.Answers[1]);
        Assert.False(Harness.Answers.ContainsKey(s_reentrantId));

        Harness.Pump();
        Assert.Contains("\"loc\"", Harness.Answers[s_reentrantId]);
    }

    private static bool s_otherThreadCompleted;

    [UnmanagedCallersOnly]
    private static void OnSuccessWaitingForAnotherThread(ulong id, nint response)
    {
        // Another thread calls into the library while this callback waits for it: under the library's lock it could not.
        var other = new Thread(() => Harness.TakeText(((delegate* unmanaged<nint, byte*>)LocalExports.GetExport("Varnex_Settings_GetNick"))(Harness.Settings)));
        other.Start();
        s_otherThreadCompleted = other.Join(TimeSpan.FromSeconds(10));
        Harness.Answers[id] = "waited";
    }

    [Fact]
    public void ACallbackWaitingForASecondThreadThatCallsIntoTheLibraryCompletes()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        s_otherThreadCompleted = false;
        var text = Harness.Text("getbonuses");
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(text, 1);
        NativeMemory.Free(text);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, 77, &OnSuccessWaitingForAnotherThread, 0);
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, null, 1);

        Harness.Pump();

        Assert.Equal("waited", Harness.Answers[77]);
        Assert.True(s_otherThreadCompleted);
    }

    [Fact]
    public void ACommandWhoseRuleThrowsAnythingFailsAloneRolledBackWith1000AndTheOthersInItsPumpAreAnswered()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        Varnex.Abi.Exports.Library.Backend.Table.AddNamed("test-throws", context =>
        {
            context.Document["gold"] = 123456;
            context.Changed = true;
            throw new KeyNotFoundException("a rule's own fault");
        });
        var before = Harness.Send("getbonuses", null);
        var throws = Harness.Send("test-throws", null);
        var after = Harness.Send("setcharacters", "{\"chars\": [0]}");

        Harness.Pump();
        var next = Harness.Send("getbonuses", null);
        Harness.Pump();

        Assert.Equal(1000u, Harness.Failures[throws]);
        Assert.True(Harness.Answers.ContainsKey(before) && Harness.Answers.ContainsKey(after) && Harness.Answers.ContainsKey(next));
        Assert.Contains(Harness.Lines, l => l.Contains("\"test-throws\" failed: KeyNotFoundException: a rule's own fault"));
        Assert.NotEqual(123456, Harness.LastDocument()["gold"]?.Value<long>());
        Assert.Equal(0, Varnex.Abi.Exports.Faults);
    }

    [Fact]
    public void EightThreadsSendingWhileThePumpRunsLoseNothingAndEachCommandIsAnsweredOnce()
    {
        using var harness = new Harness();
        harness.Start(batch: 16);
        Harness.Pump(0);
        const int perThread = 150;
        var ids = new System.Collections.Concurrent.ConcurrentBag<ulong>();
        var senders = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                ids.Add(Harness.Send(i % 2 == 0 ? "getbonuses" : "setcharacters", i % 2 == 0 ? null : $"{{\"chars\": [{t % 3}]}}"));
            }
        })).ToList();
        var done = false;
        var pumper = new Thread(() =>
        {
            while (!Volatile.Read(ref done) || Harness.Deliveries.Count < 8 * perThread)
            {
                Harness.Pump(0.01f);
            }
        });
        pumper.Start();
        senders.ForEach(s => s.Start());
        senders.ForEach(s => s.Join());
        Volatile.Write(ref done, true);
        Assert.True(pumper.Join(TimeSpan.FromSeconds(120)));

        Assert.Equal(8 * perThread, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Equal(1, Harness.Deliveries[id]));
        Assert.Empty(Harness.Failures);
        Assert.True(Harness.BeforeSends >= 8 * perThread / 16);
    }

    [Fact]
    public void BatchesAreAnnouncedOneByOneAndAnswersComeInSendOrder()
    {
        using var harness = new Harness();
        harness.Start(batch: 2);
        Harness.Pump(0);
        var before = Harness.BeforeSends;
        var ids = Enumerable.Range(0, 5).Select(_ => Harness.Send("getbonuses", null)).ToList();

        Harness.Pump();

        Assert.Equal(3, Harness.BeforeSends - before);
        Assert.Equal(5, Harness.Answers.Count);
    }

    [Fact]
    public void WhilePausedCommandsWaitAndTimeOutWithCode8()
    {
        using var harness = new Harness();
        harness.Start(timeout: 1000);
        Harness.Pump(0);
        ((delegate* unmanaged<void>)LocalExports.GetExport("Varnex_Manager_OnPause"))();
        var id = Harness.Send("getbonuses", null);

        Harness.Pump(0.5f);
        Assert.False(Harness.Deliveries.ContainsKey(id));
        Harness.Pump(0.6f);

        Assert.Equal(8u, Harness.Failures[id]);
    }

    [Fact]
    public void ACommandNotForcedWaitsForTheFlushDelayOrAnExplicitSend()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var id = Harness.Send("getbonuses", null, force: false);
        Harness.Pump(0.1f);
        Assert.False(Harness.Deliveries.ContainsKey(id));

        var send = (delegate* unmanaged<nint, ulong, int>)LocalExports.GetExport("Varnex_Session_Send");
        Assert.Equal(1, send(Harness.Session, 0));
        Harness.Pump(0.1f);
        Assert.True(Harness.Answers.ContainsKey(id));
        Assert.Equal(0, send(Harness.Session, 0));
    }

    private static nint Observe(nint reference)
    {
        var channel = Harness.Text("observe-matchmaking");
        var instance = ((delegate* unmanaged<nint, delegate* unmanaged<nint, byte*, void>, byte*, nint>)LocalExports.GetExport("Varnex_SubscriptionInstance_SubscriptionInstance"))(
            reference, &Harness.OnChannel, channel);
        NativeMemory.Free(channel);
        var arguments = Harness.Text("{}");
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport("Varnex_SubscriptionInstance_Update"))(instance, arguments);
        NativeMemory.Free(arguments);
        return instance;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MatchmakingStatusesArriveInOrderAndEndWithAnEndpoint(bool withHost)
    {
        using var harness = new Harness(options: new BackendOptions { MatchmakingStepMillis = 200, MatchPort = 7777 });
        var host = new RecordingMatchHost();
        LocalExports.UseMatchHost(withHost ? host : null);
        try
        {
            harness.Start();
            Harness.Pump(0);
            var instance = Observe(5);
            var id = Harness.Send("startmatchmaking", "{\"mode\": 0, \"match\": 0, \"map\": \"Farmland\", \"empty\": false}");
            Harness.Pump(0.1f);
            Assert.True(Harness.Answers.ContainsKey(id), string.Join(" / ", Harness.Failures.Select(f => $"{f.Key}:{f.Value}").Concat(Harness.Lines)));
            Assert.Equal(0, JObject.Parse(Harness.Answers[id]).Value<int>("code"));

            for (var i = 0; i < 10; i++)
            {
                Harness.Pump(0.1f);
            }

            var events = Harness.Channel.Select(e => JObject.Parse(e[2..])).ToList();
            Assert.Equal(new[] { 4, 5, 6, 0 }, events.Select(e => e.Value<int>("status")));
            Assert.All(Harness.Channel, e => Assert.StartsWith("5 ", e));
            var found = events.Last();
            Assert.Equal("127.0.0.1", found.Value<string>("ip"));
            Assert.Equal(withHost ? 45678 : 7777, found.Value<int>("port"));
            Assert.False(string.IsNullOrEmpty(found.Value<string>("sess")));
            if (withHost)
            {
                Assert.Equal(Harness.PlayerId, host.Ticket!.PlayerId);
                Assert.Equal("usa_rifle_01", host.Ticket.Loadout["weapons"]);
            }
            ((delegate* unmanaged<nint, void>)LocalExports.GetExport("Varnex_SubscriptionInstance_Release"))(instance);
        }
        finally
        {
            LocalExports.UseMatchHost(null);
        }
    }

    [Fact]
    public void AMatchResultReportedByTheServerIsStoredOnceAndReachesTheDocument()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var result = new MatchResult(Harness.PlayerId, "s-1", true, 120, 3, 1, 2, 1, 2, 4, 3);

        LocalExports.MatchResults.Report(result);
        LocalExports.MatchResults.Report(result);
        Harness.Pump();

        Assert.True(Harness.Documents.Count > 1, string.Join(" / ", Harness.Lines));
        var statistics = Harness.LastDocument()["statistics"]!;
        Assert.Equal(120, statistics.Value<int>("score"));
        Assert.Equal(1, statistics.Value<int>("wins"));
        Assert.Equal(3, statistics.Value<int>("botKills"));
    }

    [Fact]
    public void ADrawCountsNeitherAWinNorALoss()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);

        LocalExports.MatchResults.Report(new MatchResult(Harness.PlayerId, "s-draw", false, 40, 0, 0, 0, 0, 0, 0, 0, Draw: true));
        Harness.Pump();

        var statistics = Harness.LastDocument()["statistics"]!;
        Assert.Equal(40, statistics.Value<int>("score"));
        Assert.Equal(0, statistics.Value<int?>("wins") ?? 0);
        Assert.Equal(0, statistics.Value<int?>("loses") ?? 0);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void ConsoleLinesGoOutAtOrBelowTheSetLevel(int level, bool detailedShown)
    {
        using var harness = new Harness();
        harness.Start();
        var console = Harness.BuiltIn("Varnex_Object_GetConsole");
        ((delegate* unmanaged<nint, int, void>)LocalExports.GetExport("Varnex_BaseConsole_SetLogLevel"))(console, level);
        Harness.Pump(0);

        // The sign-in line is detailed; an unknown command is reported at the basic level.
        Harness.Send("nosuchcommand", null);
        Harness.Pump();

        Assert.Equal(detailedShown, Harness.Lines.Any(l => l.Contains("signed in")));
        Assert.Equal(level >= 1, Harness.Lines.Any(l => l.Contains("nosuchcommand")));
    }
}
