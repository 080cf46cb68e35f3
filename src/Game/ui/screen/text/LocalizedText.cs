/*
 * Shows a dictionary phrase in a text component and serves as the base for variants with
 * arguments. OnEnable and OnDisable go through EnableStep and DisableStep, which subclasses extend
 * with registrations of their own. Refresh writes the text and takes its content from the virtual
 * GetText, so a subclass changes what is shown by overriding that method, usually through
 * FormatPhrase.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Language;

namespace Fennick.Game.UI;

/// <summary>Shows a phrase of the current language and follows language changes while enabled.</summary>
public class LocalizedText : SceneComponent
{
    public Dictionary? m_Dictionary;
    public int m_PhraseID;
    public Text m_Text;

    [NonSerialized]
    private Action? m_OnLanguage;

    protected override void Awake()
    {
        m_Text ??= GetComponent<Text>()!;
        m_Dictionary?.Init();
    }

    protected override void OnEnable() => EnableStep();

    protected override void OnDisable() => DisableStep();

    protected virtual void EnableStep()
    {
        if (m_Dictionary is null)
            return;
        // Registration does not wait for the dictionary to be ready; only the immediate refresh
        // does.
        m_Dictionary.RegisterListener(m_OnLanguage ??= Refresh);
        if (m_Dictionary.Ready())
            Refresh();
    }

    protected virtual void DisableStep()
    {
        if (m_Dictionary is not null && m_OnLanguage is not null)
            m_Dictionary.UnregisterListener(m_OnLanguage);
    }

    public void Refresh()
    {
        // While the dictionary is not ready, the text already shown is left alone instead of being
        // blanked.
        if (m_Dictionary is null || m_Text is null || !m_Dictionary.Ready())
            return;
        m_Text.text = GetText();
    }

    protected virtual string GetText() => GetPhrase();

    protected string GetPhrase() => m_Dictionary is { } d && d.Ready() ? d.GetPhraseOrEmpty(m_PhraseID) : string.Empty;

    /// <summary>The phrase used as a format text; a phrase wanting more arguments than given is reported and replaced.</summary>
    protected string FormatPhrase(object?[] args, string owner)
    {
        var phrase = GetPhrase();
        try
        {
            // Only missing arguments throw: "{0} of {1}" with one argument ends in the catch,
            // while with three the third is ignored.
            return string.Format(CultureInfo.CurrentCulture, phrase, args);
        }
        catch (FormatException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}:: incorrect param count according to format. GO:{1}, phrase:{2}", owner, name, phrase), this);
            return "Incorrect param count";
        }
    }
}
