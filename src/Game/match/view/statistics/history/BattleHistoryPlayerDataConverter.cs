/*
 * Turns one player's line into a JSON object with eleven keys and back. The static Write and Read
 * do the work; the overrides forward to them, and BattleHistoryDataConverter calls them directly
 * for the lines of each side. Read leaves two cases to that caller: null for an entry that is not
 * an object, which it drops, and a row id of -1, which it may replace with the line's position.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.Table.BattleHistory;

/// <summary>One player line of a stored battle. Icons and the display order are not stored.</summary>
public class BattleHistoryPlayerDataConverter : HistoryLevelConverter<BattleHistoryPlayerRowData>
{
    protected override void WriteRecord(JsonWriter writer, BattleHistoryPlayerRowData record) => Write(writer, record);

    protected override BattleHistoryPlayerRowData? ReadRecord(JToken? token) => Read(token);

    /// <summary>
    /// Expects a line that is not null; BattleHistoryDataConverter writes the null entries itself.
    /// Read looks up the same key names, so a key must change in both methods, and texts stored
    /// under the old name then lose that value.
    /// </summary>
    public static void Write(JsonWriter writer, BattleHistoryPlayerRowData line)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("playerSide");
        writer.WriteValue(line.m_Teamside);
        writer.WritePropertyName("playerName");
        writer.WriteValue(line.m_PlayerName.value);
        writer.WritePropertyName("score");
        writer.WriteValue(line.m_Score.value);
        writer.WritePropertyName("kills");
        writer.WriteValue(line.m_Kills.value);
        writer.WritePropertyName("marks");
        writer.WriteValue(line.m_Marks.value);
        writer.WritePropertyName("deaths");
        writer.WriteValue(line.m_Deaths.value);
        writer.WritePropertyName("crest");
        writer.WriteValue(line.m_Crest.value);
        writer.WritePropertyName("nation");
        writer.WriteValue(line.m_NationID.value);
        writer.WritePropertyName("playerId");
        // A null account id is written as a JSON null, so the key is present either way.
        writer.WriteValue(line.m_PlayerId);
        writer.WritePropertyName("level");
        writer.WriteValue(line.m_Level.value);
        writer.WritePropertyName("rowId");
        // Stored so that the numbering across both sides survives a reload. A line saved with -1
        // looks the same on reading as one without the key.
        writer.WriteValue(line.m_RowId);
        writer.WriteEndObject();
    }

    /// <summary>Every key is optional; a line that is not an object is none. Without "rowId" the row id is -1.</summary>
    public static BattleHistoryPlayerRowData? Read(JToken? token)
    {
        if (token is not JObject o)
            return null;
        // The missing id is -1 and not 0 because 0 is a real row id, that of the first ally.
        var line = new BattleHistoryPlayerRowData(HistoryJson.TryInt(o["rowId"], out int rowId) ? rowId : -1);
        // Without the key the side stays 0, which is k_AllySide.
        if (HistoryJson.TryInt(o["playerSide"], out int side))
            line.m_Teamside = side;
        if (HistoryJson.TryString(o["playerName"], out string name))
            line.m_PlayerName.value = name;
        if (HistoryJson.TryLong(o["score"], out long score))
            line.m_Score.value = score;
        if (HistoryJson.TryInt(o["kills"], out int kills))
            line.m_Kills.value = kills;
        if (HistoryJson.TryInt(o["marks"], out int marks))
            line.m_Marks.value = marks;
        if (HistoryJson.TryInt(o["deaths"], out int deaths))
            line.m_Deaths.value = deaths;
        if (HistoryJson.TryString(o["crest"], out string crest))
            line.m_Crest.value = crest;
        if (HistoryJson.TryInt(o["nation"], out int nation))
            line.m_NationID.value = nation;
        if (HistoryJson.TryString(o["playerId"], out string playerId))
            line.m_PlayerId = playerId;
        if (HistoryJson.TryInt(o["level"], out int level))
            line.m_Level.value = level;
        return line;
    }
}
