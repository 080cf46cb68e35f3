/*
 * Combines two observables into one text: the inherited string binding and a second binding for
 * the index of a default phrase. A change of either ends in SetDefaultPhrase while the string is
 * empty; otherwise the string is written as it is. Both bindings listen only while the column is
 * enabled.
 */
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Shows a string, or a default phrase while the string is empty.</summary>
public class StringWithDefaultPhraseColumn : TextColumn<string>
{
    public PhraseIdContainer m_PhraseContainer;

    [NonSerialized]
    private ObservableBinding<int>? m_DefaultPhraseIndex;
    [NonSerialized]
    private PhraseId? m_ActivePhrase;
    [NonSerialized]
    private Action? m_OnPhrase;

    private ObservableBinding<int> defaultIndex => m_DefaultPhraseIndex ??= new ObservableBinding<int>(OnIndexChanged);

    public BaseEvent<int>? defaultPhraseIndex
    {
        set => defaultIndex.Bind(value);
    }

    public void SetEvents(BaseEvent<string>? valueEvent, BaseEvent<int>? phraseIndexEvent)
    {
        this.valueEvent = valueEvent;
        defaultPhraseIndex = phraseIndexEvent;
    }

    protected override void Subscribe()
    {
        // The string's handler may already need the phrase here; this works because
        // SetDefaultPhrase reads the index from the bound observable, which needs no listening.
        base.Subscribe();
        defaultIndex.Listen();
    }

    protected override void Unsubscribe()
    {
        base.Unsubscribe();
        defaultIndex.Stop();
        if (m_OnPhrase is not null)
            m_ActivePhrase?.Unregister(m_OnPhrase);
    }

    protected override void OnValueChanged(string value)
    {
        if (string.IsNullOrEmpty(this.value))
            SetDefaultPhrase();
        else
            SetText(value);
    }

    private void OnIndexChanged(int index)
    {
        // A new index matters only while the default is showing, so a non-empty string stays
        // untouched.
        if (string.IsNullOrEmpty(value))
            SetDefaultPhrase();
    }

    private void SetDefaultPhrase()
    {
        // Without a bound index there is no phrase to choose, and the current text stays.
        if (defaultIndex.observable is not { } index)
            return;
        PhraseId.AssignAndRegister(ref m_ActivePhrase, m_PhraseContainer[index.value], m_OnPhrase ??= ShowPhrase, true, true);
    }

    private void ShowPhrase() => SetText(m_ActivePhrase?.phrase ?? string.Empty);
}
