/*
 * Each bound index picks a phrase from the container, and PhraseId.AssignAndRegister makes it the
 * active one with ShowPhrase as its callback.
 */
using Fennick.Configs.Containers;
using Fennick.Configs.Language;

namespace Fennick.Table;

/// <summary>Shows the phrase at the bound index of its container, following language changes.</summary>
public class PhraseIdCollumn : TextColumn<int>
{
    public PhraseIdContainer m_Phrases;

    [NonSerialized]
    private PhraseId? m_ActivePhrase;
    [NonSerialized]
    private Action? m_OnPhrase;

    /// <summary>
    /// The cached delegate is the one OnDestroy unregisters; it stays null until a first value
    /// arrives.
    /// </summary>
    protected override void OnValueChanged(int value) =>
        PhraseId.AssignAndRegister(ref m_ActivePhrase, m_Phrases[value], m_OnPhrase ??= ShowPhrase, true, true);

    private void ShowPhrase() => SetText(m_ActivePhrase?.phrase ?? string.Empty);

    protected override void OnDestroy()
    {
        if (m_OnPhrase is not null)
            m_ActivePhrase?.Unregister(m_OnPhrase);
    }
}
