/*
 * Checks how the start-up components bring up the analytics, attribution and social SDKs, and what
 * they pass on. AnalyticsScope.Make wakes a component with its assets set; the test then changes
 * an asset or completes an SDK request and reads the calls the SDK object recorded. Work finished
 * on another thread reaches the assets only through Async.InvokeActions, which runs it on the
 * calling thread.
 */
using Engine;
using Fennick.Backend;
using Fennick.Utils;
using Game.Tests.Backend.Library;
using Platform.Analytics;
using Platform.Attribution;
using Platform.Social;
using SOEvents;

namespace Game.Tests.Backend.Analytics;

public class SdkStartTests : FakeLibraryTest
{
    [Fact]
    public void TheMessagingTokenFromTheSdkThreadIsWrittenOnTheMainThreadAndNeverLogged()
    {
        using var scope = new AnalyticsScope(analyticsStarted: false);
        scope.sdk.messagingToken = "device-token-31337";
        // Held completions wait until CompletePending, which lets the test choose the thread they
        // run on.
        scope.sdk.completions.hold = true;
        var token = ConfigAsset.Create<StringEvent>();
        var writers = new List<int>();
        token.Register(() => writers.Add(Environment.CurrentManagedThreadId));
        var init = AnalyticsScope.Make<AppAnalyticsInit>(c => c.m_RemoteNotificationToken = token);

        var sdkThread = new Thread(() =>
        {
            // Two calls are needed because the token request is made only while the first
            // completion runs.
            scope.sdk.completions.CompletePending(); // the dependency check, which asks for the token
            scope.sdk.completions.CompletePending(); // the token
        });
        sdkThread.Start();
        // Waiting for the thread makes sure both completions have finished before the asserts, so
        // an empty token below means that the write was deferred and not merely late.
        sdkThread.Join();

        Assert.Same(scope.sdk.defaultInstance, init.m_Application);
        Assert.Equal(AppAnalytics.EventLogin, Assert.Single(scope.sdk.events).name);
        // The token has arrived but is only queued, so the asset still holds null or an empty
        // string.
        Assert.Equal("", token.value ?? "");
        Async.InvokeActions();
        Assert.Equal("device-token-31337", token.value);
        // One write, made on this thread, although the token came from the other one.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, writers);
        Assert.Contains(scope.log.Lines, l => l.message.Contains("Received a registration token"));
        Assert.DoesNotContain(scope.log.Lines, l => l.message.Contains("device-token-31337"));

        // a later token does not replace the first
        init.OnTokenReceived("another-token");
        Async.InvokeActions();
        Assert.Equal("device-token-31337", token.value);
        Assert.Single(writers);
    }

    [Fact]
    public void AnUnavailableSdkIsAnErrorNamingItsStatusAndStartsNothing()
    {
        using var scope = new AnalyticsScope(analyticsStarted: false);
        // Set before the component is made, because the check completes while it wakes and the
        // error is already logged when Make returns.
        scope.sdk.dependencyStatus = DependencyStatus.UnavailableUpdateRequired;
        var token = ConfigAsset.Create<StringEvent>();

        var init = AnalyticsScope.Make<AppAnalyticsInit>(c => c.m_RemoteNotificationToken = token);

        Assert.Contains("UnavailableUpdateRequired", Assert.Single(scope.log.Errors).message);
        Assert.Null(init.m_Application);
        Assert.Null(scope.sdk.defaultInstance);
        Assert.Empty(scope.sdk.events);
        // A failed check must also stop the token request, not just the creation of the instance.
        Assert.Equal(0, scope.sdk.tokenRequests);
    }

    /// <summary>
    /// Both platform tokens are filled with different text, so a test can tell which one was used.
    /// </summary>
    private static (VarnexSettingsEvent settings, StringEvent playerId, AttributionToken token) AttributionAssets()
    {
        var token = ConfigAsset.Create<AttributionToken>();
        (token.m_AndroidToken, token.m_IOSToken) = ("a1b2c3d4e5f6", "zzzzzzzzzzzz");
        return (ConfigAsset.Create<VarnexSettingsEvent>(), ConfigAsset.Create<StringEvent>(), token);
    }

    [Theory]
    [InlineData(true, AttributionEnvironment.Sandbox)]
    [InlineData(false, AttributionEnvironment.Production)]
    public void SettingsArrivingLaterStartTheAttributionSdkOnceInTheAccountsEnvironment(bool sandbox, AttributionEnvironment environment)
    {
        using var scope = new AnalyticsScope();
        Fake.Returns("Varnex_Settings_IsSandbox", sandbox);
        var (settings, playerId, token) = AttributionAssets();
        AnalyticsScope.Make<AttributionInit>(c => (c.m_Token, c.m_VarnexSettings, c.m_PlayerId) = (token, settings, playerId));
        // The component is awake, but without settings it cannot know the environment and must
        // wait.
        Assert.False(Attribution.current.started);

        settings.value = new Varnex.Object(0).GetSettings();
        // The second assignment must not start the SDK again; the Single below would fail on two
        // starts.
        settings.value = settings.value;

        var config = Assert.Single(Attribution.current.starts);
        // Of the two tokens the Android one is expected, and the environment follows the sandbox
        // flag the fake library returned.
        Assert.Equal(("a1b2c3d4e5f6", environment, AttributionLogLevel.Error), (config.appToken, config.environment, config.logLevel));
        Assert.Contains(scope.log.Lines, l => l.level == LogLevel.Info && l.message == $"Attribution SDK started in the {environment} environment");
    }

    [Fact]
    public void ThePlayerIdIsTheOnlyIdentifierTheAttributionSdkGets()
    {
        using var scope = new AnalyticsScope();
        var (settings, playerId, token) = AttributionAssets();
        settings.value = new Varnex.Object(0).GetSettings();
        // Settings and player id are set before the component exists, so it must pick up values
        // already there and not only later changes.
        playerId.value = "player-1";

        var init = AnalyticsScope.Make<AttributionInit>(c => (c.m_Token, c.m_VarnexSettings, c.m_PlayerId) = (token, settings, playerId));
        Assert.Single(Attribution.current.starts);
        Assert.Equal(new[] { new KeyValuePair<string, string>("pid", "player-1") }, Attribution.current.sessionParameters);

        Attribution.current.sessionParameterFailure = new InvalidOperationException("sdk gone");
        // The SDK now throws, and the exception must end as one logged error instead of reaching
        // the code that set the player id.
        playerId.value = "player-2";
        Assert.StartsWith("AttributionInit::Exception Cought. Message:sdk gone Callstack:", Assert.Single(scope.log.Errors).message);

        EngineObject.DestroyImmediate(init.sceneObject);
        // The failure is removed first, so that a delivery of "player-3" would succeed and show up
        // in the count. The count stays at one, because "player-2" failed and the destroyed
        // component no longer listens.
        Attribution.current.sessionParameterFailure = null;
        playerId.value = "player-3";
        Assert.Single(Attribution.current.sessionParameters);
    }

    [Fact]
    public void AttributionEventsCarryTheirTokenParametersAndRevenue()
    {
        using var scope = new AnalyticsScope();
        var send = ConfigAsset.Create<AttributionEventSend>();
        (send.m_AndroidId, send.m_IOSId) = ("ev1234", "ios999");

        // The three overloads are called in this order, and tracked is read by the same positions:
        // plain at 0, parameters at 1, purchase at 2.
        send.Send();
        send.Send(new[] { new KeyValuePair<string, string>("squad", "s-1"), new KeyValuePair<string, string>("size", "4") });
        send.Send("gold_pack", "tx-77", 4.99, "EUR");

        var tracked = Attribution.current.tracked;
        Assert.All(tracked, e => Assert.Equal("ev1234", e.eventToken));
        Assert.Equal("ev1234", send.GetId());
        Assert.Empty(tracked[0].callbackParameters);
        var map = new[] { new KeyValuePair<string, string>("squad", "s-1"), new KeyValuePair<string, string>("size", "4") };
        Assert.Equal(map, tracked[1].callbackParameters);
        Assert.Equal(map, tracked[1].partnerParameters);
        // The purchase overload builds these pairs itself from its first two arguments, and the
        // transaction id also goes into its own field.
        var purchase = new[] { new KeyValuePair<string, string>("sku", "gold_pack"), new KeyValuePair<string, string>("transaction_id", "tx-77") };
        Assert.Equal((4.99, "EUR", "tx-77"), (tracked[2].revenue!.Value, tracked[2].currency!, tracked[2].transactionId!));
        Assert.Equal(purchase, tracked[2].callbackParameters);
        Assert.Equal(purchase, tracked[2].partnerParameters);
    }

    /// <summary>
    /// The columns are: already initialised, whether Init succeeds, expected activations, expected
    /// Init requests. An initialised SDK is activated without a new request, and a failed one is
    /// requested once but never activated.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 0)]
    [InlineData(false, true, 1, 1)]
    [InlineData(false, false, 0, 1)]
    public void TheSocialSdkIsActivatedOnceInitialisedAndItsOverlayPausesTheGame(bool initialised, bool initSucceeds, int activations, int initRequests)
    {
        using var scope = new AnalyticsScope();
        var sdk = SocialNetwork.current;
        if (initialised) sdk.Init(() => { }, _ => { });
        // Taken after the setup's own Init, so that subtracting it leaves only the requests made
        // by the component.
        var before = sdk.initRequests;
        sdk.initSucceeds = initSucceeds;

        AnalyticsScope.Make<SocialInit>(_ => { });

        Assert.Equal((activations, initRequests), (sdk.activations, sdk.initRequests - before));
        Assert.Equal(initSucceeds ? 0 : 1, scope.log.Errors.Count());
        // The component hands over its overlay callback with its Init request, so the pause can be
        // checked only in those cases. That includes the failed one, where hiding the game must
        // still set the time scale to 0 and showing it back to 1.
        if (initRequests == 1)
        {
            sdk.ShowGame(false);
            Assert.Equal(0f, Engine.Time.timeScale);
            sdk.ShowGame(true);
            Assert.Equal(1f, Engine.Time.timeScale);
        }
    }
}
