/*
 * Checks the order of events in a progress reset against a scripted backend answer. Raising the
 * request event starts the reset, Answer delivers the scripted result, and the component finishes
 * in a later host frame. The callbacks write to m_Calls, so the tests can compare what ran, in
 * which order and with which state of the progress flag.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.Containers;
using Fennick.TestFixtures.Backend;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Commands;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.MenuShell;

public sealed class ResetProgressTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>("ResetRequest");
    private readonly BoolEvent m_InProgress = ConfigAsset.Create<BoolEvent>("ResetInProgress");
    private readonly PopupDataList m_Popups = ConfigAsset.Create<PopupDataList>("Popups");
    private readonly List<string> m_Calls = new();

    public ResetProgressTests()
    {
        var manager = NewManager();
        VarnexReset.ResetCommandForTests();
        // The command is installed through static calls, so each test puts in the one from its own
        // manager before the component is activated.
        VarnexReset.Setup(manager.GetResetCommand());
        var holder = new SceneObject("Reset");
        holder.SetActive(false);
        var before = new ResponseList();
        before.AddListener(() => m_Calls.Add("before"));
        var after = new ResponseList();
        // Records the flag as it stands when the callback runs; "after:False" thus proves that it
        // fell before the callbacks and not after them.
        after.AddListener(() => m_Calls.Add("after:" + m_InProgress.value));
        holder.AddComponent<ResetProgress>().Set("m_ResetProgress", m_Request).Set("m_ResetInProgress", m_InProgress)
            .Set("m_CallbackBeforePlayerDoc", before).Set("m_CallbackAfterPlayerDoc", after).Set("m_Popups", m_Popups);
        // Raised on purpose before activation, so that finding it false later shows the component
        // clears a leftover flag when it starts.
        m_InProgress.value = true;
        holder.SetActive(true);
        m_Host.Step();
    }

    public override void Dispose()
    {
        m_Host.Reset();
        base.Dispose();
    }

    [Fact]
    public void TheAfterCallbacksRunInTheFrameAfterTheSuccess()
    {
        Fake.Script("Reset", FakeAnswer.Success());
        Assert.False(m_InProgress.value);

        m_Request.Raise();
        Assert.True(m_InProgress.value);
        Assert.Equal(new[] { "before" }, m_Calls);
        Answer();
        // The answer alone changes nothing visible; the flag and the callbacks wait for the next
        // step.
        Assert.True(m_InProgress.value);
        Assert.Equal(new[] { "before" }, m_Calls);
        m_Host.Step();

        Assert.Equal(new[] { "before", "after:False" }, m_Calls);
        Assert.True(m_Popups.isEmpty);
    }

    [Fact]
    public void AFailedResetClearsTheFlagAndShowsANotice()
    {
        Fake.Script("Reset", FakeAnswer.Failure(1005));

        m_Request.Raise();
        Answer();
        m_Host.StepFrames(2);

        Assert.False(m_InProgress.value);
        // After a failure the after callbacks must stay silent, although the flag is cleared and
        // one notice is queued.
        Assert.Equal(new[] { "before" }, m_Calls);
        Assert.Equal(EPopupType.ResetPlayer, Assert.Single(m_Popups.data).popupType);
    }
}
