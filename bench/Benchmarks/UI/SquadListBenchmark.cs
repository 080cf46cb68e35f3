using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Table;
using Fennick.Table.Squads;
using Fennick.UI.Elements;
using Fennick.VarnexData;

namespace Benchmarks.UI;

/// <summary>
/// The squad list from a list answer of 1,000 squads (every 20th an invitation in the player's mail): built as one
/// row list set at once, against the earlier add-each-then-sort; and a filter submitted while the view shows the rows
/// (the filter's text grows by one letter, then shrinks), followed by the frame that draws it.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class SquadListBenchmark
{
    private const int SquadCount = 1_000;

    private HeadlessHost m_Host = null!;
    private SquadListWindow m_Window = null!;
    private SquadsData m_Squads = null!;
    private SquadsTable m_Table = null!;
    private SquadListResponse m_Answer = null!;
    private bool m_Longer;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Squads = ConfigAsset.Create<SquadsData>();
        m_Squads.m_RowColors = [new Color(0.1f, 0.1f, 0.1f, 1f), new Color(0.2f, 0.2f, 0.2f, 1f)];
        var mail = ConfigAsset.Create<MailRequests>();
        var squads = new SquadListResponse.SquadData[SquadCount];
        var requests = new Dictionary<string, Mail.RequestData>();
        for (int i = 0; i < SquadCount; i++)
        {
            squads[i] = new SquadListResponse.SquadData
            {
                _id = "sq" + i, name = (i % 3 == 0 ? "Owls " : "Hawks ") + i, crest = i % 4, access = i % 3, totalScore = i * 10, size = 1 + i % 47,
            };
            if (i % 20 == 0)
                requests["sq" + i] = new Mail.RequestData { inv = true };
        }
        mail.requests = requests;
        m_Answer = new SquadListResponse { squads = squads };

        var holder = new SceneObject("SquadList");
        holder.SetActive(false);
        m_Window = holder.AddComponent<SquadListWindow>();
        m_Window.m_AllSquads = m_Squads;
        m_Window.m_PlayerMail = mail;

        var view = new SceneObject("Squads", typeof(RectTransform));
        view.SetActive(false);
        var rows = new SceneObject("Rows", typeof(RectTransform));
        rows.transform.SetParent(view.transform, false);
        var template = new SceneObject("SquadRow", typeof(RectTransform));
        template.transform.SetParent(rows.transform, false);
        template.SetActive(false);
        template.AddComponent<Image>();
        template.AddComponent<SquadsRow>();
        var pool = view.AddComponent<SceneObjectPool>();
        pool.m_Container = rows.transform;
        pool.m_ObjectTemplate = template;
        m_Table = view.AddComponent<SquadsTable>();
        m_Table.m_Data = m_Squads;
        m_Table.m_RowPool = pool;
        m_Table.m_RowHeight = 56;
        m_Table.m_ResizeType = Table<SquadsData, SquadsRowData>.EResizeType.None;
        view.SetActive(true);
        m_Window.OnSquadListResponse(m_Answer);
        m_Host.StepFrames(2);
        Console.WriteLine($"// {m_Squads.count} rows listed of {SquadCount}; {pool.activeCount} shown");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark(Baseline = true)]
    public int BuildFromAnswer()
    {
        m_Window.OnSquadListResponse(m_Answer);
        return m_Squads.count;
    }

    /// <summary>The earlier build: clear, then an add per squad (each searching the rows for its id), then a sort.</summary>
    [Benchmark]
    public int AddEachThenSort()
    {
        var built = new List<SquadsRowData>(m_Squads.data!);
        m_Squads.Clear();
        foreach (var row in built)
            m_Squads.Add(row, false, false);
        m_Squads.Sort();
        return m_Squads.count;
    }

    [Benchmark]
    public int FilterKeystrokeAndFrame()
    {
        m_Longer = !m_Longer;
        m_Table.OnSubmit(m_Longer ? "owls 1" : "owls");
        m_Host.Step();
        return m_Squads.count;
    }
}
