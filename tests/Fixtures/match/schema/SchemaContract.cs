/*
 * Holds the expected match protocol as plain data, for other code to compare a schema or a message
 * with. Tables describes the tables, Structs the fixed-layout values with byte offsets, and Enums
 * the enumerations with their width. A field type is text: a built-in scalar, string, or the name
 * of an entry in one of the three lists, with brackets around it for a vector. Case matters, since
 * "float" is a scalar while "Float" is the four-byte struct. DefaultOf returns null except for
 * PlayerSpawn.Posture, whose default _size is 2 in the PostureState list. Find and Table.Ids are
 * the way from a table name to its numbered fields.
 */
namespace Fennick.TestFixtures.Match.Schema;

/// <summary>
/// The match protocol as the server expects it, written out independently of the schema file:
/// fields are listed in id order, so a field's id is its index.
/// </summary>
public static class SchemaContract
{
    /// <summary>
    /// One table, with its fields as "Name:Type" text. The position in Fields is the id, so
    /// inserting, removing or reordering an entry renumbers those after it; a new field belongs at
    /// the end unless the ids are meant to move. Record equality compares the Fields array by
    /// reference, so two tables built from the same text are not equal.
    /// </summary>
    public sealed record Table(string Name, string[] Fields)
    {
        /// <summary>
        /// Splits at the first colon and pairs the parts with the index: in ClientData,
        /// "CollectedInput:[InputData]" at index 2 becomes (2, "CollectedInput", "[InputData]"),
        /// brackets included. The sequence is lazy, so an entry without a colon throws
        /// ArgumentOutOfRangeException when it is enumerated, not when Ids is called.
        /// </summary>
        public IEnumerable<(int Id, string Name, string Type)> Ids() =>
            Fields.Select((f, i) => (i, f[..f.IndexOf(':')], f[(f.IndexOf(':') + 1)..]));

        /// <summary>
        /// Replaces the text a record generates, which would show Fields only as System.String[],
        /// so a table printed in a message reads simply as "ClientData".
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Names must stay unique because Find insists on a single match, while the order of the tables
    /// themselves does not affect the lookup. ServerData declares CommonData as [ubyte], so on that
    /// level it is a run of bytes and not a reference to the CommonData table listed further down.
    /// The ids of CommonData's own fields come from its own entry, where ServerAction is 0 and
    /// SpecialObjects is 4.
    /// </summary>
    public static readonly Table[] Tables =
    [
        new("FloatArray", ["Data:[float]"]),

        new("ClientData", ["Ping:Ping", "Handshake:ClientHandshake", "CollectedInput:[InputData]", "AssetLoads:Integer"]),
        new("ClientHandshake", ["ScreenSize:FloatArray", "ProfileId:string", "PlayerSessionId:string", "SwipeSensitivity:float"]),
        new("InputData", ["DeltaSwipe:FloatArray", "ZoomStep:Float", "Action:ActionType", "Timestamp:double", "ShotData:ShotData"]),
        new("ShotData", ["IdleProgress:ProgressableStep", "RecoilProgress:ProgressableStep"]),
        new("Ping", ["Timestamp:double"]),

        new("ServerData", ["Pong:Pong", "Handshake:ServerHandshake", "PersonalData:PersonalData", "CommonData:[ubyte]", "AssetStream:AssetStream"]),
        new("Pong", ["PingTimestamp:double", "Timestamp:double"]),
        new("AssetStream", ["Assets:[string]"]),
        new("ServerHandshake", [
            "PersonalId:int", "Side:TeamType", "MatchTime:double", "Relocates:int", "AllPlayers:[PlayerData]",
            "TeamStats:[TeamStats]", "MarkedEnemies:Marks", "CooldownDurations:[CooldownData]", "FirstIdleSteps:IdleDataHolder",
            "FirstRecoilSteps:RecoilDataHolder", "Equipment:EquipmentStats", "Consumables:ConsumableStats", "RespawnCost:int",
            "SpecialObjects:[SpecialObjectData]"]),

        new("CommonData", ["ServerAction:ActionType", "PlayerEvents:[PlayerData]", "EventStream:[EventInfo]", "TeamStats:[TeamStats]", "SpecialObjects:[SpecialObjectData]"]),
        new("PlayerData", [
            "Id:int", "Spawn:PlayerSpawn", "Profile:PlayerProfile", "Status:PlayerStatus", "Side:TeamType", "Rotation:FloatArray",
            "BaselineActions:BaselineActions", "MuzzleSize:Float"]),
        new("PlayerSpawn", ["Position:FloatArray", "ArmOffset:FloatArray", "Rotation:FloatArray", "Posture:PostureState", "Forced:Boolean", "CharacterColor:FloatArray"]),
        new("PlayerProfile", [
            "Name:string", "Weapon:int", "Armor:int", "Helmet:int", "Skin:string", "Camo:int", "Crest:int", "Lvl:int",
            "Silent:bool", "Squad:string", "ProfileId:string"]),
        new("PlayerStatus", ["Health:Integer", "BodyArmor:Integer", "HeadArmor:Integer", "Cause:ActionType"]),
        new("BaselineActions", ["Actions:[ActionType]"]),
        new("TeamStats", ["Team:TeamType", "Stats:[PlayerScore]"]),
        new("PlayerScore", ["Id:int", "Score:Integer", "Kill:Integer", "Death:Integer", "Spottings:Integer", "Assist:Integer", "Headshots:Integer"]),
        new("EventInfo", ["AttackerId:int", "TargetId:int", "Type:long"]),
        new("SpecialObjectData", ["Id:int", "Spawn:PlayerSpawn", "Status:PlayerStatus", "Type:SpecialObjectType"]),
        new("Marks", ["MarkList:[Mark]", "MarkProgresses:[MarkProgress]"]),
        new("Mark", ["PlayerId:int"]),
        new("MarkProgress", ["PlayerId:int", "Progress:float"]),

        new("PersonalData", [
            "CamLimits:RotationLimits", "NextRecoilSteps:RecoilDataHolder", "NextIdleSteps:IdleDataHolder", "Cooldowns:[CooldownData]",
            "Attackers:[AttackerData]", "MarkedEnemies:Marks", "Glinters:[int]", "KillEvents:[long]", "ShotEvents:[long]",
            "MarkEvents:Long", "MatchRewards:MatchRewards", "TriggeredBoosts:[BoostData]", "Injuries:[int]", "MarkingDuration:Float",
            "SpecialObjectKillEvents:[int]"]),
        new("RotationLimits", ["Max:FloatArray", "Min:FloatArray"]),
        new("AttackerData", ["Position:FloatArray", "IndicatorDuration:float"]),
        new("BoostData", ["Power:float", "Type:BoostType", "Activated:bool"]),
        new("CooldownData", ["Timer:float", "Type:ActionType"]),
        new("EquipmentStats", ["Weapon:WeaponStats", "Binoculars:BinocularStats"]),
        new("WeaponStats", ["MaxAmmo:int", "Damage:int", "ScopeStepCount:float", "BodyDamage:int", "HeadDamage:int"]),
        new("BinocularStats", ["BinocularsStepCount:float"]),
        new("ConsumableStats", ["AidKits:[AidKitStats]"]),
        new("AidKitStats", ["Amount:long", "InstantHealth:int", "OvertimeHealth:int", "HealTime:float", "Id:int"]),
        new("IdleDataHolder", ["Data:[IdleData]"]),
        new("IdleData", ["StartAngle:float", "TargetAngle:float", "StartRadius:float", "TargetRadius:float", "ProgressCoeficent:float"]),
        new("RecoilDataHolder", ["Data:[RecoilData]"]),
        new("RecoilData", ["Target:FloatArray", "ProgressCoeficent:float"]),
        new("MatchRewards", [
            "BaseGold:int", "BaseDiamond:int", "BaseXp:int", "BonusXp:int", "TicketFreePoints:int", "EnemiesInjured:int",
            "FriendHits:int", "Winner:bool", "SpecialObjectKills:[int]", "MedalBonusXp:int", "MedalBonusGold:int",
            "MedalBonusDiamond:int", "LocationBonusXp:int", "LocationBonusGold:int", "LocationBonusDiamond:int", "BotKills:int"]),
    ];

    /// <summary>Struct name, size in bytes, fields as "offset:type:name".</summary>
    public static readonly (string Name, int Size, string[] Fields)[] Structs =
    [
        ("Integer", 4, ["0:int:I"]),
        ("Float", 4, ["0:float:F"]),
        ("Long", 8, ["0:long:L"]),
        ("Boolean", 1, ["0:bool:B"]),
        ("ProgressableStep", 8, ["0:int:StepIndex", "4:float:StepTime"]),
    ];

    /// <summary>Enumeration name, width on the wire, members in value order from 0.</summary>
    public static readonly (string Name, Type Underlying, string[] Members)[] Enums =
    [
        ("TeamType", typeof(sbyte), ["None", "Red", "Blue", "Size"]),
        ("PostureState", typeof(sbyte), ["Standing", "Kneeling", "_size"]),
        ("SpecialObjectType", typeof(sbyte), [
            "Pumpkin", "Snowman", "CptSnowman", "Reserved3", "Reserved4", "Reserved5", "Reserved6", "Reserved7", "Reserved8",
            "Reserved9", "Reserved10", "_size"]),
        ("BoostType", typeof(int), [
            "Damage", "HeadshotDamage", "BodyshotDamage", "TrueDamage", "Accuracy", "Stability", "Handling", "Speed", "Firerate",
            "ReloadSpeed", "InstantReload", "Armor", "HelmetArmor", "BodyArmor", "ArmorMax", "HelmetArmorMax", "BodyArmorMax",
            "Disguise", "HelmetDisguise", "BodyArmorDisguise", "Concealment", "ScopeFlare", "MuzzleFlash", "ShotNoise", "Health",
            "MaximumHealth", "IncomingDamage", "IncomingTrueDamage", "Focus", "Ammo", "MaxAmmo", "Injured", "Marked",
            "ArmoredDamage", "UnarmoredDamage", "PumpkinScore", "SnowmanScore", "BehindCoverDamage", "_size"]),
        ("ActionType", typeof(sbyte), [
            "None", "Shoot", "Reload", "RelocateStart", "Scope", "CoverIn", "CoverTimeOut", "CoverOut", "Match", "Respawn",
            "RequestIdle", "Restart", "Binoculars", "ForceRespawn", "AidKit0", "AidKit1", "AidKit2", "AidKit3", "AidKit4",
            "RelocateEnd", "HitShoot", "CoverAnimation", "BotImmunity", "_size"]),
    ];

    /// <summary>The one scalar whose default is not zero.</summary>
    public static object? DefaultOf(string table, string field) =>
        (table, field) == ("PlayerSpawn", "Posture") ? Fennick.FlatBuffers.PostureState._size : null;

    /// <summary>
    /// Compares names by exact case and throws InvalidOperationException when no table or more than
    /// one matches, so a misspelt name fails at once instead of giving null. It searches Tables
    /// only: "Integer" and "TeamType" throw, as they are in Structs and Enums. A vector type such
    /// as "[Mark]" needs its brackets removed first.
    /// </summary>
    public static Table Find(string name) => Tables.Single(t => t.Name == name);
}
