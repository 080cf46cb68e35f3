/*
 * Writes a battle as one JSON object and reads it back key by key, keeping the default of a new
 * row wherever a value cannot be read. Each side's lines are a string that itself holds JSON, so
 * reading takes two parses: the caller's for the battle, and the one in ReadLines for each side.
 * The lines themselves go through BattleHistoryPlayerDataConverter. Read ends by numbering lines
 * that came without a row id, which has to wait until both sides are read because the enemies
 * continue the allies' numbers.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.Table.BattleHistory;

/// <summary>One stored battle; each side's lines are kept as the JSON text of their array ("null" when absent).</summary>
public class BattleHistoryDataConverter : HistoryLevelConverter<BattleHistoryRowData>
{
    protected override void WriteRecord(JsonWriter writer, BattleHistoryRowData record) => Write(writer, record);

    protected override BattleHistoryRowData? ReadRecord(JToken? token) => Read(token);

    /// <summary>
    /// The key names are the stored format and are repeated in Read; a name changed in only one
    /// place makes that value read as its default. The battle's own row id and its formatted date
    /// are not written.
    /// </summary>
    public static void Write(JsonWriter writer, BattleHistoryRowData battle)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("result");
        writer.WriteValue(battle.m_BattleWon);
        writer.WritePropertyName("date");
        writer.WriteValue(battle.m_DateTime.value);
        writer.WritePropertyName("locationName");
        writer.WriteValue(battle.m_LocationNameIndex.value);
        writer.WritePropertyName("difficulty");
        writer.WriteValue(battle.m_DifficultyIndex.value);
        writer.WritePropertyName("score");
        writer.WriteValue(battle.m_Score.value);
        writer.WritePropertyName("mode");
        writer.WriteValue(battle.m_Mode.value);
        writer.WritePropertyName("type");
        writer.WriteValue(battle.m_Type.value);
        writer.WritePropertyName("playerId");
        writer.WriteValue(battle.m_PlayerId.value);
        writer.WritePropertyName("allies");
        // A string value and not a nested array: ReadLines accepts only text here.
        writer.WriteValue(WriteLines(battle.m_Allies));
        writer.WritePropertyName("enemies");
        writer.WriteValue(WriteLines(battle.m_Enemies));
        writer.WriteEndObject();
    }

    /// <summary>Always a battle: an entry that is not an object (an empty slot) reads as an empty one.</summary>
    public static BattleHistoryRowData Read(JToken? token)
    {
        var battle = new BattleHistoryRowData();
        if (token is not JObject o)
            return battle;
        if (HistoryJson.TryBool(o["result"], out bool won))
            battle.m_BattleWon = won;
        if (HistoryJson.TryLong(o["date"], out long date))
            battle.m_DateTime.value = date;
        if (HistoryJson.TryInt(o["locationName"], out int location))
            battle.m_LocationNameIndex.value = location;
        if (HistoryJson.TryInt(o["difficulty"], out int difficulty))
            battle.m_DifficultyIndex.value = difficulty;
        if (HistoryJson.TryLong(o["score"], out long score))
            battle.m_Score.value = score;
        if (HistoryJson.TryInt(o["mode"], out int mode))
            battle.m_Mode.value = mode;
        if (HistoryJson.TryInt(o["type"], out int type))
            battle.m_Type.value = type;
        if (HistoryJson.TryString(o["playerId"], out string playerId))
            battle.m_PlayerId.value = playerId;
        battle.m_Allies = ReadLines(o["allies"]);
        battle.m_Enemies = ReadLines(o["enemies"]);
        // Texts written before row ids were stored: allies from 0, enemies after the allies.
        RestoreRowId(0, battle.m_Allies);
        // With 3 allies and 2 enemies, none with an id, the allies get 0 to 2 and the enemies 3
        // and 4. Without an allies array the enemies start at 0.
        RestoreRowId(battle.m_Allies?.Length ?? 0, battle.m_Enemies);
        return battle;
    }

    /// <summary>Gives the lines before the first one with a row id the row id start + their position.</summary>
    public static void RestoreRowId(int start, BattleHistoryPlayerRowData[]? lines)
    {
        if (lines is null)
            return;
        for (int i = 0; i < lines.Length; i++)
        {
            // Row ids of -1, -1, 7, -1 with start 0 become 0, 1, 7, -1: the first stored id ends
            // the numbering. The entries must not be null, which ReadLines ensures by leaving such
            // lines out.
            if (lines[i].m_RowId != -1)
                return;
            lines[i].m_RowId = start + i;
        }
    }

    private static string WriteLines(BattleHistoryPlayerRowData[]? lines)
    {
        // This text does not parse to an array, so ReadLines turns it back into null and an absent
        // side stays distinct from one with no lines.
        if (lines is null)
            return "null";
        return HistoryJson.Write(writer =>
        {
            writer.WriteStartArray();
            foreach (var line in lines)
            {
                // The null holds the place in the text only; reading drops it, so the side comes
                // back one line shorter.
                if (line is null)
                    writer.WriteNull();
                else
                    BattleHistoryPlayerDataConverter.Write(writer, line);
            }
            writer.WriteEndArray();
        });
    }

    /// <summary>The lines of one side; entries that are not lines are left out, so no view meets a missing line.</summary>
    private static BattleHistoryPlayerRowData[]? ReadLines(JToken? token)
    {
        if (!HistoryJson.TryString(token, out string text))
            return null;
        JToken? parsed;
        // Caught here so that one damaged side costs only its own lines; the battle's other values
        // and the other side are still read.
        try
        {
            parsed = HistoryJson.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Warning($"{nameof(BattleHistoryDataConverter)}::{nameof(ReadLines)} a side's lines cannot be read ({e.Message}); the side is left empty");
            return null;
        }
        if (parsed is not JArray array)
            return null;
        var lines = new List<BattleHistoryPlayerRowData>(array.Count);
        foreach (var entry in array)
        {
            // Read gives null for an entry that is not an object. If that holds for all of them,
            // the side is an empty array and not null.
            if (BattleHistoryPlayerDataConverter.Read(entry) is { } line)
                lines.Add(line);
        }
        return lines.ToArray();
    }
}
