/*
 * Shows the phrase selected by an index channel as the title, bound from OnEnable to OnDisable and
 * rewritten when the index or the phrase reports a change.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The popup of a newly unlocked nation; its title follows the title-index channel and the language.</summary>
public class NationUnlockDisplay : PopupDisplay
{
    [SerializeField] private IntEvent? m_PhraseIndex;
    [SerializeField] private PhraseIdContainer? m_PhraseContainer;
    [SerializeField] private Text? m_Title;

    [NonSerialized] private PhraseId? m_Phrase;

    private Action? m_OnIndex, m_OnTitle;

    private Action title => m_OnTitle ??= UpdateTitle;

    protected override void OnEnable()
    {
        m_PhraseIndex?.Register(m_OnIndex ??= UpdateTitlePhrase);
        // The index may have changed while the popup was disabled and not listening, so the
        // current value is read once here.
        UpdateTitlePhrase();
    }

    protected override void OnDisable()
    {
        // Null until the first OnEnable, in which case there is nothing to unregister.
        if (m_OnIndex != null)
            m_PhraseIndex?.Unregister(m_OnIndex);
        PhraseId.UnassignAndUnregister(ref m_Phrase, title);
    }

    public void UpdateTitlePhrase()
    {
        if (m_PhraseIndex == null || m_PhraseContainer == null)
            return;
        int index = m_PhraseIndex.value;
        // An index outside the container gives no phrase; UpdateTitle then writes nothing and the
        // title keeps its last text.
        var phrase = index >= 0 && index < m_PhraseContainer.length ? m_PhraseContainer[index] : null;
        PhraseId.AssignAndRegister(ref m_Phrase, phrase, title, true, true);
    }

    private void UpdateTitle()
    {
        if (m_Title != null && m_Phrase != null)
            m_Title.text = m_Phrase.phrase;
    }
}
