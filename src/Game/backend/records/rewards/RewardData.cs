using Newtonsoft.Json;

namespace Fennick.VarnexData;

/// <summary>
/// A grant as the backend describes it: currencies, consumables, items, crests and nations,
/// with the lootbox and offer data it carries. It may arrive as an object or as a JSON string.
/// </summary>
[JsonConverter(typeof(StringifiedRewardDataConverter))]
public partial class RewardData
{
    public const int s_NationKey = 1;
    public const string s_Error = "LootboxReward::{0}::IncorrectFormat Msg:{1} StackTrace:{2}";
    public const string s_ItemRewardFormat = "{0}.pst";
    public const string s_NationRewardFormat = "unlocks.{0}.pst";

    public long? gold;
    public long? diamond;
    public long? talentLvl;
    public long? traitPoint;
    public long? recon;
    public long? pmp;
    public long? smen;
    /// <summary>Consumables: key = consumable id, optionally followed by "." and more; value = count.</summary>
    public Dictionary<string, int>? camo;
    public Dictionary<string, int>? mre;
    public Dictionary<string, int>? ammo;
    public Dictionary<string, int>? meds;
    /// <summary>Items: key = item name + ".pst"; value = 3 minus the granted purchase state.</summary>
    public Dictionary<string, int>? armor;
    public Dictionary<string, int>? helmets;
    public Dictionary<string, int>? binoculars;
    public Dictionary<string, int>? weapons;
    public Dictionary<string, int>? roles;
    public Dictionary<string, int>? crest;
    /// <summary>Nations: key "unlocks." + nation name + ".pst"; value as for items.</summary>
    public Dictionary<string, int>? nations;
    public OfferData? ofrs;
    public LootBoxes? box;
}
