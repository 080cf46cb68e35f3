using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.Table;

namespace Benchmarks.UI;

/// <summary>
/// A row inserted at the top of a 1,000-row table (and removed again, so every operation starts from the same table):
/// each shifts the order of every row below it, one notification per row, and allocates nothing per existing row.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class TableInsertBenchmark
{
    private sealed class Table : TableData<RowData>
    {
    }

    [Params(1000)]
    public int Rows;

    private Table m_Table = null!;
    private RowData m_Row = null!;
    private int m_Notifications;

    [GlobalSetup]
    public void Setup()
    {
        m_Table = ConfigAsset.Create<Table>();
        var rows = new List<RowData>(Rows + 1);
        for (int i = 0; i < Rows; i++)
        {
            var row = new RowData(i + 1);
            row.m_Order.RegisterListener(OnOrder);
            rows.Add(row);
        }
        m_Table.SetData(rows);
        m_Row = new RowData(0);
        m_Row.m_Order.RegisterListener(OnOrder);

        m_Notifications = 0;
        m_Table.Insert(0, m_Row, false);
        Console.WriteLine($"// order notifications for one insert at the top of {Rows} rows: {m_Notifications}");
        m_Table.RemoveAt(0);
    }

    private void OnOrder(int order) => m_Notifications++;

    [Benchmark]
    public int InsertAtTopThenRemove()
    {
        m_Table.Insert(0, m_Row, false);
        m_Table.RemoveAt(0);
        return m_Notifications;
    }
}
