using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;

namespace Fennick.UI.MainMenu;

/// <summary>One reward prepared for display from meta data; instances are made at run time.</summary>
public class RewardDisplayData : ConfigAsset
{
    // stored, so templates of display records can be content; the name is not, it would meet the asset's own name
    [SerializeField] public long count;
    [SerializeField] public int tier;
    // the display name; the asset name stays reachable through EngineObject
    public new PhraseId? name;
    [SerializeField] public AssetReferenceValue? icon;
    [SerializeField] public MetaObject? item;
    [SerializeField] public ERewardType rewardType;

    public enum ERewardType
    {
        Default = 0,
        Currency = 1,
        Item = 2,
        Consumable = 3,
    }

    /// <summary>The keys under which an item's meta object holds its name, icon, tier and weapon icon.</summary>
    [Serializable]
    public class EnumReadData
    {
        public EnumValue m_Name = new();
        public EnumValue m_Icon = new();
        public EnumValue m_Tier = new();
        public EnumValue m_WeaponIcon = new();
    }

    public void Copy(RewardDisplayData data)
    {
        count = data.count;
        tier = data.tier;
        name = data.name;
        icon = data.icon;
        item = data.item;
        rewardType = data.rewardType;
    }

    /// <summary>From the first container that holds the item; nothing when none does.</summary>
    public void Initialize(MetaObjectContainerContainer? data, string itemName, EnumReadData enumRead, ERewardType type)
    {
        var meta = data?.FindItem(itemName);
        if (meta == null)
            return;
        name = Value.ReadValue<PhraseIdValue, PhraseId>(meta, enumRead.m_Name, nameof(RewardDisplayData), nameof(name));
        icon = Value.ReadValue(meta, enumRead.m_Icon, nameof(RewardDisplayData), nameof(icon));
        tier = Value.ReadValue<IntValue, int>(meta, enumRead.m_Tier, nameof(RewardDisplayData), nameof(tier));
        count = 1;
        item = meta;
        rewardType = type;
    }

    public static RewardDisplayData GetItemRewardFromData(MetaObjectContainerContainer? data, string name, EnumReadData enumRead)
    {
        var display = Create<RewardDisplayData>();
        display.Initialize(data, name, enumRead, ERewardType.Item);
        return display;
    }
}
