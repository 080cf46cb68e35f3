using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Stands in for the popup dialog: shows the front record of the popup queue as a panel with its popup type's phrase
/// ("Popups/" and the type's name, "Popups/None" for a type without one) and takes it off the queue on close.
/// It opens at once on the show-now channel; the rest of the queue follows one record per close.
/// </summary>
public class MenuPopupPresenter : SceneComponent
{
    public const string PhrasePrefix = "Popups/";

    [SerializeField] private PopupDataList? m_Queue;
    [SerializeField] private SOEvent? m_ShowInstantlyPopup;
    [SerializeField] private SceneObject? m_Panel;
    [SerializeField] private Text? m_Message;
    [SerializeField] private Dictionary? m_Phrases;

    private PopupData? m_Shown;
    private Action? m_OnShow;
    private Action? m_OnQueueChange;
    private Action? m_OnLanguage;

    public PopupData? shown => m_Shown;

    protected override void Awake()
    {
        m_Phrases?.Init();
        if (m_Panel)
            m_Panel!.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_ShowInstantlyPopup?.Register(m_OnShow ??= Show);
        m_Queue?.Register(m_OnQueueChange ??= OnQueueChange);
        m_Phrases?.RegisterListener(m_OnLanguage ??= WriteMessage);
    }

    protected override void OnDisable()
    {
        if (m_OnShow != null)
            m_ShowInstantlyPopup?.Unregister(m_OnShow);
        if (m_OnQueueChange != null)
            m_Queue?.Unregister(m_OnQueueChange);
        if (m_OnLanguage != null)
            m_Phrases?.UnregisterListener(m_OnLanguage);
    }

    /// <summary>Opens the panel on the queue's front record; nothing while the queue is empty.</summary>
    public void Show()
    {
        var front = m_Queue?.PeekFront();
        if (front == null)
        {
            Hide();
            return;
        }
        m_Shown = front;
        WriteMessage();
        if (m_Panel)
            m_Panel!.SetActive(true);
    }

    /// <summary>The close button: the shown record leaves the queue and the next one, if any, is shown.</summary>
    public void Close()
    {
        if (m_Shown != null && m_Queue != null)
            m_Queue.Remove(m_Shown);
        m_Shown = null;
        Show();
    }

    private void Hide()
    {
        m_Shown = null;
        if (m_Panel)
            m_Panel!.SetActive(false);
    }

    // a record put in front while the panel is open is shown at once: it was queued to come first
    private void OnQueueChange()
    {
        if (m_Shown != null && !ReferenceEquals(m_Shown, m_Queue?.PeekFront()))
            Show();
    }

    private void WriteMessage()
    {
        if (m_Shown == null || m_Message == null || m_Phrases == null || !m_Phrases.Ready())
            return;
        int id = m_Phrases.IndexOfPhrase(PhrasePrefix + m_Shown.popupType);
        if (id < 0)
            id = m_Phrases.IndexOfPhrase(PhrasePrefix + EPopupType.None);
        m_Message.text = id < 0 ? m_Shown.popupType.ToString() : m_Phrases.GetPhraseOrEmpty(id);
    }
}
