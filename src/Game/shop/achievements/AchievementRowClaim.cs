/*
 * Works out which kind of reward an achievement gives and pays it locally when a level is claimed.
 * AchievementRow first passes the id and the meta data through SetId and SetRewardData, then calls
 * Claim for each level with that level's value. Claim sends the attribution event, publishes the
 * id, and then adds lootboxes, a consumable or currency according to the stored kind, each with
 * its own analytics event. The kind is fixed per achievement; only the value differs between
 * levels.
 */
using System.Globalization;
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The local side of an achievement level's claim: its reward added at once, its analytics and attribution events.</summary>
public class AchievementRowClaim : SceneComponent
{
    public enum AchievementType
    {
        /// <summary>
        /// No reward kind was found in the meta data; Claim then matches no case and adds nothing.
        /// </summary>
        Default = -1,
        Box = 0,
        Consumable = 1,
        Currency = 2,
    }

    [Serializable]
    public class Enums
    {
        public EnumValue? m_LootboxRewardType;
        public EnumValue? m_ConsumableRewardType;
        public EnumValue? m_CurrencyRewardType;
        public EnumValue? m_RewardName;
    }

    [SerializeField] private StringEvent? m_AchivementClaimed;
    [SerializeField] private ConsumableStates? m_ConsumableSaveData;
    [SerializeField] private SOEvent? m_RequestLootboxWindow;
    [SerializeField] private LootboxCount? m_LootboxCount;
    [SerializeField] private LongSOEventContainer? m_Currency;
    [SerializeField] private Enums m_Enums = new();
    [SerializeField] private AchievementRowAnalytics? m_AnalyticsSend;
    private string m_Id = string.Empty;
    /// <summary>
    /// A consumable's number for the analytics name, or a currency's index into the balances;
    /// SetRewardData does not set it for a box.
    /// </summary>
    private int m_RewardType;
    /// <summary>
    /// Serves two ends: the id by which a consumable entry is found, and the modifier in the
    /// currency and consumable analytics.
    /// </summary>
    private string m_RewardName = string.Empty;
    private AchievementType m_AchievementType = AchievementType.Default;

    public AchievementType achievementType => m_AchievementType;

    /// <summary>
    /// Also looked up in SetId and Claim, because SetId can be reached before Awake.
    /// </summary>
    protected override void Awake() => m_AnalyticsSend ??= GetComponent<AchievementRowAnalytics>();

    public void SetId(string id)
    {
        m_Id = id ?? string.Empty;
        (m_AnalyticsSend ??= GetComponent<AchievementRowAnalytics>())?.PrepareForClaim(m_Id);
    }

    public void SetRewardData(MetaObject baseObject)
    {
        ArgumentNullException.ThrowIfNull(baseObject);
        int box = Int(baseObject, m_Enums.m_LootboxRewardType), consumable = Int(baseObject, m_Enums.m_ConsumableRewardType), currency = Int(baseObject, m_Enums.m_CurrencyRewardType);
        // Int returns -1 for a kind that is absent. The checks run in the order box, consumable,
        // currency, and the first one present wins: with consumable 1 and currency 0 both set, the
        // reward is consumable 1.
        if (box != -1)
            m_AchievementType = AchievementType.Box;
        else if (consumable != -1)
            (m_AchievementType, m_RewardType) = (AchievementType.Consumable, consumable);
        else if (currency != -1)
            (m_AchievementType, m_RewardType) = (AchievementType.Currency, currency);
        else
            m_AchievementType = AchievementType.Default;
        m_RewardName = m_Enums.m_RewardName != null && baseObject.Get(m_Enums.m_RewardName) is StringValue name ? name.value ?? string.Empty : string.Empty;
    }

    /// <summary>The reward of the level just claimed (<paramref name="level"/> is the new claimed count).</summary>
    public void Claim(int level, int value, bool completed)
    {
        m_AnalyticsSend ??= GetComponent<AchievementRowAnalytics>();
        // The class is set again at each claim, since the parameter object may have been given
        // another id since SetId.
        m_AnalyticsSend?.PrepareForClaim(m_Id);
        m_AnalyticsSend?.SendAttribution(m_Id, level);
        if (m_AchivementClaimed != null)
            m_AchivementClaimed.value = m_Id;
        switch (m_AchievementType)
        {
            case AchievementType.Box:
                // For a box the value is the number of lootboxes; they are counted before the
                // window is requested, so the window opens on the new count.
                m_LootboxCount?.Buy(value);
                m_RequestLootboxWindow?.Raise();
                m_AnalyticsSend?.Send(AchievementRowAnalytics.Collect, AchievementRowAnalytics.Box, value);
                break;
            case AchievementType.Consumable:
                AddConsumable(value);
                // Type 1 with the name X gives the modifier CONSUMABLES|MEDS|X. The type only
                // shapes this text; the entry to raise is found by name.
                m_AnalyticsSend?.Send(AchievementRowAnalytics.Collect, string.Format(CultureInfo.InvariantCulture, AchievementRowAnalytics.ItemFormat,
                    AchievementRowAnalytics.Consumables, AchievementRowAnalytics.ConsumableName(m_RewardType), m_RewardName), value);
                break;
            case AchievementType.Currency:
                // An index outside the container gives null instead of an exception, so a bad
                // reward type ends in the logged error with no balance changed.
                var balance = m_Currency != null && m_RewardType >= 0 && m_RewardType < m_Currency.length ? m_Currency[m_RewardType] : null;
                if (balance != null)
                    balance.value += value;
                else
                    Log.Error($"AchievementRowClaim::Claim achievement {m_Id} rewards currency {m_RewardType}, which has no balance", this);
                m_AnalyticsSend?.Send(AchievementRowAnalytics.ResCollect, m_RewardName, value);
                break;
        }
    }

    // The first entry with the reward's id, whatever its type.
    private void AddConsumable(int value)
    {
        if (m_ConsumableSaveData?.data == null)
            return;
        foreach (var entry in m_ConsumableSaveData.data)
        {
            // Ordinal comparison makes the id match case-sensitive and independent of the player's
            // culture.
            if (entry != null && string.Equals(entry.m_Id, m_RewardName, StringComparison.Ordinal))
            {
                entry.m_Count.value += value;
                return;
            }
        }
        Log.Error($"AchievementRowClaim::Claim achievement {m_Id} rewards the consumable '{m_RewardName}', which is not known", this);
    }

    /// <summary>
    /// -1 means that the key is unset or holds no int, and SetRewardData relies on it to tell an
    /// absent kind from type 0.
    /// </summary>
    private static int Int(BaseMetaData data, EnumValue? key) => key != null && data.Get(key) is IntValue v ? v.value : -1;
}
