/*
 * Keeps a text field in step with the phrase SetBase picks from the meta data. SetBase may run
 * before or after Awake, and m_Created tells which: an early phrase is only stored, and Awake
 * registers it. OnDestroy ends the registration.
 */
using Engine;
using Engine.UI;
using SOEvents.UI;
using Fennick.Configs;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>A pack with a name phrase from its meta data, rewritten when the language changes.</summary>
public class PurchaseNamedItem : PurchaseItem
{
    [SerializeField] protected EnumValue? m_NameEnum;
    [SerializeField] protected Text? m_NameField;
    protected PhraseId? m_Phrase;
    protected BaseFormat? m_Format;
    private Action? m_OnName;

    private Action nameRefresh => m_OnName ??= RefreshName;

    protected override void Awake()
    {
        base.Awake();
        // Fetched before the phrase registers, because RefreshName formats with it.
        m_Format = GetComponent<BaseFormat>();
        if (m_Phrase != null)
            m_Phrase.Register(nameRefresh, true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PhraseId.UnassignAndUnregister(ref m_Phrase, nameRefresh);
    }

    public override void SetBase(MetaObject? meta)
    {
        base.SetBase(meta);
        // Null meta data or an unset name enum clears the phrase; RefreshName then leaves the
        // field's text as it is.
        var phrase = meta != null && m_NameEnum?.enumType != null ? (meta.Get(m_NameEnum) as PhraseIdValue)?.value : null;
        PhraseId.AssignAndRegister(ref m_Phrase, phrase, nameRefresh, m_Created, m_Created);
    }

    private void RefreshName()
    {
        if (m_NameField != null && m_Phrase != null)
            m_NameField.text = Fennick.Game.Utils.Common.FormatString(m_Format, m_Phrase.phrase);
    }
}
