namespace Fennick.Table.Ranking;

/// <summary>A leaderboard as a list, at least <see cref="m_MinRowCount"/> rows high, with the player's row under it when the player ranks past the list.</summary>
public class RankingTable : Table<RankingData, RankingRowData>
{
    public RankingRow? m_FooterRow;
    public int m_MinRowCount = 5;

    [NonSerialized]
    private RankingRowDelegate? m_OnFooter;

    protected override void Bind()
    {
        base.Bind();
        if (m_Data != null)
            m_Data.m_AddedPlayerFooter += m_OnFooter = AddPlayerFooter;
    }

    protected override void Unbind()
    {
        base.Unbind();
        if (m_Data?.m_AddedPlayerFooter != null)
            m_Data.m_AddedPlayerFooter -= m_OnFooter;
    }

    public override void Clear()
    {
        base.Clear();
        m_FooterRow?.sceneObject.SetActive(false);
    }

    public override void RecalculateSize(int elementCount) => base.RecalculateSize(System.Math.Max(elementCount, m_MinRowCount));

    public void AddPlayerFooter(RankingRowData? data)
    {
        if (m_FooterRow == null)
            return;
        m_FooterRow.sceneObject.SetActive(data != null);
        m_FooterRow.data = data;
    }
}
