using Engine;
using Engine.Content;
using Fennick.Events;

namespace Fennick.Configs.Language;

/// <summary>
/// One phrase set: the phrase names and one table reference per language. It follows the language channel and loads
/// the current language's table; until that table arrives every phrase reads as the empty text.
/// </summary>
public class Dictionary : ConfigAsset
{
    [NonSerialized] private Action[] m_OnLanguageChanged = System.Array.Empty<Action>();
    public string[] m_aPhraseNames = System.Array.Empty<string>();
    public LanguageDictionaryAsset?[] m_aDictionaryRefferences = new LanguageDictionaryAsset?[(int)LanguageSelection.Languages.Count];
    [NonSerialized] private LanguageDictionaryAsset? m_CurrentDictionaryRefference;
    [NonSerialized] private LanguageDictionary? m_CurrentDictionary;
    public LanguageSelection? m_GameLanguage;
    [NonSerialized] private bool m_Initialized;
    [NonSerialized] private HashSet<int>? m_ReportedMissing;

    internal int listenerCount => m_OnLanguageChanged.Length;

    protected override void OnEnable()
    {
        // Assets are enabled while the content is still being read, before keys can be located: start on the next frame
        // unless a text component asks first.
        EngineHost.earlyUpdate += InitOnFirstFrame;
        EngineHost.resetting += DropFirstFrame;
    }

    private void InitOnFirstFrame()
    {
        DropFirstFrame();
        Init();
    }

    private void DropFirstFrame()
    {
        EngineHost.earlyUpdate -= InitOnFirstFrame;
        EngineHost.resetting -= DropFirstFrame;
    }

    public void Init()
    {
        if (m_Initialized)
            return;
        m_Initialized = true;
        DropFirstFrame();
        if (m_GameLanguage is null)
        {
            Log.Error($"Dictionary::Init {name} has no language channel");
            return;
        }
        m_GameLanguage.Register(LanguageChanged);
        LanguageChanged();
    }

    public bool Ready() => m_CurrentDictionary is not null;

    public string GetPhrase(int phraseID) => m_CurrentDictionary!.m_aPhrases[phraseID];

    /// <summary>The phrase, or the empty text (logged once per phrase and table) when the table has no such index.</summary>
    internal string GetPhraseOrEmpty(int phraseID)
    {
        var table = m_CurrentDictionary!.m_aPhrases;
        if (phraseID >= 0 && phraseID < table.Length)
            return table[phraseID] ?? string.Empty;
        m_ReportedMissing ??= new HashSet<int>();
        if (m_ReportedMissing.Add(phraseID))
            Log.Warning($"Dictionary::GetPhrase {name} has no phrase {phraseID} in {m_CurrentDictionary.name} ({table.Length} phrases)");
        return string.Empty;
    }

    public string GetPhraseName(int iID) => m_aPhraseNames[iID];

    /// <summary>The index of the phrase with that editor name, -1 when none.</summary>
    public int IndexOfPhrase(string phraseName) => System.Array.IndexOf(m_aPhraseNames, phraseName);

    public void RegisterListener(Action callback) => m_OnLanguageChanged = CallbackArray.Append(m_OnLanguageChanged, callback);

    public void UnregisterListener(Action callback) => m_OnLanguageChanged = CallbackArray.RemoveLast(m_OnLanguageChanged, callback);

    public void Raise()
    {
        var callbacks = m_OnLanguageChanged;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }

    private void LanguageChanged()
    {
        if (m_CurrentDictionaryRefference is not null)
        {
            m_CurrentDictionaryRefference.ReleaseAsset();
        }
        m_CurrentDictionary = null;
        m_ReportedMissing = null;

        int language = m_GameLanguage!.value;
        var refs = m_aDictionaryRefferences;
        m_CurrentDictionaryRefference = refs is not null && language >= 0 && language < refs.Length ? refs[language] : null;
        if (m_CurrentDictionaryRefference is null || !m_CurrentDictionaryRefference.RuntimeKeyIsValid())
        {
            m_CurrentDictionaryRefference = null;
            Log.Error("Dictionary " + name + " is missing " + language.ToString(System.Globalization.CultureInfo.InvariantCulture) + " language localization");
            return;
        }
        var reference = m_CurrentDictionaryRefference;
        var handle = reference.LoadAssetAsync();
        handle.Completed += operation => NewDictionaryLoaded(reference, operation);
    }

    private void NewDictionaryLoaded(LanguageDictionaryAsset reference, ContentHandle<LanguageDictionary> operation)
    {
        // a table that arrives after the language moved on belongs to a released load
        if (!ReferenceEquals(reference, m_CurrentDictionaryRefference) || reference.OperationHandle != (ContentHandle)operation)
            return;
        if (operation.Result is not { } table)
        {
            Log.Error("Failed to load dictionary");
            return;
        }
        m_CurrentDictionary = table;
        Raise();
    }
}
