/*
 * Tests the life of the backend client: sign-in once it is allowed, library configuration, the
 * worker's pump, delivery to the main thread, and quitting. The worker runs on its own thread but
 * is held in StepClock's sleep, so a test decides with Pass when it pumps again, or lets it run
 * freely with Open. Results that must reach the main thread are only queued by the worker and
 * appear when Async.InvokeActions drains the queue. Most settings and channels are therefore set
 * before StartClient, and pushes come after it.
 */
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.Utils;

namespace Game.Tests.Backend.Client;

public class VarnexClientTests : ClientTest
{
    [Fact]
    public void TheSignInWaitsForTheAllowedChannelAndStartsOnce()
    {
        StartClient();
        Assert.Equal(0, Account.authenticateRequests);
        Assert.False(Client.isWorkerRunning);

        // Writing false must not start the sign-in; only the following true does.
        Allowed.value = false;
        Assert.Equal(0, Account.authenticateRequests);
        Allowed.value = true;
        // The worker's first sleep comes after the sign-in's pump, so from here the start is
        // complete and the later writes to the channel test that it is not repeated.
        Clock.WaitForSleeps(1);
        Allowed.value = true;
        Allowed.value = false;
        Allowed.value = true;

        Assert.Equal(1, Account.authenticateRequests);
        Assert.Single(Fake.CallsTo("Varnex_Manager_Start"));
        Assert.True(Account.debugLogEnabled && Account.isActivePlatform);
        Assert.Same(Client, Variable.m_Value);
    }

    [Fact]
    public void WithTheChannelAlreadyTrueTheSignInStartsDuringStartAndConfiguresTheLibrary()
    {
        Allowed.value = true;
        Endpoint.m_Host = "backend.test";
        Endpoint.m_Port = 9443;
        Endpoint.m_ServerType = Varnex.Context.Server.Type.Production;

        StartClient();

        Assert.Equal(1, Account.authenticateRequests);
        Assert.Contains("Varnex: Social authentication: [OK]signed in as Player", Lines);
        var server = Fake.Objects(FakeObjectKind.Server).Single();
        Assert.Equal(("backend.test", 9443u, 3), (server.Name, (uint)server.Get("Port")!, (int)server.Get("Type")!));
        // Only the arguments after the first are compared: the player's identifier and the flag.
        Assert.Equal(new object?[] { "local-player", true }, Fake.CallsTo("Varnex_Settings_SetGooglePlayIdentifier").Single().Args.Skip(1).ToArray());
        Assert.Equal(Key, Fake.Settings.Get("SecretKey"));
        Assert.Equal(10_000u, Fake.Settings.Get("Timeout"));
        Assert.Equal(60_000u, Fake.Settings.Get("DLCTimeout"));
        Assert.Equal(16u, Fake.Settings.Get("MaxCommandsInBatch"));
        Assert.Equal(true, Fake.Settings.Get("UseWebSocket"));
        Assert.Equal(3, Fake.Console.Get("LogLevel"));
        Assert.Single(Fake.CallsTo("Varnex_Session_OnPlayerIdentifierState_Register"));
        // The sign-in's pump is the worker's first, with 0 seconds: no frame waits for it.
        var pumps = Fake.CallsTo("Varnex_Manager_OnUpdate");
        Assert.Equal(0f, pumps[0][0]);
        // Every pump so far must have run away from the test's thread, which plays the main
        // thread.
        Assert.DoesNotContain(pumps, p => p.ThreadId == Environment.CurrentManagedThreadId);
        // The secret key is handed to the settings above but must not appear in a log line.
        Assert.DoesNotContain(Lines, l => l.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both ways of failing differ only in the logged message; the library is started and pumped in
    /// either case, without a player identifier.
    /// </summary>
    [Theory]
    [InlineData(Platform.SignInBehaviour.SignedOut, "the user is not signed in")]
    [InlineData(Platform.SignInBehaviour.Failing, "the game-services platform is unavailable")]
    public void AFailedSignInStillConfiguresStartsAndPumpsTheLibrary(Platform.SignInBehaviour behaviour, string message)
    {
        Account.behaviour = behaviour;
        Allowed.value = true;

        StartClient();

        Assert.Contains("Varnex: Social authentication: [FAILED]" + message, Lines);
        Assert.Empty(Fake.CallsTo("Varnex_Settings_SetGooglePlayIdentifier"));
        Assert.Single(Fake.CallsTo("Varnex_Manager_Start"));
        Assert.True(Client.isWorkerRunning);
        Assert.False(Engine.EntityWorld.defaultWorld.HasComponent<Fennick.ECS.VarnexSocialID>(Client.supportEntity));
    }

    [Fact]
    public void TheSignInCompletionMayComeLaterAndConnectsThen()
    {
        // With the completion held back, StartClient returns before the library is started, so the
        // worker's first sleep has to be awaited separately after CompletePending.
        Account.holdCompletions = true;
        Allowed.value = true;
        StartClient();
        Assert.Empty(Fake.CallsTo("Varnex_Manager_Start"));

        Account.CompletePending();
        Clock.WaitForSleeps(1);

        Assert.Single(Fake.CallsTo("Varnex_Manager_Start"));
    }

    [Fact]
    public void TheWorkerPumpsEveryHundredMillisecondsAndBackToBackAfterALongUpdate()
    {
        Allowed.value = true;
        StartClient();
        var pumps = 0;
        // Installed after StartClient, so the sign-in's pump with 0 seconds is not counted here,
        // and the second counted pump is the third overall.
        Fake.Returns("Varnex_Manager_OnUpdate", call =>
        {
            // The second pass of the worker takes 250 ms.
            if (++pumps == 2)
            {
                Clock.Advance(250);
            }
            return null;
        });

        Clock.Pass();
        Clock.Pass();

        var seconds = Fake.CallsTo("Varnex_Manager_OnUpdate").Select(c => (float)c[0]!).ToArray();
        // The first sleep adds 100 ms, so the first pass pumps 0.1 s and sleeps again. The second
        // pass pumps 0.1 s, but that update takes 250 ms, longer than the period, so the worker
        // pumps 0.25 s at once without sleeping. That makes four pumps but three sleeps.
        Assert.Equal(new[] { 0f, 0.1f, 0.1f, 0.25f }, seconds.Select(s => MathF.Round(s, 3)));
        Assert.Equal(new[] { 100, 100, 100 }, Clock.Sleeps);
    }

    [Fact]
    public void AFlushDuringTheSignInsPumpWaitsForTheWorkersPassesInsteadOfGivingUp()
    {
        using var entered = new ManualResetEventSlim();
        var main = Thread.CurrentThread;
        var flushing = false;
        // The flag tells the worker's held pump that the flush has reached its send.
        Fake.Returns("Varnex_Session_Send", _ =>
        {
            Volatile.Write(ref flushing, true);
            return true;
        });
        Fake.Returns("Varnex_Manager_OnUpdate", call =>
        {
            // the first pump (the sign-in) goes on only once the flush waits on the main thread (or the quit joins)
            if (call.ThreadId != main.ManagedThreadId && !entered.IsSet)
            {
                entered.Set();
                // Both conditions are needed. The main thread also blocks in entered.Wait below,
                // so its state alone could release the pump too early, and the flag alone shows
                // only that the send was made, not that the flush is waiting.
                SpinWait.SpinUntil(() => Volatile.Read(ref flushing) && (main.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(20));
            }
            return null;
        });
        Allowed.value = true;
        // Opened beforehand because the test thread will be blocked inside FlushAndWait and cannot
        // call Pass for the worker.
        Clock.Open();
        Client.sceneObject.SetActive(true);
        Host.Step();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(20)), "the worker's first pump did not start");

        Assert.True(VarnexSend.FlushAndWait(TimeSpan.FromSeconds(20)), "the flush gave up while the sign-in ran");
    }

    [Fact]
    public void QuitJoinsTheWorkerBeforeTheManagerIsReleased()
    {
        Allowed.value = true;
        StartClient();
        // A worker held in its sleep could not end, and the join in Quit would wait for it.
        Clock.Open();

        Client.Quit();

        Assert.False(Client.isWorkerRunning);
        var calls = Fake.Calls.Select(c => c.EntryPoint).ToList();
        var release = calls.IndexOf("Varnex_Manager_Release");
        // IndexOf gives -1 when the release is missing, so this also proves that it happened.
        Assert.True(release > 0);
        // The first release is also the last call of either kind, so no pump follows it and it is
        // not repeated.
        Assert.Equal(release, calls.FindLastIndex(c => c is "Varnex_Manager_OnUpdate" or "Varnex_Manager_Release"));
        Assert.Equal(0, Fake.OwnedObjects);
        Assert.Null(Client.manager);
    }

    [Fact]
    public void AQuitInsideTheDispatchersDrainWaitsForTheEndOfTheFrameBeforeJoining()
    {
        Allowed.value = true;
        StartClient();
        Clock.Open();

        // Quit now runs from inside InvokeActions. The release is still missing after that drain
        // and comes only with the host's next step.
        Async.SendToMainThread(Client.Quit);
        Async.InvokeActions();
        Assert.Empty(Fake.CallsTo("Varnex_Manager_Release"));
        Host.Step();

        Assert.Single(Fake.CallsTo("Varnex_Manager_Release"));
        Assert.False(Client.isWorkerRunning);
    }

    [Fact]
    public void TheStoredLanguageIsSentOnceAtStartAndThenOnlyOnAChange()
    {
        Language.value = 5;
        Allowed.value = true;
        StartClient();

        Language.value = 5;
        Language.value = 2;
        Language.value = 2;

        // Value 5 goes out as "ru" at start and 2 as "it"; the repeated 5 and the repeated 2 send
        // nothing.
        Assert.Equal(new object?[] { "ru", "it" }, Fake.CallsTo("Varnex_Settings_SetGameLanguage").Select(c => c[1]));
    }

    [Fact]
    public void APushTokenPresentBeforeStartReachesTheLibraryAndNoLogLine()
    {
        Token.value = "push-token-secret-123";
        Allowed.value = true;
        StartClient();
        Token.value = "push-token-secret-456";

        Assert.Equal(new object?[] { "push-token-secret-123", "push-token-secret-456" },
            Fake.CallsTo("Varnex_Settings_SetRemoteNotificationsToken").Select(c => c[1]));
        // The searched text is the common beginning of both tokens, so one check covers them.
        Assert.DoesNotContain(Lines, l => l.Contains("push-token-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void APushTokenTheLibraryEchoesInItsOwnLogLineIsMasked()
    {
        Allowed.value = true;
        StartClient();
        Token.value = "push-token-secret-789";

        Fake.PushLog("registered device push-token-secret-789");
        Clock.Pass();

        // The line must still be logged up to the token; dropping it whole would not pass.
        Assert.Contains(Lines, l => l.StartsWith("Varnex Console: registered device", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.Contains("push-token-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void ADocumentReachesTheMainThreadOncePerDeliveryWithItsSessionFlag()
    {
        Allowed.value = true;
        StartClient();
        var applied = new List<(long? Gold, bool Session, int Thread)>();
        Client.documentApplied += (doc, session) => applied.Add((doc.gold, session, Environment.CurrentManagedThreadId));

        Fake.PushDocument("{\"gold\": 70}", true);
        Clock.Pass();
        // The pass has read the document but only queued it; nothing is applied on the worker's
        // thread.
        Assert.Empty(applied);
        Async.InvokeActions();

        Assert.Equal(new[] { ((long?)70, true, Environment.CurrentManagedThreadId) }, applied);
        Assert.True(PlayerDataReceived.value);
        Assert.Equal(1, Client.receivedPlayerDocCount);
    }

    [Fact]
    public void AChangedAccountRaisesTheAnalyticsChannelOnTheMainThreadOnly()
    {
        Allowed.value = true;
        StartClient();
        var raisedOn = new List<int>();
        AccountRestore.Register(() => raisedOn.Add(Environment.CurrentManagedThreadId));

        Fake.PushPlayerIdentifierState(0, "p-1");
        // Two states are pushed, yet the channel is raised once.
        Fake.PushPlayerIdentifierState(2, "p-2");
        Clock.Pass();
        Assert.Empty(raisedOn);
        Async.InvokeActions();

        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, raisedOn);
    }

    /// <summary>
    /// Offsets are milliseconds from the client's time. Exactly 300,000 ms (five minutes) in the
    /// past still counts as online and one more does not; ahead of the clock, 3,000 ms is accepted
    /// and 5,001 ms is refused.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(-300_000L, true)]
    [InlineData(-300_001L, false)]
    [InlineData(3_000L, true)]
    [InlineData(5_001L, false)]
    public void APlayerIsOnlineWithinOneRefreshPeriodAndASmallClockSkew(long offset, bool online)
    {
        Allowed.value = true;
        StartClient();
        var now = Client.varnexTime;

        // The sum is made in signed arithmetic because the offset can be negative, then converted
        // back to the unsigned time the method takes.
        Assert.Equal(online, Client.IsTimeInOnlineRange((ulong)((long)now + offset)));
    }
}
