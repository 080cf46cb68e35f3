/*
 * Runs BonusMapHandler and BonusesHandler in a headless engine host against scripted backend
 * answers. Each test scripts what the fake backend will reply, builds a handler on a scene object,
 * triggers a request and calls the inherited Answer() to deliver the reply. It then checks the
 * event channels and the number of commands sent. The clock source always returns Now, so the end
 * stamps in the answers are written relative to that constant. Dispose undoes the host and clock
 * changes before the base class cleans up.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.Containers;
using Fennick.TestFixtures.Backend;
using Fennick.Utils;
using Game.Tests.Backend.Commands;
using SOEvents;

namespace Game.Tests.Backend.Matchmaking;

public class BonusHandlerTests : BackendCommandTest
{
    private const long Now = 1_700_000_000_000;

    private readonly HeadlessHost m_host = new();
    private readonly SOEvent m_docReceived = ConfigAsset.Create<SOEvent>();
    private readonly BoolEvent m_mainMenu = ConfigAsset.Create<BoolEvent>();
    private readonly StringEvent m_location = ConfigAsset.Create<StringEvent>();

    public BonusHandlerTests()
    {
        // The clock source is static, so it is set before a handler can read the time and cleared
        // again in Dispose.
        Fennick.Utils.Time.SetClockSource(new FixedClock());
    }

    public override void Dispose()
    {
        m_host.Reset();
        Fennick.Utils.Time.ClearClockSourceForTests();
        base.Dispose();
    }

    private sealed class FixedClock : IClockSource
    {
        public ulong GetCurrentTimeStampInMillis(bool force) => Now;
    }

    private BonusMapHandler NewMapHandler()
    {
        // The holder stays inactive until the channels are assigned, so the component does not
        // start with empty fields. The three channels taken from the test's fields are shared by
        // each handler made here, while the XP and gold channels are new for each one.
        var holder = new SceneObject("BonusMap");
        holder.SetActive(false);
        var handler = holder.AddComponent<BonusMapHandler>();
        handler.m_OnReceivedPlayerDoc = m_docReceived;
        handler.m_IsMainMenuActive = m_mainMenu;
        handler.m_CurrentLocation = m_location;
        handler.m_BonusXp = ConfigAsset.Create<FloatEvent>();
        handler.m_BonusGold = ConfigAsset.Create<FloatEvent>();
        holder.SetActive(true);
        m_host.Step();
        return handler;
    }

    /// <summary>
    /// Builds the reply text only; the overload without parameters is the one that delivers it.
    /// </summary>
    private static string Answer(long end) => "{\"loc\": \"Harbour\", \"gold\": 1.5, \"xp\": 2, \"end\": " + end + "}";

    [Fact]
    public void WithNothingCachedTheFirstDocumentAsksAndAnAnswerCountsDownToTheNextRequest()
    {
        Fake.Script("getbonusmap", FakeAnswer.Success(Answer(Now + 2_000)));
        var handler = NewMapHandler();
        Assert.Null(handler.m_LocationData);

        // The raised event already sends a request, so the explicit call right after it falls into
        // the wait for the answer and the count stays at 1.
        m_docReceived.Raise();
        handler.RequestUpdate();
        Assert.Equal(1, Sent("getbonusmap"));
        Answer();

        Assert.Equal("Harbour", m_location.value);
        Assert.Equal(1.5f, handler.m_BonusGold.value);
        Assert.True(handler.m_IsValid && handler.isCountingDown);
        // The answer ends 2,000 ms after Now. Since the clock source keeps returning Now, it is
        // the 2.1 stepped seconds that carry the countdown past its end and send the second
        // request.
        m_host.StepSeconds(2.1f);
        Assert.Equal(2, Sent("getbonusmap"));
    }

    [Fact]
    public void APastEndLeavesTheHandlerIdleUntilTheMenuShowsAgain()
    {
        // One millisecond before Now is enough to count as past, so no countdown begins.
        Fake.Script("getbonusmap", FakeAnswer.Success(Answer(Now - 1)));
        var handler = NewMapHandler();
        handler.RequestUpdate();
        Answer();
        Assert.False(handler.m_IsValid || handler.isCountingDown);

        m_mainMenu.value = true;

        Assert.Equal(2, Sent("getbonusmap"));
    }

    [Fact]
    public void AFailedRequestEndsTheWaitSoALaterRequestIsSent()
    {
        Fake.Script("getbonusmap", FakeAnswer.Failure(1005));
        var handler = NewMapHandler();

        handler.RequestUpdate();
        Assert.True(handler.m_WaitingForResponse);
        Answer();
        Assert.False(handler.m_WaitingForResponse);
        // Only the first of these two calls is sent because the second meets a running wait: 1 + 1
        // gives the 2 expected below.
        handler.RequestUpdate();
        handler.RequestUpdate();

        Assert.Equal(2, Sent("getbonusmap"));
    }

    [Fact]
    public void TheAnswerSurvivesARestartThroughTheStoredSettingsAndABrokenCacheIsDropped()
    {
        Fake.Script("getbonusmap", FakeAnswer.Success(Answer(Now + 60_000)));
        var first = NewMapHandler();
        first.SaveToCache();
        // The fallback "x" would come back if the key were missing, so this shows that saving
        // without data still writes the key.
        Assert.Equal("", StoredSettings.GetString(BonusMapHandler.s_CacheKey, "x"));
        first.RequestUpdate();
        Answer();
        // The explicit save ran before the answer, so what the second handler reads must have been
        // stored between the answer and this loss of focus.
        m_host.NotifyFocus(false);

        var second = NewMapHandler();
        Assert.Equal("Harbour", second.m_LocationData!.loc);

        // This text is broken twice: the closing brace is missing and the end is a word instead of
        // a number.
        StoredSettings.SetString(BonusMapHandler.s_CacheKey, "{\"end\": \"soon\"");
        var third = NewMapHandler();
        Assert.Null(third.m_LocationData);
        Assert.False(StoredSettings.HasKey(BonusMapHandler.s_CacheKey));
        Assert.Contains(LogLines.Lines, l => l.message.StartsWith("BonusMapHandler::ReadCache cannot read", StringComparison.Ordinal));
    }

    [Fact]
    public void BonusesAreFetchedAtStartIntoTheirChannels()
    {
        Fake.Script("getbonuses", FakeAnswer.Success("{\"bonuses\": {\"0\": 1.25, \"11\": 0.5}}"));
        var bonuses = ConfigAsset.Create<DoubleEventContainer>();
        bonuses.Initialize(Enumerable.Range(0, 12).Select(_ => ConfigAsset.Create<DoubleEvent>()).ToArray());
        // Channel 3 starts at 9 and is absent from the answer, so the 0 expected for it below
        // shows that unlisted bonuses are reset. The answer's keys are indices, here the first and
        // last of the twelve.
        bonuses[3].value = 9;
        var holder = new SceneObject("Bonuses");
        holder.SetActive(false);
        var handler = holder.AddComponent<BonusesHandler>();
        handler.m_Bonuses = bonuses;
        handler.m_RequestBonusesUpdate = ConfigAsset.Create<SOEvent>();
        holder.SetActive(true);
        m_host.Step();
        Answer();

        Assert.Equal(new[] { 1.25, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0.5 }, bonuses.data.Select(b => b.value));
        handler.m_RequestBonusesUpdate.Raise();
        Assert.Equal(2, Sent("getbonuses"));
    }
}
