/*
 * Holds a table from medal type to goal and bonus, and answers whether a score earns a medal and
 * what bonus it gives. The table is filled from the content list on load or by a Parse: the meta
 * object overload merges into the table, the dictionary overload replaces it. While there is no
 * table, lookups answer false and 0.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using BattleMedalConfig = Fennick.VarnexData.GetConfigResponse.BattleMedalConfig;

namespace Fennick.Configs;

/// <summary>The battle medals: how many events earn one medal of each kind, and its bonus.</summary>
public class BattleMedalsConfig : ConfigAsset
{
    [NonSerialized] public Dictionary<EBattleMedalTypes, BattleMedalConfig>? m_BattleMedals;

    /// <summary>The medals the content starts with, by medal number; the backend's configuration replaces them.</summary>
    public List<MedalRule> m_Medals = new();

    [Serializable]
    public class MedalRule
    {
        public int m_Goal;
        public float m_Bonus;
    }

    protected override void OnLoaded()
    {
        // A table set by an earlier Parse is kept, and an empty list leaves the table null.
        if (m_BattleMedals is not null || m_Medals.Count == 0)
            return;
        m_BattleMedals = new Dictionary<EBattleMedalTypes, BattleMedalConfig>();
        for (int type = 0; type < m_Medals.Count; type++)
        {
            // The list position is the medal number, so a null entry leaves its number out without
            // shifting the later ones.
            if (m_Medals[type] is { } rule)
                m_BattleMedals[(EBattleMedalTypes)type] = new BattleMedalConfig { goal = rule.m_Goal, bonus = rule.m_Bonus };
        }
    }

    /// <summary>Fills the table from meta objects named by the medal number.</summary>
    public void Parse(MetaObjectContainer meta, EnumValue trackerEnum, EnumValue bonusEnum)
    {
        m_BattleMedals ??= new Dictionary<EBattleMedalTypes, BattleMedalConfig>();
        foreach (var metaObject in meta.data)
        {
            // Objects whose name is not an integer are skipped. The name "3" writes entry 3,
            // replacing one already there.
            if (metaObject is null || !int.TryParse(metaObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
                continue;
            m_BattleMedals[(EBattleMedalTypes)type] = new BattleMedalConfig
            {
                goal = Value.ReadValue<IntValue, int>(metaObject, trackerEnum, nameof(BattleMedalsConfig), "goal"),
                bonus = Value.ReadValue<FloatValue, float>(metaObject, bonusEnum, nameof(BattleMedalsConfig), "bonus"),
            };
        }
    }

    /// <summary>
    /// Adopts the dictionary without copying it; null becomes an empty table.
    /// </summary>
    public void Parse(Dictionary<EBattleMedalTypes, BattleMedalConfig>? battleMedals) =>
        m_BattleMedals = battleMedals ?? new Dictionary<EBattleMedalTypes, BattleMedalConfig>();

    public bool IsScoreQualifying(EBattleMedalTypes medalType, int score)
    {
        // A goal of 0 must be rejected here, as the modulo below would divide by zero.
        if (score <= 0 || m_BattleMedals is null || !m_BattleMedals.TryGetValue(medalType, out var entry) || entry.goal == 0)
            return false;
        // With a goal of 5, scores 5, 10 and 15 qualify; 7 leaves 2 and does not.
        return score % entry.goal == 0;
    }

    public float GetBonus(EBattleMedalTypes medalType) =>
        m_BattleMedals is not null && m_BattleMedals.TryGetValue(medalType, out var entry) ? entry.bonus : 0f;
}
