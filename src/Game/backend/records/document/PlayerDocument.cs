namespace Fennick.VarnexData;

/// <summary>
/// The backend's record of a player, read from the JSON the backend library delivers.
/// Field names are the backend's keys; an absent key leaves the field at its default.
/// </summary>
public class PlayerDocument : Fennick.Backend.ILenientRecord
{
    public long? gold;
    public long? diamond;
    public string? squadId;
    public string? eqpcrest;
    public long? frid;
    public long? talentLvl;
    public long? traitPoint;
    public long? recon;
    public int? nickedit;
    public long? pmp;
    public long? ustamp;
    public long? smen;
    public Rank? rank;
    public Stats? statistics;
    public Mail? mail;
    public Nations? nations;
    public StoreSpecials? storeSpec;
    public EquippedConsumables? eqpcnsm;
    public LootBoxes? box;
    public Achievements? achvs;
    public MatchSetup? mtchStp;
    public OfferData? ofrs;
    public Deeds? deed;
    public Dictionary<string, Equipment>? equipped;
    public Dictionary<string, Weapon>? weapons;
    public Dictionary<string, Helmet>? helmets;
    public Dictionary<string, Armor>? armor;
    public Dictionary<string, Binoculars>? binoculars;
    public Dictionary<string, Location>? locations;
    public Dictionary<string, Crest>? crest;
    public Dictionary<string, Role>? roles;
    public Dictionary<string, Consumable>? ammo;
    public Dictionary<string, Consumable>? camo;
    public Dictionary<string, Consumable>? meds;
    public Dictionary<string, Consumable>? mre;
    public Dictionary<string, int>? mute;
    public Dictionary<int, TraitInfo>? trait;

    /// <summary>Paths of values the reader could not take and left out; the document step keeps those sections as they are.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public List<string> unreadablePaths { get; set; } = new();
}
