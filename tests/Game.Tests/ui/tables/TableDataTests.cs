/*
 * Pins down how TableData changes its row list and which callbacks it raises, in which order.
 * MakeTable fills a table and then subscribes a recorder to its events, so each test can compare
 * m_Calls with the exact sequence it expects. Alongside the callbacks the tests check row
 * identity, the count and m_Order, which most list changes renumber to match the positions. Other
 * tests cover scrolling, the load hooks and bad indices. The recorder and the headless host belong
 * to one test instance, and Dispose resets the host.
 */
using Engine;
using Fennick.Table;

namespace Game.Tests.UI.Tables;

public sealed class TableDataTests : IDisposable
{
    private sealed class Table : TableData<RowData>
    {
    }

    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Calls = new();

    public void Dispose() => m_Host.Reset();

    private Table MakeTable(params int[] ids)
    {
        var table = ConfigAsset.Create<Table>();
        // Rows go in before the handlers are attached, so m_Calls holds just what the test itself
        // causes.
        table.SetData(ids.Select(id => new RowData(id)).ToList());
        table.m_OnElementAdd += r => m_Calls.Add($"add {r.rowId}");
        table.m_OnElementUpdate += r => m_Calls.Add($"update {r.rowId}");
        // Recording the count inside both remove callbacks shows whether the row is still listed
        // when each one runs.
        table.m_OnBeforeRemove += (i, r) => m_Calls.Add($"before {i} {r.rowId} count {table.count}");
        table.m_OnAfterRemove += (i, r) => m_Calls.Add($"after {i} {r.rowId} count {table.count}");
        table.m_OnClear += () => m_Calls.Add("clear");
        table.m_OnInsert += i => m_Calls.Add($"insert {i}");
        table.m_OnInsertRange += (i, n) => m_Calls.Add($"range {i} {n}");
        table.m_OnSort += () => m_Calls.Add("sort");
        table.m_ScrollTo += p => m_Calls.Add($"scroll {p}");
        return table;
    }

    [Fact]
    public void DuplicateIdMergesLogsAndRaisesUpdateWithTheNewRow()
    {
        var table = MakeTable(1, 2, 3);
        var stored = table[1];
        var duplicate = new RowData(2);
        RowData? updated = null;
        table.m_OnElementUpdate += r => updated = r;
        using var log = Log.Capture();

        table.Add(duplicate, false, true);

        Assert.Equal(3, table.count);
        Assert.Same(stored, table[1]);
        // Handlers get the incoming row, not the stored one, although the stored instance is what
        // stays in the list.
        Assert.Same(duplicate, updated);
        Assert.True(log.Contains("Override: UpdateExistingLine", LogLevel.Info));
        Assert.Equal(new[] { "update 2" }, m_Calls);
    }

    [Fact]
    public void TwoRowsWithoutIdAreDuplicates()
    {
        var table = MakeTable();
        // A row built without an id has id -1, so the second one matches the first and is merged
        // instead of added.
        table.Add(new RowData(), false, true);
        table.Add(new RowData(), false, true);
        Assert.Equal(1, table.count);
        Assert.Equal(new[] { "add -1", "update -1" }, m_Calls);
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 7 }, new[] { "add 0" })]
    [InlineData(true, new[] { 0, 1, 2, 3 }, new[] { "add 0", "sort" })]
    public void AddKeepsTheCarriedOrderUnlessSorted(bool sort, int[] orders, string[] calls)
    {
        var table = MakeTable(5, 6, 7);
        var row = new RowData(0);
        // The carried order 7 leaves a gap after 0, 1, 2. Without sorting it stays; with sorting
        // the four rows are renumbered 0 to 3, and id 0 moves to the front.
        row.m_Order.value = 7;
        table.Add(row, sort, true);
        Assert.Equal(orders, table.data!.Select(r => r.m_Order.value).OrderBy(o => o).ToArray());
        Assert.Equal(calls, m_Calls);
        if (sort)
            Assert.Equal(new[] { 0, 5, 6, 7 }, table.data!.Select(r => r.rowId));
    }

    [Fact]
    public void InsertOfAnExistingIdRaisesNothing()
    {
        var table = MakeTable(1, 2);
        // Id 2 is already listed, so neither an insert nor an update is raised, unlike Add, which
        // reports an update for a duplicate.
        table.Insert(0, new RowData(2), false);
        Assert.Empty(m_Calls);
        Assert.Equal(2, table.count);

        table.Insert(0, new RowData(9), false);
        Assert.Equal(new[] { "insert 0" }, m_Calls);
        Assert.Equal(new[] { 9, 1, 2 }, table.data!.Select(r => r.rowId));
        // Inserting at the front pushes the old rows from orders 0 and 1 to 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, table.data!.Select(r => r.m_Order.value));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void RemoveAtOutOfRangeDoesNothing(int index)
    {
        var table = MakeTable(1, 2, 3);
        table.RemoveAt(index);
        table.Remove(42);
        // This row has a listed id but is another instance; removal by row goes by reference, so
        // nothing is removed.
        table.Remove(new RowData(1));
        Assert.Equal(3, table.count);
        Assert.Empty(m_Calls);
    }

    [Fact]
    public void RemoveRaisesBeforeWhileListedThenAfterAndRenumbers()
    {
        var table = MakeTable(1, 2, 3);
        // The int argument is an id, not an index: id 2 sits at index 1, which is what the
        // callbacks receive.
        table.Remove(2);
        Assert.Equal(new[] { "before 1 2 count 3", "after 1 2 count 2" }, m_Calls);
        Assert.Equal(new[] { 0, 1 }, table.data!.Select(r => r.m_Order.value));
    }

    [Fact]
    public void ClearOnAnEmptyTableStillRaisesAndResetsTheScrollPosition()
    {
        var table = MakeTable();
        table.ScrollTo(5);
        // ScrollTo has recorded a call of its own; emptying the list leaves just what Clear
        // raises.
        m_Calls.Clear();
        table.Clear();
        Assert.Equal(new[] { "clear" }, m_Calls);
        Assert.Equal(0, table.m_ScrollPosition);
    }

    [Fact]
    public void ClearUnregistersRowsButNotTheirOrderListeners()
    {
        var table = MakeTable(1);
        var row = table[0];
        int active = 0, order = 0;
        row.m_Active.RegisterListener(_ => active++);
        row.m_Order.RegisterListener(_ => order++);
        table.Clear();
        row.m_Active.value = true;
        // The order listener survives Clear and fires once, so code that listens to m_Order has to
        // detach itself.
        row.m_Order.value = 3;
        Assert.Equal(0, active);
        Assert.Equal(1, order);
        Assert.Equal(0, table.count);
        Assert.Empty(table.data!);
    }

    [Fact]
    public void ScrollToLastOnAnEmptyTableSendsMinusOne()
    {
        var table = MakeTable();
        table.ScrollToLast();
        // The last index is count - 1, which is -1 for an empty table, and it is sent to
        // subscribers unchanged.
        Assert.Equal(-1, table.m_ScrollPosition);
        Assert.Equal(new[] { "scroll -1" }, m_Calls);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void ScrollProgressIsClamped(float progress, float sent)
    {
        var table = MakeTable();
        table.SetScrollProgress(progress); // no subscriber: nothing happens
        var received = new List<float>();
        table.m_OnScrollProgress += received.Add;
        table.SetScrollProgress(progress);
        Assert.Equal(new[] { sent }, received);
    }

    [Fact]
    public void SortRenumbersAndNotifiesEveryRowOnce()
    {
        var table = MakeTable(4, 2, 9, 1);
        var notified = new Dictionary<int, int>();
        foreach (var row in table.data!)
        {
            var id = row.rowId;
            row.m_Order.RegisterListener(_ => notified[id] = notified.GetValueOrDefault(id) + 1);
        }
        table.Sort();
        Assert.Equal(new[] { 1, 2, 4, 9 }, table.data!.Select(r => r.rowId));
        Assert.Equal(new[] { 0, 1, 2, 3 }, table.data!.Select(r => r.m_Order.value));
        // Row 2 is at index 1 both before and after the sort and is still notified once, so a
        // notification does not mean that the order changed.
        Assert.All(new[] { 1, 2, 4, 9 }, id => Assert.Equal(1, notified[id]));
        Assert.Equal(new[] { "sort" }, m_Calls);
    }

    [Fact]
    public void InsertRangeOnATableWithoutAListAdoptsItAndCountsItsRows()
    {
        var table = ConfigAsset.Create<Table>();
        var raised = 0;
        table.m_OnInsertRange += (_, _) => raised++;
        var range = new List<RowData> { new(1), new(2) };
        table.InsertRange(0, range);
        // With no list yet, the table takes the caller's list itself, not a copy, so later changes
        // by either side are shared. No range event is raised on this path.
        Assert.Same(range, table.data);
        Assert.Equal(2, table.count);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void InsertRangeRaisesAndRenumbersFromTheIndex()
    {
        var table = MakeTable(1, 2);
        table.InsertRange(1, new List<RowData> { new(7), new(8) });
        Assert.Equal(new[] { "range 1 2" }, m_Calls);
        Assert.Equal(4, table.count);
        Assert.Equal(new[] { 1, 7, 8, 2 }, table.data!.Select(r => r.rowId));
        // Rows 7 and 8 take orders 1 and 2, and row 2 moves from order 1 to 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, table.data!.Select(r => r.m_Order.value));
    }

    [Fact]
    public void InsertOutOfRangeFailsBeforeAnythingChanges()
    {
        var table = MakeTable(1);
        // Index 5 is past the end of a one-row list; the exception must come before the count
        // changes or a callback runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Insert(5, new RowData(3), false));
        Assert.Equal(1, table.count);
        Assert.Empty(m_Calls);
    }

    [Fact]
    public void LoadHookEmptiesTheTableAndDropsMostCallbackLists()
    {
        var table = (Table)ConfigAsset.CreateUninitialized(typeof(Table), "Stored");
        // The fields are written directly, so the table looks as if it held stored content when
        // the load hooks run.
        table.m_Data = new List<RowData> { new(1) };
        table.m_Count = 1;
        int scroll = 0, add = 0;
        table.m_ScrollTo += _ => scroll++;
        table.m_OnElementAdd += _ => add++;
        table.RunLoadHooks();
        Assert.Equal(0, table.count);
        Assert.Empty(table.data!);
        table.ScrollTo(1);
        table.Add(new RowData(3), false, false);
        // The scroll subscriber survives the load hooks while the add subscriber is dropped, so
        // add handlers must be attached after loading.
        Assert.Equal(1, scroll);
        Assert.Equal(0, add);
    }

    [Fact]
    public void RestoreIdsUsesListIndices()
    {
        var table = MakeTable(5, 3);
        table.RestoreIds();
        // The ids 5 and 3 are replaced by the positions 0 and 1; the rows are not reordered.
        Assert.Equal(new[] { 0, 1 }, table.data!.Select(r => r.rowId));
        Assert.Equal(1, table.IndexOf(table[1]));
        // The new row shares id 1 with the second row but is not in the list: IndexOf compares
        // references.
        Assert.Equal(-1, table.IndexOf(new RowData(1)));
    }
}
