/*
 * Fills and shows a timed notice for the item held in m_ItemUpgradeEnded. Activate, which the base
 * class registers on its show event, resolves the item's name phrase, opens the notice and hands
 * the phrase to m_ItemName. UpdateItemName builds the text from that name and m_EndedPhrase, and a
 * language change runs it again. The timer and the hide request stay with the base class.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The notice that names the item whose upgrade delivery has ended, in the current language.</summary>
public class UpgradeTimerNotification : Notification
{
    [SerializeField] private EnumValue m_NameEnum = new();
    [SerializeField] private MetaObjectEvent? m_ItemUpgradeEnded;
    [SerializeField] private SOEvent? m_ShowAnimation;
    [SerializeField] private Text? m_Text;
    [SerializeField] private PhraseId m_EndedPhrase = new();

    [NonSerialized] private PhraseId? m_ItemName;
    [NonSerialized] private Action? m_OnItemName;
    [NonSerialized] private Action? m_OnLanguage;
    [NonSerialized] private bool m_Registered;

    private Action onItemName => m_OnItemName ??= UpdateItemName;
    private Action onLanguage => m_OnLanguage ??= OnLanguageChanged;

    protected override void Start()
    {
        m_EndedPhrase?.Register(onLanguage, false);
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        // The base call removes the show and hide listeners registered in its Awake, which this
        // override would otherwise leave behind.
        base.OnDestroy();
        PhraseId.UnassignAndUnregister(ref m_ItemName, onItemName);
        if (m_Registered)
            m_EndedPhrase?.Unregister(onLanguage);
        m_Registered = false;
    }

    public override void Activate()
    {
        var item = m_ItemUpgradeEnded?.value;
        if (item == null)
            return;
        PhraseId name;
        // The name is resolved before base.Activate, so an item without a readable one is logged
        // and neither opens the notice nor restarts its timer.
        try
        {
            name = Value.ReadValue<PhraseIdValue, PhraseId>(item, m_NameEnum, nameof(UpgradeTimerNotification), "name");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"UpgradeTimerNotification::Activate {item.name}: {e.Message}", this);
            return;
        }
        base.Activate();
        PhraseId.AssignAndRegister(ref m_ItemName, name, onItemName, true, true);
        m_ShowAnimation?.Raise();
    }

    public void UpdateItemName()
    {
        if (m_Text == null || m_ItemName == null)
            return;
        // With "{0} is ready" and the name Sword the text is "Sword is ready"; with "{1}" Format
        // throws and the text is just Sword. An empty phrase does not throw and gives an empty
        // text.
        string format = m_EndedPhrase?.phrase ?? string.Empty;
        try
        {
            m_Text.text = string.Format(CultureInfo.CurrentCulture, format, m_ItemName.phrase);
        }
        catch (FormatException)
        {
            // a translation with a broken placeholder still names the item
            Log.Error($"UpgradeTimerNotification::UpdateItemName the phrase \"{format}\" is not a one-value format", this);
            m_Text.text = m_ItemName.phrase;
        }
    }

    public void OnLanguageChanged()
    {
        if (m_ItemName != null)
            UpdateItemName();
    }
}
