/*
 * OnEnable takes the index from one source and SetIndex turns it into the active phrase, which
 * UpdateText formats and writes. A change of language, index or parameter leads back to
 * UpdateText. OnDisable drops the registrations and the active phrase, so each enable starts
 * afresh.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.UI.Elements;

/// <summary>Shows the localized phrase at an index, formatted with the values of optional parameter channels.</summary>
public class PhraseContainerIndexDisplay : SceneComponent, IIndex
{
    /// <summary>
    /// Takes precedence: m_IndexEvent is used only when this is unassigned, and m_IndexInternal
    /// only when both are.
    /// </summary>
    [SerializeField] private Fennick.Configs.DataTypes.Events.IntEvent m_Index;
    [SerializeField] private SOEvents.IntEvent m_IndexEvent;
    [SerializeField] private PhraseIdContainer m_Phrases;
    [SerializeField] private SOEvent[] m_Parameters = Array.Empty<SOEvent>();
    [SerializeField] private Text m_Text;
    [NonSerialized] private PhraseId? m_ActivePhrase;
    [SerializeField] private int m_IndexInternal;
    [NonSerialized] private Action? m_UpdateText;

    private Action updateText => m_UpdateText ??= UpdateText;

    public Text text => m_Text ??= GetComponent<Text>()!;

    public virtual void SetIndex(int index)
    {
        // Stored even while inactive, but OnEnable reads it back only when no index channel is
        // assigned; otherwise the channel's value replaces it.
        m_IndexInternal = index;
        // applied at the next enable
        if (!sceneObject.activeInHierarchy)
            return;
        var next = m_Phrases[index];
        // phrases of one set share its language notice: staying registered spares a new listener list per change
        if (!ReferenceEquals(m_ActivePhrase?.m_Dictionary, next?.m_Dictionary))
        {
            m_ActivePhrase?.Unregister(updateText);
            next?.Register(updateText, false);
        }
        // Replaced even when the registration was kept; a later Unregister through the new phrase
        // still reaches the shared dictionary.
        m_ActivePhrase = next;
        UpdateText();
    }

    protected override void OnEnable()
    {
        if (m_Index != null)
        {
            m_Index.RegisterListener(SetIndex);
            SetIndex(m_Index.value);
        }
        else if (m_IndexEvent != null)
        {
            m_IndexEvent.Register(OnIndexEvent);
            OnIndexEvent();
        }
        else
        {
            SetIndex(m_IndexInternal);
        }
        foreach (var parameter in m_Parameters ?? Array.Empty<SOEvent>())
            parameter?.Register(updateText);
    }

    protected override void OnDisable()
    {
        // Must come before the field is cleared, as the registration is reached through the
        // phrase.
        m_ActivePhrase?.Unregister(updateText);
        // the next enable registers again
        m_ActivePhrase = null;
        m_Index?.UnregisterListener(SetIndex);
        m_IndexEvent?.Unregister(OnIndexEvent);
        foreach (var parameter in m_Parameters ?? Array.Empty<SOEvent>())
            parameter?.Unregister(updateText);
    }

    private void OnIndexEvent() => SetIndex(m_IndexEvent.value);

    private void UpdateText()
    {
        string phrase = m_ActivePhrase?.phrase ?? string.Empty;
        string shown = phrase;
        // Without parameters the phrase is not formatted, so braces in it appear as written.
        if (m_Parameters != null && m_Parameters.Length > 0)
        {
            var arguments = new List<object?>();
            foreach (var parameter in m_Parameters)
            {
                // Empty slots are left out and later values move down: with the second of three
                // unassigned, the third fills {1}.
                if (parameter != null)
                    arguments.Add(parameter.ToObject());
            }
            try
            {
                // Throws when a placeholder has no value, such as {1} with one argument; surplus
                // arguments are ignored.
                shown = string.Format(CultureInfo.CurrentCulture, phrase, arguments.ToArray());
            }
            catch (FormatException)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "PhraseContainerIndexDisplay:: incorrect param count according to format. GO:{0}, phrase:{1}", sceneObject.name, phrase), this);
                shown = "Incorrect param count";
            }
        }
        text.text = shown;
    }
}
