/*
 * Builds one history record from the shared match state: location, mode, type, both scoreboards
 * and the outcome. AddBattleToHistory first rules out unknown and tutorial locations, then fills
 * the record and hands it to the history as its last step. GenerateTeamMemberData copies each
 * scoreboard into lines of its own, and GetMatchDifficulty counts the bots.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Table.BattleHistory;
using SOEvents;

namespace Fennick;

/// <summary>Records the battle that just ended into the battle history (tutorial battles are not kept).</summary>
public class BattleData : ConfigAsset
{
    public StringEvent m_CurrentLocationName;
    public LocationDataContainer m_LocationData;
    public LocationType m_Tutorial;
    public MatchTypeContainer m_MatchTypeContainer;
    public MatchModeContainer m_MatchModeContainer;
    public CustomConfigAssetEvent m_MatchType;
    public CustomConfigAssetEvent m_MatchMode;
    public StatisticsData m_AllyTeam;
    public StatisticsData m_EnemyTeam;
    public SpriteContainer m_NationIcons;
    public BoolEvent m_PlayerWon;
    public CharacterSelectionStateEventContainer m_SelectionStates;
    public CharacterSelectionState m_Bot;
    public StringEvent m_PlayerId;
    public BattleHistoryTableData m_BattleHistory;

    public void AddBattleToHistory()
    {
        string? location = m_CurrentLocationName?.value;
        // A missing container or name gives -1 and takes the same path as an unknown location: a
        // warning and no record.
        int index = m_LocationData != null && location != null ? m_LocationData.GetIndex(location) : -1;
        if (index < 0)
        {
            Log.Warning($"{nameof(BattleData)}::{nameof(AddBattleToHistory)} the location \"{location}\" is not one of the locations; the battle is not recorded", this);
            return;
        }
        // The tutorial is recognised by being the same asset object, not by its name. The index is
        // valid here, which also means the container is not null.
        if (m_Tutorial != null && ReferenceEquals(m_LocationData![index].m_Id, m_Tutorial))
            return;
        if (m_BattleHistory == null)
            return;

        var record = new BattleHistoryRowData();
        record.m_LocationNameIndex.value = index;
        // Milliseconds in either case; the device's UTC clock steps in while the game's own clock
        // has no source.
        record.m_DateTime.value = Fennick.Utils.Time.HasClockSource ? Fennick.Utils.Time.GetCurrentTimeMillis() : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        record.m_DifficultyIndex.value = GetMatchDifficulty();
        // -1 stands for a mode that cannot be looked up because its container or event is not
        // assigned; the type below follows the same rule.
        record.m_Mode.value = m_MatchModeContainer != null && m_MatchMode != null ? m_MatchModeContainer.GetIndex(m_MatchMode.value) : -1;
        record.m_Type.value = m_MatchTypeContainer != null && m_MatchType != null ? m_MatchTypeContainer.GetIndex(m_MatchType.value) : -1;
        // A missing team is stored as null, which the table of the opened battle reads as a side
        // without players.
        record.m_Allies = m_AllyTeam != null ? GenerateTeamMemberData(m_AllyTeam, BattleHistoryPlayerRowData.k_AllySide) : null;
        record.m_Enemies = m_EnemyTeam != null ? GenerateTeamMemberData(m_EnemyTeam, BattleHistoryPlayerRowData.k_EnemySide) : null;
        // The record's score is the allied team's total; the enemy's score survives in the lines
        // of its players.
        record.m_Score.value = m_AllyTeam != null ? m_AllyTeam.GetTotalScore() : 0;
        record.m_BattleWon = m_PlayerWon != null && m_PlayerWon.value;
        record.m_PlayerId.value = m_PlayerId?.value!;
        m_BattleHistory.AddToHistory(record);
    }

    /// <summary>How many character slots a bot plays.</summary>
    public int GetMatchDifficulty()
    {
        int bots = 0;
        if (m_SelectionStates == null)
            return bots;
        foreach (var slot in m_SelectionStates.data)
        {
            // Compares asset objects, so a slot counts when it holds the very m_Bot object. Empty
            // slots are skipped, and without m_Bot the result is 0.
            if (slot != null && m_Bot != null && ReferenceEquals(slot.value, m_Bot))
                bots++;
        }
        return bots;
    }

    /// <summary>
    /// The lines of one side in the table's order. Row ids are distinct within the battle: the allies take 0 to a - 1,
    /// the enemies continue from a, the number of allies.
    /// </summary>
    public BattleHistoryPlayerRowData[] GenerateTeamMemberData(StatisticsData team, int teamSide)
    {
        // Taken from the allied table even while the enemies are built: with 5 allies, the third
        // enemy gets 5 + 2 = 7.
        int first = teamSide == BattleHistoryPlayerRowData.k_AllySide ? 0 : m_AllyTeam != null ? m_AllyTeam.count : 0;
        var rows = team.data;
        // The smaller of the two counts bounds the loop, so it stays inside the list; a missing
        // list gives an empty array, not null.
        int n = rows is null ? 0 : System.Math.Min(team.count, rows.Count);
        var lines = new BattleHistoryPlayerRowData[n];
        for (int i = 0; i < n; i++)
        {
            var row = rows![i];
            var line = new BattleHistoryPlayerRowData(first + i);
            // Values are copied out of the row's events, so the numbers in the history do not
            // follow later changes of the scoreboard.
            line.m_NationID.value = NationIndex(row.m_CharacterPortrait.value);
            line.m_Deaths.value = row.m_Death.value;
            line.m_Kills.value = row.m_Kill.value;
            line.m_Marks.value = row.m_Mark.value;
            line.m_PlayerName.value = row.m_PlayerName.value;
            line.m_Score.value = row.m_Score.value;
            line.m_Crest.value = row.m_PlayerCrest.value;
            line.m_PlayerId = row.m_PlayerId.value;
            line.m_Level.value = row.m_Level.value;
            line.m_Teamside = teamSide;
            lines[i] = line;
        }
        return lines;
    }

    /// <summary>
    /// The nation is found through the portrait: its position among the nation icons is the index.
    /// Without a portrait or icons, or when the portrait is not among them, the result is -1.
    /// </summary>
    private int NationIndex(Sprite? portrait)
    {
        if (portrait == null || m_NationIcons == null || m_NationIcons.data == null)
            return -1;
        return Array.IndexOf(m_NationIcons.data, portrait);
    }
}
