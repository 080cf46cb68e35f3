namespace Fennick.Configs.Language;

/// <summary>A reference to one phrase: the phrase set and the phrase's index in it.</summary>
[Serializable]
public class PhraseId
{
    public Dictionary? m_Dictionary;
    public int m_PhraseId;

    public PhraseId()
    {
    }

    public PhraseId(Dictionary? dictionary, int phraseId)
    {
        m_Dictionary = dictionary;
        m_PhraseId = phraseId;
    }

    /// <summary>The phrase in the current language; the empty text while no table is loaded or the table lacks it.</summary>
    public string phrase => m_Dictionary is { } d && d.Ready() ? d.GetPhraseOrEmpty(m_PhraseId) : string.Empty;

    public bool valid => m_Dictionary is not null;

    public int id => m_PhraseId;

    public void Register(Action callback, bool invoke)
    {
        m_Dictionary?.RegisterListener(callback);
        if (invoke)
            callback();
    }

    public void Unregister(Action callback) => m_Dictionary?.UnregisterListener(callback);

    public static void AssignAndRegister(ref PhraseId? field, PhraseId? newValue, Action callback, bool register, bool invoke)
    {
        if (ReferenceEquals(field, newValue))
            return;
        field?.m_Dictionary?.UnregisterListener(callback);
        field = newValue;
        if (newValue is null || !register)
            return;
        newValue.m_Dictionary?.RegisterListener(callback);
        if (invoke)
            callback();
    }

    public static void UnassignAndUnregister(ref PhraseId? field, Action callback)
    {
        field?.m_Dictionary?.UnregisterListener(callback);
        field = null;
    }

    public override string ToString() => phrase;
}
