/*
 * Tests the commands that manage the player's session: rollback, open session, refresh, reset,
 * account deletion and the match setup choices, plus two scene components that send refreshes and
 * rollbacks by themselves. The commands keep their state in static members, so the constructor
 * sets them up again from a new manager for each test. A send is recorded by the fake library at
 * once, while its effects follow in Answer, which pumps the library and then drains the
 * main-thread queue. The component tests also need a headless host to step frames and time.
 */
using Engine;
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using SOEvents;

namespace Game.Tests.Backend.Commands;

public class SessionCommandTests : BackendCommandTest
{
    private readonly Varnex.Manager<Fennick.VarnexData.PlayerDocument> m_manager;
    /// <summary>
    /// Created only by the tests that use scene components, so it stays null in the others.
    /// </summary>
    private HeadlessHost? m_host;

    public SessionCommandTests()
    {
        m_manager = NewManager();
        // Drops the command and state kept from an earlier test before the new manager's command
        // is set.
        VarnexRefresh.ResetCommandForTests();
        VarnexRefresh.Setup(m_manager.GetRefreshCommand());
        VarnexReset.Setup(m_manager.GetResetCommand());
        VarnexOpenSession.Setup(m_manager.GetOpenSessionCommand(), WaitingForRollback);
        VarnexDeactivate.Setup(m_manager.GetDeactivateCommand());
        VarnexSend.Setup(m_manager);
    }

    [Fact]
    public void TwoRollbacksBeforeTheAnswerSendOneCommandAndTheAnswerClearsTheWait()
    {
        VarnexRollback.Send();
        // Ignored, because the first rollback is still waiting for its answer.
        VarnexRollback.Send();

        Assert.Equal(1, Sent("rollback"));
        Assert.True(ShowRollbackPopup.value);
        Assert.True(WaitingForRollback.value);
        Assert.Equal(1, ResetPopupRaises);
        Fake.Answer(Fake.Sends.Single(), FakeAnswer.Success());
        Answer();

        Assert.False(WaitingForRollback.value);
        // The answer ends the wait but leaves the popup channel raised.
        Assert.True(ShowRollbackPopup.value);
        Assert.Equal(new[] { -1 }, ErrorCodes);
        Assert.Equal(true, Fake.Sends.Single().Args[1]);
        // With the wait over, a new rollback goes out again, which brings the count to 2.
        VarnexRollback.Send();
        Assert.Equal(2, Sent("rollback"));
    }

    [Fact]
    public void ASuccessfulOpenSessionAlsoEndsTheWaitForARollback()
    {
        Fake.Script("OpenSession", FakeAnswer.Success());
        // Raised by hand to stand for a rollback that is still unanswered.
        WaitingForRollback.value = true;
        var called = 0;

        VarnexOpenSession.Send(() => called++);
        Answer();

        Assert.Equal(1, called);
        Assert.False(WaitingForRollback.value);
    }

    [Fact]
    public void OnlyTheNewestRefreshCallbackRunsOnceAndAFailureDropsIt()
    {
        Fake.Script("Refresh", FakeAnswer.Success());
        var calls = new List<string>();

        VarnexRefresh.Send(() => calls.Add("first"));
        // Replaces the callback of the first send, which is then never called, even though both
        // refreshes are answered.
        VarnexRefresh.Send(() => calls.Add("second"));
        Answer();
        Assert.Equal(new[] { "second" }, calls);
        Assert.Contains(LogLines.Lines, l => l.message == "VarnexRefresh:Send");

        Fake.Script("Refresh", FakeAnswer.Failure(1005));
        VarnexRefresh.Send(() => calls.Add("failed"));
        Answer();
        Fake.Script("Refresh", FakeAnswer.Success());
        // Sent without a callback of its own: if the failed refresh had left its callback behind,
        // this success would run it and add "failed" to the list.
        VarnexRefresh.Send(null);
        Answer();

        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void AResetRaisesTheResetPopupsAndAddsTheAnswersProgress()
    {
        Fake.Script("Reset", FakeAnswer.Success("{\"achvs\": {\"3\": 7}}"));

        VarnexReset.Send(null);
        Answer();

        Assert.Equal(1, ResetPopupRaises);
        // The answer's "achvs" entry "3" with 7 is tracked as event 3 with progress 7.
        Assert.Equal(new[] { ((Fennick.VarnexData.EAchievementEvent)3, 7L) }, Tracked);
    }

    [Fact]
    public void DeletionSendsTheVerificationWithTheRequestsTokenAndEndsBackAtTheStart()
    {
        // This one script answers both steps, the request and the verification.
        Fake.Script("Deactivate", FakeAnswer.Success("{\"token\": \"t-81\"}"));

        VarnexDeactivate.Send();
        Assert.Equal(VarnexDeactivate.EState.WaitingRequestDeactivateResponse, VarnexDeactivate.state);
        Answer();
        // Handling the first answer already sent the verification, so the state has moved on to
        // the second wait; another Answer is needed to complete it.
        Assert.Equal(VarnexDeactivate.EState.WaitingSendDeactivateResponse, VarnexDeactivate.state);
        Assert.Equal("t-81", Fake.CallsTo("Varnex_Commands_Deactivate_VerifyDeactivation_SendWith").Single()[1]);
        Answer();

        Assert.Equal(VarnexDeactivate.EState.RequestDeactivate, VarnexDeactivate.state);
        Assert.Single(Fake.CallsTo("Varnex_Commands_Deactivate_RequestDeactivation_SendWith"));
    }

    [Fact]
    public void AFailedDeletionRequestStaysWhereItWasAndIsRolledBack()
    {
        Fake.Script("Deactivate", FakeAnswer.Failure(1001));
        Fake.Script("rollback", FakeAnswer.Success());

        VarnexDeactivate.Send();
        Answer();

        // The state does not return to the start after a failure; only the rollback shows that the
        // answer was handled.
        Assert.Equal(VarnexDeactivate.EState.WaitingRequestDeactivateResponse, VarnexDeactivate.state);
        Assert.Equal(1, Sent("rollback"));
    }

    [Fact]
    public void MatchSetupChoicesSendOnlyTheirOwnKeyUnforced()
    {
        VarnexSetCharacters.Send([1, 2, 0]);
        VarnexSetLocation.Send("loc_snow");

        // The payload is indented JSON with a single key, and the array keeps its order and its 0.
        Assert.Equal("{\n  \"chars\": [\n    1,\n    2,\n    0\n  ]\n}", Fake.Sends[0].Payload);
        Assert.Equal("{\n  \"loc\": \"loc_snow\"\n}", Fake.Sends[1].Payload);
        Assert.All(Fake.Sends, s => Assert.Equal(false, s.Args[2]));
    }

    [Fact]
    public void ARejectedNationChoiceIsRolledBackFromTheMainThread()
    {
        Fake.Script("selectNation", FakeAnswer.Failure(1001));

        VarnexSelectNation.Send(new VarnexSelectNation.RequestData("Germany"));
        Pump();
        // The pump has delivered the failure, but the rollback is sent only when the main-thread
        // queue is drained.
        Assert.Equal(0, Sent("rollback"));
        Async();

        Assert.Equal("{\n  \"nation\": \"Germany\"\n}", Fake.Sends[0].Payload);
        Assert.Equal(1, Sent("rollback"));
        Assert.Contains(LogLines.Lines, l => l.message == "Send VarnexSelectNation: Fail");
    }

    [Fact]
    public void AForcedRefreshWithNothingQueuedSendsARefresh()
    {
        var request = ConfigAsset.Create<SOEvent>("RequestRefresh");
        var host = m_host = new HeadlessHost();
        var trigger = Inactive<VarnexForcedRefresh>();
        trigger.m_RequestRefresh = request;
        trigger.sceneObject.SetActive(true);
        host.Step();
        // A false result means that nothing was queued to send, so the first raise falls back to a
        // refresh. The second raise gets true and sends none: two session sends, one refresh.
        Fake.Session.Properties["SendResult"] = false;

        request.Raise();
        Fake.Session.Properties["SendResult"] = true;
        request.Raise();

        Assert.Equal(2, Fake.CallsTo("Varnex_Session_Send").Count);
        Assert.All(Fake.CallsTo("Varnex_Session_Send"), c => Assert.Equal(0UL, c[1]));
        Assert.Equal(1, Sent("Refresh"));
    }

    /// <summary>
    /// Lowered after 10 s, the wait causes no resend. Left raised, nothing is sent at 29.9 s, and
    /// by 69.9 s exactly one rollback has gone out, so it is not repeated every thirty seconds.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(null, 1)]
    public void TheRollbackIsResentThirtySecondsAfterTheWaitBeganUnlessItEnded(float? loweredAt, int resends)
    {
        var watched = ConfigAsset.Create<BoolEvent>("Watched");
        var host = m_host = new HeadlessHost();
        var resend = Inactive<VarnexRollbackResend>();
        resend.m_WaitingForResponse = watched;
        resend.sceneObject.SetActive(true);
        host.Step();

        watched.value = true;
        host.StepSeconds(loweredAt ?? 29.9f);
        if (loweredAt.HasValue)
        {
            watched.value = false;
        }
        Assert.Equal(0, Sent("rollback"));
        host.StepSeconds(40f);

        Assert.Equal(resends, Sent("rollback"));
    }

    // Fields are set before the component is created, as content loading does.
    private static T Inactive<T>() where T : SceneComponent
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        // The component is returned on an inactive holder; the caller fills its fields and then
        // activates it.
        return holder.AddComponent<T>();
    }

    /// <summary>
    /// Inside this class the method's name hides the Async class, so the class is written with its
    /// full namespace.
    /// </summary>
    private static void Async() => Fennick.Utils.Async.InvokeActions();

    public override void Dispose()
    {
        // The host is reset before the base class tears down the fake library and the static
        // command state.
        m_host?.Reset();
        base.Dispose();
    }
}
