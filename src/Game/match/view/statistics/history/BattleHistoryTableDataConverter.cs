using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.Table.BattleHistory;

/// <summary>
/// The stored history: start index, count and the JSON text of the whole ring in slot order (null for an empty
/// slot). A text without all three keys is no history.
/// </summary>
public class BattleHistoryTableDataConverter : HistoryLevelConverter<BattleHistoryTableData>
{
    protected override void WriteRecord(JsonWriter writer, BattleHistoryTableData record) => Write(writer, record);

    protected override BattleHistoryTableData? ReadRecord(JToken? token) => Read(token, out _);

    public static string ToJson(BattleHistoryTableData table) => HistoryJson.Write(writer => Write(writer, table));

    /// <summary>The history of a stored text, or null with the reason when the text is not one.</summary>
    public static BattleHistoryTableData? FromJson(string? text, out string problem)
    {
        try
        {
            return Read(HistoryJson.Parse(text), out problem);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    public static void Write(JsonWriter writer, BattleHistoryTableData table)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("startIndex");
        writer.WriteValue(table.m_StartIndex);
        writer.WritePropertyName("count");
        writer.WriteValue(table.m_Count);
        writer.WritePropertyName("battles");
        writer.WriteValue(HistoryJson.Write(w =>
        {
            w.WriteStartArray();
            for (int i = 0; table.m_Data is not null && i < table.m_Data.Count; i++)
            {
                if (table.m_Data[i] is { } battle)
                    BattleHistoryDataConverter.Write(w, battle);
                else
                    w.WriteNull();
            }
            w.WriteEndArray();
        }));
        writer.WriteEndObject();
    }

    /// <summary>A history with no capacity of its own holding the stored ring as it is, or null.</summary>
    public static BattleHistoryTableData? Read(JToken? token, out string problem)
    {
        problem = string.Empty;
        if (token is not JObject o)
        {
            problem = "not an object";
            return null;
        }
        if (!HistoryJson.TryInt(o["startIndex"], out int start) || !HistoryJson.TryInt(o["count"], out int count)
            || !HistoryJson.TryString(o["battles"], out string battlesText))
        {
            problem = "\"startIndex\", \"count\" or \"battles\" is missing";
            return null;
        }
        if (HistoryJson.Parse(battlesText) is not JArray slots)
        {
            problem = "\"battles\" is not a list";
            return null;
        }
        var ring = new List<BattleHistoryRowData>(slots.Count);
        foreach (var slot in slots)
            ring.Add(BattleHistoryDataConverter.Read(slot));
        var table = ConfigAsset.Create<BattleHistoryTableData>();
        table.SetMatchData(ring, start, count);
        return table;
    }
}
