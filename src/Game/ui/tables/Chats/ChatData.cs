using Engine;
using Newtonsoft.Json;

namespace Fennick.Table.Chats;

/// <summary>
/// The posts of one room (or the receiver table of private rooms). It keeps an index of its rows by row id, so a
/// live post finds the row it updates without walking the table; row ids change only through <see cref="ChangeRowId"/>.
/// </summary>
[JsonConverter(typeof(ChatDataConverter))]
public class ChatData : TableData<ChatRowData>
{
    [NonSerialized] private readonly Dictionary<int, ChatRowData> m_RowIndex = new();
    [NonSerialized] private bool m_IndexStale = true;
    // Pages are not checked for copies: while two rows share an id, a removal looks for the other one.
    [NonSerialized] private bool m_SharedIds;

    /// <summary>A table made at run time, with an empty row list.</summary>
    public static ChatData CreateEmpty()
    {
        var table = ConfigAsset.Create<ChatData>();
        table.SetData(new List<ChatRowData>());
        return table;
    }

    public override ChatRowData? Find(int rowId)
    {
        var index = Index();
        if (!index.TryGetValue(rowId, out var row))
            return null;
        if (row.m_RowId == rowId)
            return row;
        // The id was changed around the index: take the table as it is now.
        m_IndexStale = true;
        return Index().GetValueOrDefault(rowId);
    }

    /// <summary>Gives a row of this table another id and keeps the index with it.</summary>
    public void ChangeRowId(ChatRowData row, int id)
    {
        var index = Index();
        if (index.TryGetValue(row.m_RowId, out var held) && ReferenceEquals(held, row))
            index.Remove(row.m_RowId);
        row.ChangeRowId(id);
        if (!index.TryAdd(id, row))
            m_SharedIds = true;
    }

    /// <summary>Rows by timestamp, oldest first; rows of one time keep no particular order.</summary>
    protected override int Compare(ChatRowData a, ChatRowData b) => a.m_Timestamp.value.CompareTo(b.m_Timestamp.value);

    /// <summary>Copies the post fields of <paramref name="newRow"/> through the old row's observables; type, receiver, id, order and unread count stay.</summary>
    protected override void UpdateExistingRow(ChatRowData oldRow, ChatRowData newRow, bool bSort)
    {
        oldRow.m_PlayerId.value = newRow.m_PlayerId.value;
        oldRow.m_Nick.value = newRow.m_Nick.value;
        oldRow.m_CrestId.value = newRow.m_CrestId.value;
        oldRow.m_Message.value = newRow.m_Message.value;
        oldRow.m_Level.value = newRow.m_Level.value;
        oldRow.m_Timestamp.value = newRow.m_Timestamp.value;
        oldRow.m_ReplyNick.value = newRow.m_ReplyNick.value;
        if (bSort)
            Sort();
    }

    /// <summary>Tests and the room model: the same copy as an update of an existing row.</summary>
    public void UpdateRow(ChatRowData oldRow, ChatRowData newRow, bool sort) => UpdateExistingRow(oldRow, newRow, sort);

    public ChatRowData? FindPlayer(string? playerId)
    {
        int index = FindIndexOfPlayer(playerId);
        return index < 0 ? null : m_Data![index];
    }

    public int FindIndexOfPlayer(string? playerId)
    {
        if (m_Data is null)
            return -1;
        for (int i = 0; i < m_Data.Count; i++)
        {
            if (string.Equals(m_Data[i].m_PlayerId.value, playerId, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The scroll position at the first row with <paramref name="rowId"/> (-1 when none); views read it when they lay out.</summary>
    public void ScroolToId(int rowId)
    {
        var row = Find(rowId);
        m_ScrollPosition = row is null ? -1 : IndexOf(row);
    }

    /// <summary>
    /// Removes every row of a muted author in one pass from the last row, each with the remove notifications, and
    /// renumbers the orders once. True when a row went.
    /// </summary>
    public bool RemoveMutedMessages(IReadOnlyCollection<string>? mutedPlayers)
    {
        if (mutedPlayers is null || mutedPlayers.Count == 0 || m_Data is null || m_Data.Count == 0)
            return false;
        var muted = mutedPlayers as HashSet<string> ?? new HashSet<string>(mutedPlayers, StringComparer.Ordinal);
        int lowest = -1;
        for (int i = m_Data.Count - 1; i >= 0; i--)
        {
            var row = m_Data[i];
            var author = row.m_PlayerId.value;
            if (author is null || !muted.Contains(author))
                continue;
            m_OnBeforeRemove?.Invoke(i, row);
            m_Data.RemoveAt(i);
            m_Count--;
            RowRemoved(row);
            m_OnAfterRemove?.Invoke(i, row);
            lowest = i;
        }
        if (lowest < 0)
            return false;
        UpdateOrder(lowest);
        return true;
    }

    /// <summary>Rows at positions <paramref name="start"/> to <paramref name="end"/> - 1 (clamped to the table) for which the condition holds.</summary>
    public int CountByCondition(int start, int end, Predicate<ChatRowData> condition)
    {
        if (m_Data is null)
            return 0;
        start = System.Math.Max(start, 0);
        end = System.Math.Min(end, m_Data.Count);
        int n = 0;
        for (int i = start; i < end; i++)
        {
            if (condition(m_Data[i]))
                n++;
        }
        return n;
    }

    /// <summary>A page of posts: in front when it starts below the table's first row id, else after the last row; one notification for the page.</summary>
    public void InsertRange(List<ChatRowData>? rows)
    {
        if (rows is null || rows.Count == 0)
            return;
        int position = GetFirstItemId(rows) < GetFirstItemId(m_Data) ? 0 : m_Data?.Count ?? 0;
        InsertRange(position, rows);
    }

    public static int GetFirstItemId(List<ChatRowData>? rows) => rows is null || rows.Count == 0 ? 0 : rows[0].m_RowId;

    protected override void RowAdded(ChatRowData row)
    {
        if (!m_IndexStale && !m_RowIndex.TryAdd(row.m_RowId, row))
            m_SharedIds = true;
    }

    protected override void RowRemoved(ChatRowData row)
    {
        if (!m_IndexStale && m_RowIndex.TryGetValue(row.m_RowId, out var held) && ReferenceEquals(held, row))
        {
            m_RowIndex.Remove(row.m_RowId);
            if (m_SharedIds)
                m_IndexStale = true;
        }
    }

    protected override void RowsReplaced() => m_IndexStale = true;

    private Dictionary<int, ChatRowData> Index()
    {
        if (m_IndexStale)
        {
            m_RowIndex.Clear();
            m_SharedIds = false;
            if (m_Data is not null)
            {
                for (int i = 0; i < m_Data.Count; i++)
                {
                    if (!m_RowIndex.TryAdd(m_Data[i].m_RowId, m_Data[i]))
                        m_SharedIds = true;
                }
            }
            m_IndexStale = false;
        }
        return m_RowIndex;
    }
}
