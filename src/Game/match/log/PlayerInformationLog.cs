/*
 * Collects text values in one dictionary per section, plus a bit mask of the parts seen so far.
 * The methods that add a message part store its values first and then call SetFlag; the call that
 * completes the mask writes the entry and clears both stores before returning. Parts may arrive in
 * any order, and a repeated key overwrites its earlier value. SetId has to come before the
 * profile, because a profile for another id is ignored.
 */
using System.Globalization;
using System.Text;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// Gathers the player's own equipment, stats, team, profile and starting health from the handshake and
/// writes them as one diagnostic entry once every required part has arrived, then starts over.
/// </summary>
public class PlayerInformationLog
{
    /// <summary>
    /// Values index m_Stats directly and its length is the member count, so they must run from 0
    /// without gaps.
    /// </summary>
    public enum ELogType
    {
        Equipment = 0,
        Weapon = 1,
        Binocular = 2,
        Helmet = 3,
        Armor = 4,
        Player = 5,
        AidKits = 6,
    }

    /// <summary>
    /// One bit per part. The seven parts combine to 127, not 255, so CanLog tests them bit by bit
    /// and not against Everything. A new single-bit member becomes required at once, and entries
    /// wait until something sets it.
    /// </summary>
    [Flags]
    public enum ERequiredField
    {
        None = 0,
        Profile = 1,
        PlayerSide = 2,
        AidKits = 4,
        Equipment = 8,
        HeadArmor = 16,
        BodyArmor = 32,
        Health = 64,
        Everything = 255,
    }

    public static readonly string TAG = "PlayerInformation::";

    private readonly Dictionary<string, string>[] m_Stats;
    private readonly List<ERequiredField> m_RequiredEnums;
    private ERequiredField m_Added;
    public int m_Id = -1;

    public PlayerInformationLog()
    {
        m_Stats = new Dictionary<string, string>[Enum.GetValues<ELogType>().Length];
        for (int i = 0; i < m_Stats.Length; i++)
            m_Stats[i] = new Dictionary<string, string>();
        m_RequiredEnums = [.. Enum.GetValues<ERequiredField>()];
    }

    public void SetId(int playerId) => m_Id = playerId;

    /// <summary>
    /// Keys are unique only within a section, so Armor and Helmet can both use "Armor".
    /// </summary>
    public void AddStat(ELogType type, string key, string value) => m_Stats[(int)type][key] = value;

    /// <summary>
    /// Call only after the part's values are stored: the last missing flag logs and resets at once,
    /// so a value added later would miss this entry and turn up in the next.
    /// </summary>
    public void SetFlag(ERequiredField flag)
    {
        m_Added |= flag;
        RecheckIfCanLog();
    }

    public void RecheckIfCanLog()
    {
        if (!CanLog())
            return;
        Log();
        Reset();
    }

    public bool CanLog()
    {
        foreach (ERequiredField field in m_RequiredEnums)
        {
            if (field is ERequiredField.None or ERequiredField.Everything)
                continue;
            // With 63 collected, Health gives 63 & 64 = 0 and the entry waits; at 127 every part
            // passes.
            if ((m_Added & field) <= 0)
                return false;
        }
        return true;
    }

    public void Log() => Engine.Log.Info(Text());

    internal string Text()
    {
        var text = new StringBuilder(TAG).Append('\n');
        foreach (ELogType type in Enum.GetValues<ELogType>())
            text.Append(type).Append(":[").Append(GeDictionaryString(m_Stats[(int)type])).Append(']').Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The separator follows the last pair too: Damage 40 and Ammo 5 give "Damage:40 | Ammo:5 | ".
    /// An empty section gives an empty string.
    /// </summary>
    public static string GeDictionaryString(Dictionary<string, string> dictionary)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in dictionary)
            text.Append(key).Append(':').Append(value).Append(" | ");
        return text.ToString();
    }

    /// <summary>
    /// m_Id is kept, so later profiles are still matched against the same player.
    /// </summary>
    public void Reset()
    {
        foreach (Dictionary<string, string> section in m_Stats)
            section.Clear();
        m_Added = ERequiredField.None;
    }

    public void AddHealth(int health)
    {
        AddStat(ELogType.Player, "Health", Number(health));
        SetFlag(ERequiredField.Health);
    }

    public void AddBodyArmor(int armor)
    {
        AddStat(ELogType.Armor, "Armor", Number(armor));
        SetFlag(ERequiredField.BodyArmor);
    }

    public void AddHeadArmor(int armor)
    {
        AddStat(ELogType.Helmet, "Armor", Number(armor));
        SetFlag(ERequiredField.HeadArmor);
    }

    public void AddPlayerSide(FB.TeamType side)
    {
        AddStat(ELogType.Player, "Side", side.ToString());
        SetFlag(ERequiredField.PlayerSide);
    }

    /// <summary>
    /// Weapon and Binoculars must both be present: reading Value of an absent one throws before the
    /// flag is set, so the equipment part stays missing.
    /// </summary>
    public void AddEquipmentStats(FB.EquipmentStats equipment)
    {
        FB.WeaponStats weapon = equipment.Weapon!.Value;
        AddStat(ELogType.Weapon, "Damage", Number(weapon.Damage));
        AddStat(ELogType.Weapon, "HeadDamage", Number(weapon.HeadDamage));
        AddStat(ELogType.Weapon, "BodyDamage", Number(weapon.BodyDamage));
        AddStat(ELogType.Weapon, "Ammo", Number(weapon.MaxAmmo));
        AddStat(ELogType.Weapon, "ScopeStepCount", weapon.ScopeStepCount.ToString(CultureInfo.InvariantCulture));
        AddStat(ELogType.Binocular, "BinocularStepCount", equipment.Binoculars!.Value.BinocularsStepCount.ToString(CultureInfo.InvariantCulture));
        SetFlag(ERequiredField.Equipment);
    }

    /// <summary>
    /// Only the first kit is logged, with its id as the key. The flag is set even when the list is
    /// empty; otherwise a player without kits would never complete the entry.
    /// </summary>
    public void AddAidKit(FB.ConsumableStats consumables)
    {
        if (consumables.AidKitsLength > 0)
        {
            FB.AidKitStats kit = consumables.AidKits(0)!.Value;
            AddStat(ELogType.AidKits, Number(kit.Id), string.Format(CultureInfo.InvariantCulture,
                "[HealTime:{0} InstantHeal:{1} TimeHeal:{2}]", kit.HealTime, kit.InstantHealth, kit.OvertimeHealth));
        }
        SetFlag(ERequiredField.AidKits);
    }

    public void AddProfile(int playerId, FB.PlayerProfile profile) => AddProfile(playerId, profile, profile.Name, profile.Skin);

    /// <summary>The profile with its name and nation already decoded by the caller.</summary>
    public void AddProfile(int playerId, FB.PlayerProfile profile, string? name, string? nation)
    {
        if (playerId != m_Id)
            return;
        AddStat(ELogType.Equipment, "Weapon", Number(profile.Weapon));
        AddStat(ELogType.Equipment, "Helmet", Number(profile.Helmet));
        AddStat(ELogType.Equipment, "Armor", Number(profile.Armor));
        AddStat(ELogType.Equipment, "Camo", Number(profile.Camo));
        AddStat(ELogType.Player, "Name", name ?? string.Empty);
        AddStat(ELogType.Player, "Nation", nation ?? string.Empty);
        AddStat(ELogType.Player, "Level", Number(profile.Lvl));
        SetFlag(ERequiredField.Profile);
    }

    // Every message carries some of these: the small numbers are made once.
    private static string Number(int value) => MessageTexts.Number(value);
}
