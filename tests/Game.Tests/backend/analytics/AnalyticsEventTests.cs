/*
 * Checks what analytics events send and when. A PredefinedVarnexEvent asset sends its own fields,
 * while a ParameteredVarnexEvent component sends what its EventParameters asset holds when that
 * asset is raised. Events go to two sinks, the analytics SDK and the static s_EventLogger, and
 * either may be missing without stopping the other. Tests install a RecordingEventLogger in that
 * static field after creating an AnalyticsScope, whose disposal removes it again.
 */
using Engine;
using Fennick.Backend;
using Platform.Analytics;
using SOEvents;
using Sent = (string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value, string? playerId);

namespace Game.Tests.Backend.Analytics;

/// <summary>
/// Sent names the logger's arguments in order, so whole events can be compared as tuples.
/// </summary>
public class AnalyticsEventTests
{
    private static PredefinedVarnexEvent Predefined()
    {
        var asset = ConfigAsset.Create<PredefinedVarnexEvent>();
        (asset.m_PlayerId, asset.m_Type, asset.m_Class, asset.m_Object, asset.m_Modifier, asset.m_Action, asset.m_Value)
            = ("p-7", "UI", "Shop", "Button", "Gold", "Click", 3);
        return asset;
    }

    [Fact]
    public void BeforeTheLibraryStartsAnEventReachesOnlyTheAnalyticsSdk()
    {
        // No logger is installed here, so the test needs s_EventLogger to be null already, as the
        // disposal of an earlier scope leaves it.
        using var scope = new AnalyticsScope();

        Predefined().RaiseEvent();

        var sent = Assert.Single(scope.sdk.events);
        // The SDK's event name is type and class joined, "UI" + "Shop". Object and action become
        // parameter names, with the modifier and the value as their contents.
        Assert.Equal("UIShop", sent.name);
        Assert.Equal(new[] { AnalyticsParameter.Text("Button", "Gold"), AnalyticsParameter.Number("Click", 3) }, sent.parameters);
    }

    [Fact]
    public void BeforeTheSdkStartsAnEventReachesOnlyTheBackend()
    {
        using var scope = new AnalyticsScope(analyticsStarted: false);
        var backend = new RecordingEventLogger();
        PredefinedVarnexEvent.s_EventLogger = backend;

        Predefined().RaiseValuedEvent(9);

        Assert.Empty(scope.sdk.events);
        // The argument 9 replaces the stored m_Value of 3 for this event, and the player id goes
        // to the backend although the SDK event has no place for it.
        Assert.Equal(("UI", "Shop", "Button", "Gold", "Click", 9, "p-7"), Assert.Single(backend.events));
    }

    [Fact]
    public void APredefinedEventSendsItsFieldsToBothSinksThenRaisesItsRefresh()
    {
        using var scope = new AnalyticsScope();
        var backend = new RecordingEventLogger();
        PredefinedVarnexEvent.s_EventLogger = backend;
        var asset = Predefined();
        asset.m_ForceRefresh = ConfigAsset.Create<SOEvent>();
        var order = new List<string>();
        // The count is read when the refresh fires, so "refresh after 1 sent" proves that the
        // logger had the event before the refresh was raised.
        asset.m_ForceRefresh.Register(() => order.Add($"refresh after {backend.events.Count} sent"));
        var count = ConfigAsset.Create<IntEvent>();
        count.value = 12;

        asset.RaiseEvent();
        asset.SetEventObject("Banner");
        asset.RaiseWithEvent(count);

        Assert.Equal(new Sent[] { ("UI", "Shop", "Button", "Gold", "Click", 3, "p-7"), ("UI", "Shop", "Banner", "Gold", "Click", 12, "p-7") }, backend.events);
        Assert.Equal(new[] { "refresh after 1 sent", "refresh after 2 sent" }, order);
        // Index 1 is the numeric parameter. The second raise takes 12 from the IntEvent, not the 3
        // stored in the asset.
        Assert.Equal(new[] { 3L, 12L }, scope.sdk.events.Select(e => e.parameters[1].number!.Value));
    }

    [Fact]
    public void AParametersAssetSendsOnEveryRaiseAndTheSingleSettersOnlyStore()
    {
        using var scope = new AnalyticsScope();
        var backend = new RecordingEventLogger();
        ParameteredVarnexEvent.s_EventLogger = backend;
        var parameters = ConfigAsset.Create<EventParameters>();
        var sender = AnalyticsScope.Make<ParameteredVarnexEvent>(s => (s.m_Type, s.m_Params) = ("MENU", parameters));

        parameters.SetObject(42);
        parameters.SetAction("OPEN");
        parameters.SetModifier(7);
        parameters.SetValue(5);
        parameters.SetClass("Lobby");
        // Five setters have run and nothing may have been sent yet; only Raise and SetParameters
        // send. Numbers are stored as text, so SetObject(42) arrives as "42".
        Assert.Empty(backend.events);
        parameters.Raise();
        parameters.SetParameters("Chat", "CLOSE", 1, "", "Lobby");
        // Destroying the component must end its subscription to the asset, which lives on. The
        // "Gone" event that follows is therefore missing from the expected list.
        EngineObject.DestroyImmediate(sender.sceneObject);
        parameters.SetParameters("Gone", "CLOSE", 1, "", "Lobby");

        Assert.Equal(new Sent[] { ("MENU", "Lobby", "42", "7", "OPEN", 5, null), ("MENU", "Lobby", "Chat", "", "CLOSE", 1, null) }, backend.events);
        Assert.Equal(new[] { "MENULobby", "MENULobby" }, scope.sdk.events.Select(e => e.name));
    }

    /// <summary>
    /// A null code or rollback means that the asset is left untouched in that case. Code 0 is still
    /// reported as an error and -1 is not; a rollback is reported only when the value is true.
    /// </summary>
    public static TheoryData<int?, bool?, (string, string, string, string, int)[]> ErrorCases => new()
    {
        { 1009, null, new[] { ("Varnex", "1009", "kept", "LOG", 4) } },
        { 0, null, new[] { ("Varnex", "0", "kept", "LOG", 4) } },
        { -1, null, System.Array.Empty<(string, string, string, string, int)>() },
        { null, true, new[] { ("CLIENT", "ROLLBACK", "kept", "LOG", 4) } },
        { null, false, System.Array.Empty<(string, string, string, string, int)>() },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void BackendErrorsAndRollbacksAreReportedWithTheirClassObjectAndAction(int? code, bool? rollback, (string, string, string, string, int)[] expected)
    {
        using var scope = new AnalyticsScope();
        var backend = new RecordingEventLogger();
        ParameteredVarnexEvent.s_EventLogger = backend;
        var parameters = ConfigAsset.Create<EventParameters>();
        (parameters.m_Modifier, parameters.m_Value) = ("kept", 4);
        AnalyticsScope.Make<ParameteredVarnexEvent>(s => (s.m_Type, s.m_Params) = ("", parameters));
        var errorCode = ConfigAsset.Create<IntEvent>();
        var rollbackPopup = ConfigAsset.Create<BoolEvent>();
        AnalyticsScope.Make<VarnexAnalyticsErrorSend>(s => (s.m_VarnexConnectionError, s.m_ShowRollbackPopup, s.m_AnalyticsParameters) = (errorCode, rollbackPopup, parameters));
        scope.host.Step();

        if (code is { } c) errorCode.value = c;
        if (rollback is { } r) rollbackPopup.value = r;

        // "kept" and 4 were stored before the error arrived, so the comparison shows that the
        // error sender overwrites class, object and action but leaves modifier and value alone.
        Assert.Equal(expected, backend.events.Select(e => (e.eventClass!, e.eventObject!, e.modifier!, e.action!, e.value)));
    }
}
