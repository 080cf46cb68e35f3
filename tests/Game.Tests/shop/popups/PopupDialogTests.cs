/*
 * Drives a PopupDialog with hand-wired displays and event channels, frame by frame, and compares
 * what is on screen. The constructor fills m_Displays and the dialog's fields on an inactive root
 * and activates it last; records then enter through m_Queue, and the channels close, claim or cut
 * the pause short. The main test replays short scripts of such steps and records one result per
 * frame. The others cover claiming, teardown, a PopupInvoke that feeds the queue, and the factory
 * for records.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Shop.Popups;

public sealed class PopupDialogTests : IDisposable
{
    // a quarter second per frame: the one-second pause ends on the fifth frame after a close
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>();
    private readonly SOEvent m_Close = ConfigAsset.Create<SOEvent>();
    private readonly SOEvent m_CloseIfCloseable = ConfigAsset.Create<SOEvent>();
    private readonly SOEvent m_Claim = ConfigAsset.Create<SOEvent>();
    private readonly SOEvent m_ShowNow = ConfigAsset.Create<SOEvent>();
    private readonly BoolEvent m_AnyActive = ConfigAsset.Create<BoolEvent>();
    private readonly BoolEvent m_RaiseOn = ConfigAsset.Create<BoolEvent>();
    private readonly StringEvent m_ClaimId = ConfigAsset.Create<StringEvent>();
    private readonly SceneObject m_Root;
    private readonly SceneObject m_InvokeBool;
    /// <summary>
    /// Indexed by EPopupType. Slots that Display does not fill stay null, which is how a type
    /// without a display, such as Offer, comes about.
    /// </summary>
    private readonly PopupDisplay[] m_Displays = new PopupDisplay[PopupDialog.DisplayCount];
    private readonly PopupDialog m_Dialog;

    public PopupDialogTests()
    {
        m_Root = UiKit.Inactive("Popups");
        Display(EPopupType.Info, closeable: true);
        Display(EPopupType.Reward, closeable: true);
        // Not closeable, so the script with the closeable op can show that this popup stays up
        // until a plain close.
        Display(EPopupType.Funds, closeable: false);
        m_Dialog = m_Root.AddComponent<PopupDialog>().Set("m_DataQueue", m_Queue).Set("m_ClosePopupEvent", m_Close)
            .Set("m_ClosePopupIfCloseableEvent", m_CloseIfCloseable).Set("m_ClaimPopupEvent", m_Claim).Set("m_ShowInstantly", m_ShowNow)
            .Set("m_IsAnyPopupActive", m_AnyActive).Set("m_Displays", m_Displays);
        // Left inactive so that the enable op decides when it starts; if m_RaiseOn is already true
        // by then, RaiseOnEnable queues a record at that point.
        m_InvokeBool = UiKit.Inactive("InvokeBool");
        m_InvokeBool.AddComponent<PopupInvokeBool>().Set("m_Popup", EPopupType.Info)
            .Set("m_Settings", PopupInvokeBool.ESettings.RaiseOnTrue | PopupInvokeBool.ESettings.RaiseOnEnable | PopupInvokeBool.ESettings.PushBack)
            .Set("m_RaiseOn", m_RaiseOn).Set("m_PopupList", m_Queue);
        m_Root.SetActive(true);
    }

    public void Dispose() => m_Host.Reset();

    private void Display(EPopupType type, bool closeable)
    {
        var obj = new SceneObject(type.ToString());
        obj.transform.SetParent(m_Root.transform, false);
        obj.SetActive(false);
        m_Displays[(int)type] = obj.AddComponent<CountingDisplay>().Set("m_Closeable", closeable).Set("m_ClaimId", m_ClaimId);
    }

    // Ops: back:ID / front:ID (an Info record, "funds" a no-funds record, "offer:ID" a type without display),
    // close, closeable, now, hide (the display hides itself), bool:true|false, enable (the PopupInvokeBool), f (a frame).
    // After each frame: the shown record's id ("e" for an empty one, "-" for none) and '+' or '-' for the active flag.
    [Theory]
    [InlineData("back:a back:b f f close f f f f f f", "a+ a+ -- -- -- -- -- b+")]
    [InlineData("back:a back:b f close now f", "a+ b+")]
    [InlineData("back:a f back:b front:c f close now f close now f", "a+ a+ c+ b+")]
    [InlineData("back:a back:b f close f f close f f f f f f", "a+ -- -- -- -- -- -- -- b+")]
    [InlineData("back:a f close close now f", "a+ --")]
    [InlineData("funds f closeable f close now f", "n+ n+ --")]
    [InlineData("back:a f closeable f", "a+ --")]
    [InlineData("offer:x back:a f f", "-- a+")]
    [InlineData("back:a f hide offer:x f back:b f", "a+ -+ b+")]
    [InlineData("bool:true enable f bool:true close now f bool:false close now f", "e+ e+ --")]
    public void TheDialogShowsOneRecordAtATimeWithAPauseAfterEachClose(string script, string expected)
    {
        // In the first script a is closed after two frames, five empty frames follow and b appears
        // on the sixth. A now op skips that wait, and a second close during it starts it over: two
        // empty frames, then five more.
        var frames = new List<string>();
        using var log = Log.Capture();
        foreach (var op in script.Split(' '))
        {
            var (verb, arg) = op.Contains(':', StringComparison.Ordinal) ? (op[..op.IndexOf(':', StringComparison.Ordinal)], op[(op.IndexOf(':', StringComparison.Ordinal) + 1)..]) : (op, "");
            switch (verb)
            {
                case "back": m_Queue.PushBack(new PopupData(arg, EPopupType.Info)); break;
                case "front": m_Queue.PushFront(new PopupData(arg, EPopupType.Info)); break;
                case "funds": m_Queue.PushBack(new NoFundsData("n")); break;
                case "offer": m_Queue.PushBack(new PopupData(arg, EPopupType.Offer)); break;
                case "close": m_Close.Raise(); break;
                case "closeable": m_CloseIfCloseable.Raise(); break;
                case "now": m_ShowNow.Raise(); break;
                // Only the display goes inactive here, no close is raised. The active flag
                // therefore stays set, and the next record shows without a pause.
                case "hide": m_Dialog.activeDisplay!.sceneObject.SetActive(false); break;
                // Once the component is enabled, assigning true queues a record even when the
                // value was true before; false queues none.
                case "bool": m_RaiseOn.value = arg == "true"; break;
                case "enable": m_InvokeBool.SetActive(true); break;
                case "f":
                    m_Host.Step();
                    frames.Add(Shown() + (m_AnyActive.value ? "+" : "-"));
                    break;
                default: throw new ArgumentException(op);
            }
        }
        Assert.Equal(expected, string.Join(' ', frames));
        // The offer script counts here too: a record without a display is passed over and takes up
        // one frame, with no error logged.
        Assert.Empty(log.Errors);
    }

    private string Shown()
    {
        var shown = m_Displays.FirstOrDefault(d => d != null && d.sceneObject.activeSelf);
        return shown == null ? "-" : shown.data!.id.Length == 0 ? "e" : shown.data.id;
    }

    [Fact]
    public void AClaimPublishesTheShownIdBeforeTheDisplayAppliesItAndNothingForAnEmptyId()
    {
        var published = new List<string>();
        m_ClaimId.Register(() => published.Add(m_ClaimId.value));
        var display = (CountingDisplay)m_Displays[(int)EPopupType.Reward];
        display.onFinish = () => published.Add("finish");

        m_Claim.Raise();
        Assert.Empty(published);

        m_Queue.PushBack(new RewardData("r1"));
        m_Queue.PushBack(new RewardData(string.Empty));
        m_Host.Step();
        m_Claim.Raise();
        // A claim does not close the popup, so a second one on the same record publishes r1 and
        // finishes again.
        m_Claim.Raise();
        Assert.True(display.sceneObject.activeSelf);
        m_Close.Raise();
        // Ends the pause, so the record with the empty id is up after a single frame; its claim
        // adds only the last finish.
        m_ShowNow.Raise();
        m_Host.Step();
        m_Claim.Raise();

        Assert.Equal(new[] { "r1", "finish", "r1", "finish", "finish" }, published);
    }

    [Fact]
    public void DestroyingTheDialogClearsTheQueueAndLetsGoOfItsChannels()
    {
        m_Queue.PushBack(new PopupData("a", EPopupType.Info));
        m_Queue.PushBack(new PopupData("b", EPopupType.Info));
        m_Host.Step();
        EngineObject.Destroy(m_Root);
        m_Host.Step();
        Assert.True(m_Queue.isEmpty);
        m_Close.Raise();
        // A listening dialog would set the flag to false on a close, as the scripts show. That it
        // stays true proves the channel was let go.
        Assert.True(m_AnyActive.value);
    }

    [Fact]
    public void PopupInvokeQueuesItsTypeAtTheChosenEndAndEndsThePause()
    {
        var id = ConfigAsset.Create<StringEvent>();
        var obj = UiKit.Inactive("Invoke");
        obj.AddComponent<PopupInvoke>().Set("m_PopupList", m_Queue).Set("m_InvokeEvent", id).Set("m_ShowInstantlyEvent", m_ShowNow)
            .Set("m_Type", EPopupType.Funds).Set("m_Settings", PopupInvoke.ESettings.PushFront);
        obj.SetActive(true);
        m_Queue.PushBack(new PopupData("old", EPopupType.Info));
        // Raised with nothing shown to get a pause going. If the invoke did not end it, the single
        // step further down would show no popup.
        m_Close.Raise();

        id.value = "gold";

        Assert.Equal(new[] { "gold", "old" }, m_Queue.data.Select(r => r.id));
        Assert.IsType<NoFundsData>(m_Queue.PeekFront());
        m_Host.Step();
        Assert.Equal("gold", m_Displays[(int)EPopupType.Funds].data!.id);
    }

    [Fact]
    public void TheFactoryMakesARecordOfEveryTypeAndNoneOutsideTheTable()
    {
        // Keeps the factory table as long as the displays array, so a popup type cannot have a
        // slot in one and not the other.
        Assert.Equal(PopupDialog.DisplayCount, PopupFactory.FACTORY.Length);
        foreach (var type in Enum.GetValues<EPopupType>())
            Assert.Equal((type, "x"), (PopupFactory.CreatePopup(type, "x")!.popupType, PopupFactory.CreatePopup(type, "x")!.id));
        Assert.IsType<RewardData>(PopupFactory.CreatePopup(EPopupType.Reward, "x"));
        Assert.IsType<GearUnlockData>(PopupFactory.CreatePopup(EPopupType.GearUnlock, "x"));
        Assert.Null(PopupFactory.CreatePopup((EPopupType)PopupDialog.DisplayCount, "x"));
    }

    /// <summary>
    /// Lets a test see when the dialog has the display apply a claim; with no onFinish set,
    /// finishing does nothing.
    /// </summary>
    private sealed class CountingDisplay : PopupDisplay
    {
        public Action? onFinish;

        public override void FinishClaim() => onFinish?.Invoke();
    }
}
