/*
 * Writes one talent into its icon and text fields and remembers the id its caller gave it. Awake
 * looks up the optional format components, so it has to run before SetData; until then Write puts
 * out the plain number. Claim publishes the remembered id through a channel, which tells the
 * listeners which of the shown talents was picked.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using SOEvents;
using SOEvents.UI;

namespace Fennick.UI.MainMenu;

/// <summary>One talent of a talent reward: its type's icon and name, its level and the trait points it brings.</summary>
public class SingleTalentRewardDisplay : SceneComponent
{
    [SerializeField] private IntEvent? m_ClaimId;
    [SerializeField] private SpriteContainer? m_TypeIcons;
    [SerializeField] private PhraseIdContainer? m_TypePhrases;
    [SerializeField] private Image? m_TypeIcon;
    [SerializeField] private Text? m_TypeField;
    [SerializeField] private Text? m_LvlField;
    [SerializeField] private Text? m_TraitCount;
    [SerializeField] private SceneObject? m_TraitObject;

    [NonSerialized] private BaseFormat? m_TalentLvlFormat;
    [NonSerialized] private BaseFormat? m_TraitCountFormat;
    [NonSerialized] private int m_Id;

    public int id => m_Id;

    protected override void Awake()
    {
        // The format is looked for on the text's own object, so each field can have its own or
        // none.
        m_TalentLvlFormat = m_LvlField != null ? m_LvlField.GetComponent<BaseFormat>() : null;
        m_TraitCountFormat = m_TraitCount != null ? m_TraitCount.GetComponent<BaseFormat>() : null;
    }

    public void SetData(TalentRewardData.TalentData data, int id)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The trait block is hidden only for 0; its text is written below in either case.
        if (m_TraitObject)
            m_TraitObject!.SetActive(data.traitCount != 0);
        Write(m_TraitCount, m_TraitCountFormat, data.traitCount.ToString(CultureInfo.CurrentCulture));
        // One number selects both the icon and the name. A type past the end of a container leaves
        // that field as it was.
        int type = (int)data.talentType;
        if (m_TypeIcon != null && m_TypeIcons != null && type < m_TypeIcons.length)
            m_TypeIcon.sprite = m_TypeIcons[type];
        Write(m_LvlField, m_TalentLvlFormat, data.talentLvl.ToString(CultureInfo.CurrentCulture));
        // The phrase is read once and not registered, so a language change shows only after the
        // next SetData.
        if (m_TypeField != null && m_TypePhrases != null && type < m_TypePhrases.length)
            m_TypeField.text = m_TypePhrases[type]?.phrase ?? string.Empty;
        m_Id = id;
    }

    // a malformed format leaves the field as it was
    private void Write(Text? field, BaseFormat? format, string text)
    {
        if (field == null)
            return;
        if (format == null)
        {
            field.text = text;
            return;
        }
        try
        {
            // The number is passed as ready text, so a format "Lv {0}" with "3" gives "Lv 3",
            // while a numeric specifier such as "{0:N0}" has no effect on it.
            field.text = string.Format(CultureInfo.CurrentCulture, format.GetFormat(), text);
        }
        catch (FormatException)
        {
            Log.Warning(BaseRewardDisplay.s_IncorrectFormat + sceneObject.name, this);
        }
    }

    public void Claim()
    {
        // Publishes the id of the latest SetData, or 0 if none has run.
        if (m_ClaimId != null)
            m_ClaimId.value = m_Id;
    }

    public void Reroll() { }
}
