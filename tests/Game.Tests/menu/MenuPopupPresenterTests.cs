/*
 * Checks the simple popup presenter, which shows the front record of a queue in one panel and
 * closes the panel once the queue is empty. The constructor builds the panel, a two-phrase
 * dictionary and the presenter under an inactive root, then activates it. The tests fill the
 * queue, raise the show event and read the panel and its text.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu;

public sealed class MenuPopupPresenterTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>();
    private readonly SOEvent m_ShowNow = ConfigAsset.Create<SOEvent>();
    private readonly SceneObject m_Panel;
    private readonly Text m_Message;
    private readonly MenuPopupPresenter m_Presenter;

    public MenuPopupPresenterTests()
    {
        var root = UiKit.Inactive("Popups", rect: true);
        m_Panel = UiKit.RectObject("Popup", root.transform);
        m_Message = UiKit.RectObject("Message", m_Panel.transform).AddComponent<Text>();
        // Names and phrases are parallel arrays, matched by index. There is no entry for the Info
        // type, so such a record falls back to Popups/None and reads "Notice".
        var phrases = ConfigAsset.Create<Dictionary>();
        phrases.m_aPhraseNames = new[] { "Popups/None", "Popups/Funds" };
        var english = ConfigAsset.Create<LanguageDictionary>();
        english.m_aPhrases = new[] { "Notice", "Not enough funds" };
        // The current language sits in a private field, so reflection sets it; renaming that field
        // breaks this setup at run time, not at compile time.
        typeof(Dictionary).GetField("m_CurrentDictionary", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(phrases, english);
        m_Presenter = root.AddComponent<MenuPopupPresenter>().Set("m_Queue", m_Queue).Set("m_ShowInstantlyPopup", m_ShowNow)
            .Set("m_Panel", m_Panel).Set("m_Message", m_Message).Set("m_Phrases", phrases);
        root.SetActive(true);
    }

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void ShowNowOnAnEmptyQueueKeepsThePanelClosed()
    {
        Assert.False(m_Panel.activeSelf);
        m_ShowNow.Raise();
        Assert.False(m_Panel.activeSelf);
    }

    [Fact]
    public void ARecordPutInFrontWhileOpenIsShownAtOnceAndATypeWithoutPhraseShowsTheFallback()
    {
        m_Queue.Add(new PopupData("info", EPopupType.Info));
        m_ShowNow.Raise();
        Assert.Equal(("Notice", true), (m_Message.text, m_Panel.activeSelf));

        m_Queue.PushFront(new NoFundsData(string.Empty, ECurrencyType.Gold));
        Assert.Equal("Not enough funds", m_Message.text);

        // Close drops the front record and shows the next one. The record on display stays in the
        // queue until then, which is why Info is still at the front here.
        m_Presenter.Close();
        Assert.Equal("Notice", m_Message.text);
        Assert.Equal(EPopupType.Info, m_Queue.PeekFront()!.popupType);
        m_Presenter.Close();
        Assert.False(m_Panel.activeSelf);
    }
}
