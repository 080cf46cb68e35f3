/*
 * Listens for language changes only while enabled; OnEnable registers whichever phrase is stored
 * by then, so SetPhrase can be called on a disabled display.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Language;

namespace Fennick.UI.Elements;

/// <summary>Shows one localized phrase and rewrites it when the language changes.</summary>
public class PhraseDisplay : SceneComponent
{
    [SerializeField] private Text m_Display;
    [SerializeField] private PhraseId? m_Phrase;

    protected override void OnEnable() => m_Phrase?.Register(Write, true);

    protected override void OnDisable() => m_Phrase?.Unregister(Write);

    public void SetPhrase(PhraseId phrase)
    {
        PhraseId.AssignAndRegister(ref m_Phrase, phrase, Write, isActiveAndEnabled, false);
        Write();
    }

    private void Write()
    {
        // With no phrase set, the text already in the display stays.
        if (m_Phrase != null)
            m_Display.text = m_Phrase.phrase;
    }
}
