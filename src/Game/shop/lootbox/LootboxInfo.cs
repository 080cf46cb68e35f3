/*
 * Drives the info button and popup that explain a lootbox card. Each reward record decides whether
 * the button shows and which text the popup holds: the default phrase, or a consumable's effect
 * phrase filled with numbers from its config object. Toggle only flips the popup's visibility,
 * since OnRewardChange has already prepared the text.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The "i" panel of a lootbox card: what a consumable does, its boost values filled into its effect text, or the
/// default card's text. Other cards hide the button.
/// </summary>
public class LootboxInfo : SceneComponent
{
    public const string s_BadFormat = "LootboxInfo::GetPhrase the effect text of {0} has a placeholder without a value";

    [Serializable]
    public class BoostValues
    {
        /// <summary>
        /// Key of the boost's strength; GetValues places it after the duration.
        /// </summary>
        [SerializeField] public EnumValue value = new();
        [SerializeField] public EnumValue duration = new();
    }

    [Serializable]
    public class EnumValues
    {
        [SerializeField] public EnumValue effect = new();
        /// <summary>
        /// The order of this array fixes the placeholder numbers in the effect text, so reordering
        /// it changes what the phrases say.
        /// </summary>
        [SerializeField] public BoostValues[] boosts = System.Array.Empty<BoostValues>();
    }

    [SerializeField] private SceneObject? m_InfoButton;
    [SerializeField] private SceneObject? m_InfoPopup;
    [SerializeField] private Text? m_MessageField;
    [SerializeField] private RewardDisplayDataEvent? m_RewardData;
    [SerializeField] private PhraseId? m_DefaultEffect;
    [SerializeField] private EnumValues m_Enums = new();

    private Action? m_OnReward;

    protected override void OnEnable()
    {
        m_RewardData?.Register(m_OnReward ??= OnRewardChange);
        OnRewardChange();
    }

    protected override void OnDisable()
    {
        if (m_OnReward != null)
            m_RewardData?.Unregister(m_OnReward);
        // Closes the popup with the card, so it does not reappear open on the next enable.
        m_InfoPopup?.SetActive(false);
    }

    public void OnRewardChange()
    {
        var record = m_RewardData?.value;
        if (record == null)
            return;
        bool explained = record.rewardType is RewardDisplayData.ERewardType.Default or RewardDisplayData.ERewardType.Consumable;
        m_InfoButton?.SetActive(explained);
        if (!explained || m_MessageField == null)
            return;
        // A consumable record without an item gets an empty text.
        m_MessageField.text = record.rewardType == RewardDisplayData.ERewardType.Default
            ? m_DefaultEffect?.phrase ?? string.Empty
            : record.item != null ? GetPhrase(record.item) : string.Empty;
    }

    public void Toggle()
    {
        if (m_RewardData?.value == null || m_InfoPopup == null)
            return;
        m_InfoPopup.SetActive(!m_InfoPopup.activeSelf);
    }

    /// <summary>The effect text with boost k's duration at {2k} and its value at {2k+1}, in the player's number format.</summary>
    public string GetPhrase(MetaObject meta)
    {
        // A missing phrase becomes an empty format, which yields an empty text.
        var format = (meta.Get(m_Enums.effect) as PhraseIdValue)?.value?.phrase ?? string.Empty;
        var values = new List<string>();
        foreach (var boost in m_Enums.boosts)
            GetValues(meta, boost, values);
        try
        {
            // One boost with duration 30 and value 1.5 turns "{1}x for {0}s" into "1.5x for 30s"
            // where the culture uses a decimal point. The arguments are already strings, so a
            // numeric specifier such as {0:F1} has no effect; set precision in GetValues.
            return string.Format(CultureInfo.CurrentCulture, format, values.ToArray<object>());
        }
        catch (FormatException)
        {
            // Reached for instance when the text holds {2} but only one boost is configured; the
            // player then sees the raw text.
            Log.Error(string.Format(CultureInfo.InvariantCulture, s_BadFormat, meta.name), this);
            return format;
        }
    }

    public static void GetValues(MetaObject meta, BoostValues boost, List<string> list)
    {
        // A missing key or a value that is not a float counts as 0 and is still added, because
        // leaving it out would shift the placeholders of later boosts.
        float duration = (meta.Get(boost.duration) as FloatValue)?.value ?? 0f;
        float value = (meta.Get(boost.value) as FloatValue)?.value ?? 0f;
        list.Add(duration.ToString(CultureInfo.CurrentCulture));
        list.Add(value.ToString(CultureInfo.CurrentCulture));
    }
}
