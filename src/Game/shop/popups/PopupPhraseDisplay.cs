using Engine;
using Engine.UI;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The plain popup for types without a display of their own: a message naming the record's type, the phrase
/// "Popups/" and the type's name ("Popups/None" for a type without one).
/// </summary>
public class PopupPhraseDisplay : PopupDisplay
{
    public const string PhrasePrefix = "Popups/";

    [SerializeField] private Text? m_Message;
    [SerializeField] private Dictionary? m_Phrases;

    private Action? m_OnLanguage;

    protected override void Awake() => m_Phrases?.Init();

    protected override void OnEnable() => m_Phrases?.RegisterListener(m_OnLanguage ??= WriteMessage);

    protected override void OnDisable()
    {
        if (m_OnLanguage != null)
            m_Phrases?.UnregisterListener(m_OnLanguage);
    }

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        WriteMessage();
    }

    private void WriteMessage()
    {
        if (m_Data == null || m_Message == null || m_Phrases == null || !m_Phrases.Ready())
            return;
        int id = m_Phrases.IndexOfPhrase(PhrasePrefix + m_Data.popupType);
        if (id < 0)
            id = m_Phrases.IndexOfPhrase(PhrasePrefix + EPopupType.None);
        m_Message.text = id < 0 ? m_Data.popupType.ToString() : m_Phrases.GetPhraseOrEmpty(id);
    }
}
