/*
 * Follows the selected-item channel and writes one text line: the item's phrase filled in with its
 * number. OnEnable registers and refreshes at once, which picks up a selection made while the
 * component was disabled. OnSelectedItemChange finds the item's MetaObject, stores the number and
 * attaches the phrase with onPhrase as callback, and OnPhraseChange formats the text from those
 * two fields. The phrase stays attached through OnDisable.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The premium effect of the selected item: its phrase used as a format of its one value ("+{0}%").</summary>
public class ItemPremiumEffectDisplay : SceneComponent
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Phrase = new();
        public EnumValue m_Display = new();
    }

    [SerializeField] private StringEvent? m_SelectedItemId;
    [SerializeField] private MetaObjectContainerContainer? m_Meta;
    [SerializeField] private Text? m_PhraseField;
    [SerializeField] private EnumValues m_PremiumEffectEnums = new();

    [NonSerialized] private string m_CurrentId = string.Empty;
    [NonSerialized] private PhraseId? m_CurrentPhrase;
    [NonSerialized] private float m_CurrentDisplay;
    [NonSerialized] private Action? m_OnItem;
    [NonSerialized] private Action? m_OnPhrase;

    private Action onPhrase => m_OnPhrase ??= OnPhraseChange;

    protected override void OnEnable()
    {
        m_SelectedItemId?.Register(m_OnItem ??= OnSelectedItemChange);
        OnSelectedItemChange();
    }

    protected override void OnDisable()
    {
        if (m_OnItem != null)
            m_SelectedItemId?.Unregister(m_OnItem);
    }

    protected override void OnDestroy() => PhraseId.UnassignAndUnregister(ref m_CurrentPhrase, onPhrase);

    public void OnSelectedItemChange()
    {
        var id = m_SelectedItemId?.value;
        if (string.IsNullOrEmpty(id) || string.Equals(id, m_CurrentId, StringComparison.Ordinal))
            return;
        // Stored before the lookup, so an id without a record or effect is not looked up again
        // until another id arrives.
        m_CurrentId = id;
        var meta = GetMeta(id);
        PhraseId? phrase = null;
        if (meta != null)
        {
            try
            {
                // The number is stored before the phrase is attached below, so onPhrase formats
                // with the new item's value.
                m_CurrentDisplay = Value.ReadValue<FloatValue, float>(meta, m_PremiumEffectEnums.m_Display, nameof(ItemPremiumEffectDisplay), "display");
                phrase = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_PremiumEffectEnums.m_Phrase, nameof(ItemPremiumEffectDisplay), "phrase");
            }
            catch (InvalidOperationException)
            {
                // an item without a premium effect shows none
                phrase = null;
            }
        }
        bool shown = phrase?.m_Dictionary != null;
        if (m_PhraseField != null)
            TileParts.SetShown(m_PhraseField.sceneObject, shown);
        if (shown)
            PhraseId.AssignAndRegister(ref m_CurrentPhrase, phrase, onPhrase, true, true);
        else
            PhraseId.UnassignAndUnregister(ref m_CurrentPhrase, onPhrase);
    }

    public MetaObject? GetMeta(string id)
    {
        if (m_Meta == null)
            return null;
        // Containers are searched in order and the first one that knows the id wins; empty slots
        // are skipped.
        foreach (var container in m_Meta.data)
        {
            if (container?.Find(id) is { } meta)
                return meta;
        }
        return null;
    }

    public void OnPhraseChange()
    {
        if (m_PhraseField == null || m_CurrentPhrase == null)
            return;
        var format = m_CurrentPhrase.phrase;
        try
        {
            // With the phrase "+{0}%" and the value 15 the text is "+15%". A phrase that also asks
            // for {1} throws FormatException, and the catch shows the raw phrase.
            m_PhraseField.text = string.Format(CultureInfo.CurrentCulture, format, m_CurrentDisplay);
        }
        catch (FormatException)
        {
            Log.Error($"ItemPremiumEffectDisplay::OnPhraseChange {m_CurrentId}: the phrase \"{format}\" is no format of one value", this);
            m_PhraseField.text = format;
        }
    }
}
