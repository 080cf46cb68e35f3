/*
 * Builds a two-team scoreboard inside a headless engine host and times how long one statistics
 * message takes to reach it. Setup creates the container and both tables, has View hang a pooled
 * row hierarchy on each table, adds the rows, steps the host, then refreshes and checks that a
 * score really reached its text. Refresh depends on that state and swaps between two prepared
 * messages, so building them is not part of the measurement. Cleanup resets the host.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Table;
using Fennick.Table.Statistics;
using FB = Fennick.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// The in-match scoreboard shown: two team tables of 8 row views (name, kills, marks, deaths and score columns on
/// texts, the revenge colouring) refreshed from a statistics message of 2 × 8 entries, alternating between two
/// messages so every shown number changes. After warm-up a refresh must allocate nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ScoreboardViewBenchmark
{
    /// <summary>
    /// Rows per team. It sizes each table's pool and splits the rows in Setup, so it has to agree
    /// with the entries per side in the messages.
    /// </summary>
    private const int Players = 8;

    private HeadlessHost m_Host = null!;
    private StatisticsTableContainer m_Scoreboard = null!;
    private FB.TeamStats[] m_First = null!;
    private FB.TeamStats[] m_Second = null!;
    private bool m_Flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.consoleEnabled = false;
        Log.minimumLevel = LogLevel.Info;
        m_Host = new HeadlessHost();
        m_Scoreboard = ConfigAsset.Create<StatisticsTableContainer>();
        var red = StatisticsBenchmarks.Side(FB.TeamType.Red);
        var blue = StatisticsBenchmarks.Side(FB.TeamType.Blue);
        var redTable = StatisticsBenchmarks.Table(red);
        var blueTable = StatisticsBenchmarks.Table(blue);
        m_Scoreboard.m_Teams = [redTable, blueTable];
        m_Scoreboard.m_DefaultSide = red;
        View(redTable);
        View(blueTable);
        for (int i = 0; i < 2 * Players; i++)
        {
            // Numbers run on across the teams: 0 to 7 go to red and 8 to 15 to blue.
            var row = new StatisticsRowData(i);
            row.m_PlayerName.value = "Bot " + i;
            m_Scoreboard.Add(i < Players ? FB.TeamType.Red : FB.TeamType.Blue, row);
        }
        m_Host.StepFrames(2);
        m_First = StatisticsBenchmarks.Message(seed: 1);
        m_Second = StatisticsBenchmarks.Message(seed: 7);
        // An even number of refreshes leaves m_Flip false and m_Second applied, so the next call
        // applies m_First and changes the numbers.
        for (int i = 0; i < 4; i++)
            Refresh();
        // the views must really show the rows, or the figure would measure nothing
        var shown = m_Scoreboard.FindRow(FB.TeamType.Red, 0)!.m_Object!.GetComponent<StatisticsRow>()!.m_Score.m_Display!.text;
        if (shown != m_Scoreboard.FindRow(FB.TeamType.Red, 0)!.m_Score.value.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"the scoreboard view shows \"{shown}\", not its row");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void Refresh()
    {
        m_Flip = !m_Flip;
        m_Scoreboard.UpdateData(m_Flip ? m_First : m_Second);
    }

    private static void View(StatisticsData data)
    {
        var root = new SceneObject(data.name, typeof(RectTransform));
        // The root stays inactive until the pool and table have their fields, so nothing that
        // starts on activation finds them unset.
        root.SetActive(false);
        var rows = Child(root, "Rows");
        var template = new SceneObject("Row", typeof(RectTransform));
        template.SetActive(false);
        var row = template.AddComponent<StatisticsRow>();
        row.m_PlayerName = Child(template, "Name", typeof(Text)).AddComponent<StringCollumn>();
        row.m_Kill = Child(template, "Kills", typeof(Text)).AddComponent<IntCollumn>();
        row.m_Mark = Child(template, "Marks", typeof(Text)).AddComponent<IntCollumn>();
        row.m_Death = Child(template, "Deaths", typeof(Text)).AddComponent<IntCollumn>();
        row.m_Score = Child(template, "Score", typeof(Text)).AddComponent<LongColumn>();
        var revenge = template.AddComponent<StatisticsRevenge>();
        // One component fills both roles, so the revenge state and the row's active colour come
        // from the same object.
        row.m_Revenge = revenge;
        row.m_ActiveColor = revenge;
        var pool = root.AddComponent<SceneObjectPool>();
        pool.m_Container = rows.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = Players;
        var table = root.AddComponent<StatisticsTable>();
        table.m_Data = data;
        table.m_RowHeight = 18;
        table.m_ResizeType = StatisticsTable.EResizeType.None;
        // Called by hand once the data, row height and resize type are set, and before the root is
        // activated.
        table.OnValidate();
        root.SetActive(true);
    }

    private static SceneObject Child(SceneObject parent, string name, params Type[] components)
    {
        var child = new SceneObject(name, [typeof(RectTransform), .. components]);
        child.transform.SetParent(parent.transform);
        return child;
    }
}
