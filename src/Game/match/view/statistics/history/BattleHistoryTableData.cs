using Engine;
using Wrap = Fennick.Utils.Math;

namespace Fennick.Table.BattleHistory;

/// <summary>
/// The battle history: a ring of <see cref="m_TotalSize"/> slots. The next battle takes slot <see cref="m_StartIndex"/>;
/// the <c>m_Count</c> slots before it, going backwards, hold the battles, newest first. An empty slot is null.
/// </summary>
public class BattleHistoryTableData : TableData<BattleHistoryRowData>
{
    public int m_TotalSize;

    [NonSerialized]
    public int m_StartIndex;

    public int totalSize => m_TotalSize;

    public void Initialize()
    {
        m_StartIndex = 0;
        m_Count = 0;
        m_Data = NewRing(m_TotalSize);
    }

    public void AddToHistory(BattleHistoryRowData match)
    {
        if (m_TotalSize <= 0)
        {
            Log.Error($"{nameof(BattleHistoryTableData)}::{nameof(AddToHistory)} {name} has no capacity; the battle is not kept", this);
            return;
        }
        if (m_Data is null || m_Data.Count != m_TotalSize)
            Initialize();
        m_Count = System.Math.Min(m_Count + 1, m_TotalSize);
        m_Data![m_StartIndex] = match;
        m_OnElementAdd?.Invoke(match);
        m_StartIndex = Wrap.Wrap(m_StartIndex + 1, m_TotalSize);
        UpdateOrder(0);
    }

    /// <summary>Adopts a stored ring; one of another length keeps its newest battles, as many as fit.</summary>
    public void SetMatchData(List<BattleHistoryRowData> data, int index, int battleCount)
    {
        if (m_TotalSize == 0)
        {
            m_Data = data;
            m_StartIndex = index;
            m_Count = battleCount;
            return;
        }
        if (data.Count == m_TotalSize)
        {
            m_Data = data;
            m_StartIndex = index;
            m_Count = battleCount;
        }
        else
        {
            ChangeHistorySize(data, battleCount, index);
        }
        UpdateOrder(0);
    }

    public void ChangeHistorySize(List<BattleHistoryRowData> data, int validBattleCount, int startIndex)
    {
        int stored = data.Count;
        int n = System.Math.Min(System.Math.Min(m_TotalSize, stored), validBattleCount);
        var ring = NewRing(m_TotalSize);
        for (int k = 0; k < n; k++)
            ring[k] = data[Wrap.Wrap(startIndex + k - n, stored)];
        m_Data = ring;
        m_Count = n;
        m_StartIndex = Wrap.Wrap(n, m_TotalSize);
    }

    public int GetStartIndex() => m_StartIndex;

    /// <summary>The slot of display row <paramref name="index"/> (0 is the newest battle).</summary>
    public override int GetIndex(int index) => Wrap.Wrap(m_StartIndex - 1 - index, m_TotalSize != 0 ? m_TotalSize : m_Data?.Count ?? 0);

    public BattleHistoryRowData GetBattleByIndex(int index) => this[GetIndex(index)];

    /// <summary>
    /// Whether a stored ring can be adopted: the start inside it, the count within its length and every counted slot
    /// holding a battle. Anything else would fail at the next battle or when the history is shown.
    /// </summary>
    public static bool IsValidRing(List<BattleHistoryRowData>? data, int startIndex, int count, out string problem)
    {
        problem = string.Empty;
        if (data is null)
        {
            problem = "no ring";
            return false;
        }
        int length = data.Count;
        if (length == 0 ? startIndex != 0 : startIndex < 0 || startIndex >= length)
        {
            problem = $"start index {startIndex} outside a ring of {length}";
            return false;
        }
        if (count < 0 || count > length)
        {
            problem = $"count {count} outside a ring of {length}";
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            if (data[Wrap.Wrap(startIndex - 1 - i, length)] is null)
            {
                problem = $"counted slot {Wrap.Wrap(startIndex - 1 - i, length)} is empty";
                return false;
            }
        }
        return true;
    }

    protected override void UpdateExistingRow(BattleHistoryRowData oldRow, BattleHistoryRowData newRow, bool bSort)
    {
        oldRow.m_Date.value = newRow.m_Date.value;
        oldRow.m_DateTime.value = newRow.m_DateTime.value;
        oldRow.m_BattleWon = newRow.m_BattleWon;
        oldRow.m_Score.value = newRow.m_Score.value;
        oldRow.m_PlayerId.value = newRow.m_PlayerId.value;
        oldRow.m_Allies = newRow.m_Allies;
        oldRow.m_Enemies = newRow.m_Enemies;
        oldRow.m_LocationNameIndex.value = newRow.m_LocationNameIndex.value;
        if (bSort)
            Sort();
    }

    private static List<BattleHistoryRowData> NewRing(int size)
    {
        var ring = new List<BattleHistoryRowData>(size);
        for (int i = 0; i < size; i++)
            ring.Add(null!);
        return ring;
    }
}
