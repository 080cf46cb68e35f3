/*
 * Turns the drop table of the chosen tier into the contents of two column containers each time the
 * popup is enabled with a different table. OnEnable picks the table, CreateSortedData reads its
 * entries into sorted rows, and SplitData deals them out. Both containers are filled before
 * m_RequiredUpdate is set, so whatever rebuilds on that flag finds the new rows.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The drop-table popup: the table of the chosen box tier, without entries of no total, sorted and dealt into two
/// columns of equal length (left rows 0, 2, 4, …, right rows 1, 3, 5, …).
/// </summary>
public class LootboxTableDisplay : PopupDisplay
{
    /// <summary>The keys of a drop-table entry's eight values.</summary>
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_NamePhrase = new();
        public EnumValue m_NameField = new();
        public EnumValue m_Rare = new();
        public EnumValue m_Type = new();
        public EnumValue m_Count = new();
        public EnumValue m_TotalCount = new();
        public EnumValue m_SortOrder = new();
        public EnumValue m_Tier = new();
    }

    [SerializeField] private IntEvent? m_LootboxTier;
    [SerializeField] private MetaObjectContainer?[] m_TierData = System.Array.Empty<MetaObjectContainer?>();
    [SerializeField] private EnumValues m_Enums = new();
    [SerializeField] private LootboxTableRowDataContainer? m_FirstTable;
    [SerializeField] private LootboxTableRowDataContainer? m_SecondTable;
    [SerializeField] private BoolEvent? m_RequiredUpdate;
    /// <summary>
    /// The table last dealt into the columns, and the input of CreateSortedData. It starts null, so
    /// the first enable with a valid tier does the full work.
    /// </summary>
    [NonSerialized] private MetaObjectContainer? m_SelectedData;

    protected override void OnEnable()
    {
        int tier = m_LootboxTier?.value ?? 0;
        // A tier outside the array gives null, just as an empty slot does, and the columns then
        // keep their present rows.
        var table = tier >= 0 && tier < m_TierData.Length ? m_TierData[tier] : null;
        if (table == null || ReferenceEquals(table, m_SelectedData))
            return;
        // Must be set before the next call, which reads its entries from this field.
        m_SelectedData = table;
        var rows = CreateSortedData();
        // Rounds up so the left column holds the odd row: 7 rows give 4, so the left gets rows 0,
        // 2, 4, 6 and the right gets rows 1, 3, 5 and a null.
        int half = (rows.Length + 1) / 2;
        m_FirstTable?.Initialize(SplitData(rows, 0, half));
        m_SecondTable?.Initialize(SplitData(rows, 1, half));
        if (m_RequiredUpdate != null)
            m_RequiredUpdate.value = true;
    }

    public LootboxTableRowData[] CreateSortedData()
    {
        var rows = new List<LootboxTableRowData>();
        foreach (var entry in m_SelectedData?.data ?? System.Array.Empty<MetaObject>())
        {
            if (entry == null)
                continue;
            // Caught per entry, so a value that cannot be read costs that entry and not the whole
            // table. Add appends only after its reads succeed, so no half-read row gets in.
            try
            {
                Add(rows, entry);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"LootboxTableDisplay::CreateSortedData the entry {entry.name} is left out: {e.Message}", this);
            }
        }
        // List.Sort is not stable: rows that CompareTo calls equal may come out in either order.
        rows.Sort((a, b) => a.CompareTo(b));
        return rows.ToArray();
    }

    private void Add(List<LootboxTableRowData> rows, MetaObject entry)
    {
        // Read before the other values, so an entry with a total of zero is dropped without an
        // error whatever its other keys hold.
        long total = Value.ReadValue<LongValue, long>(entry, m_Enums.m_TotalCount, nameof(LootboxTableDisplay), "totalCount");
        if (total == 0)
            return;
        rows.Add(new LootboxTableRowData
        {
            namePhrase = Value.ReadValue<PhraseIdValue, PhraseId>(entry, m_Enums.m_NamePhrase, nameof(LootboxTableDisplay), "namePhrase"),
            itemName = Value.ReadValue<StringValue, string>(entry, m_Enums.m_NameField, nameof(LootboxTableDisplay), "itemName"),
            rare = Value.ReadValue<IntValue, int>(entry, m_Enums.m_Rare, nameof(LootboxTableDisplay), "rare"),
            type = Value.ReadValue<StringValue, string>(entry, m_Enums.m_Type, nameof(LootboxTableDisplay), "type"),
            count = Value.ReadValue<LongValue, long>(entry, m_Enums.m_Count, nameof(LootboxTableDisplay), "count"),
            totalCount = total,
            sortOrder = Value.ReadValue<IntValue, int>(entry, m_Enums.m_SortOrder, nameof(LootboxTableDisplay), "sortOrder"),
            tier = Value.ReadValue<IntValue, int>(entry, m_Enums.m_Tier, nameof(LootboxTableDisplay), "tier"),
        });
    }

    /// <summary>Every second row from the offset, then empty (null) rows up to the count.</summary>
    public static LootboxTableRowData[] SplitData(LootboxTableRowData[] rows, int offset, int count)
    {
        // Slots the loop does not reach stay null, and LootboxTableRow.SetData draws a null as an
        // empty row.
        var column = new LootboxTableRowData[count];
        int filled = 0;
        for (int i = offset; i < System.Math.Min(rows.Length, 2 * count) && filled < count; i += 2)
            column[filled++] = rows[i];
        return column;
    }
}
