/*
 * Feeds random rows to m_Data on demand. Add issues the next id and records it in m_Ids,
 * UpdateLine sends an issued id through AddRow again with new values, and Remove takes a recorded
 * id out of both the list and the table.
 */
using Engine;

namespace Fennick.Table.Ranking;

/// <summary>A development filler for the ranking views: adds, updates and removes made-up rows.</summary>
public class RankingDataSimulator : SceneComponent
{
    private static readonly string[] s_Names = { "Ash", "Birch", "Cedar", "Elm", "Fir", "Oak" };

    public RankingData? m_Data;

    [NonSerialized]
    private int m_Id;
    [NonSerialized]
    private readonly List<int> m_Ids = new();
    [NonSerialized]
    private readonly Random m_Random = new();

    public void Add()
    {
        var id = m_Id++;
        m_Ids.Add(id);
        AddRow(id);
    }

    public void UpdateLine()
    {
        if (m_Id > 0)
            AddRow(m_Random.Next(0, m_Id));
    }

    // Nothing recorded: nothing to remove.
    public void Remove()
    {
        if (m_Data == null || m_Ids.Count == 0)
            return;
        int at = m_Random.Next(0, m_Ids.Count);
        var id = m_Ids[at];
        m_Ids.RemoveAt(at);
        m_Data.Remove(id);
    }

    private void AddRow(int id)
    {
        if (m_Data == null)
            return;
        var row = new RankingRowData(id);
        // The upper bounds of Next are exclusive: the first figure is 0 to 49 and the second 50 to
        // 99, so the first stays below the second.
        row.SetValues(id.ToString(System.Globalization.CultureInfo.InvariantCulture), s_Names[m_Random.Next(0, 5)], m_Random.Next(0, 50),
            m_Random.Next(50, 100), 0, m_Random.Next(0, 10_000), 0, null, null);
        m_Data.Add(row, true, true);
    }
}
