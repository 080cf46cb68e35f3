using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick.Carousel;
using Fennick.Table;

namespace Benchmarks.UI;

/// <summary>
/// A recycling list over 10,000 rows (viewport 500, rows 100): a standing frame, and a scroll by one row down and
/// back up, which must re-bind one row object each way and nothing else; each row shows its label, laid out again
/// when the row is re-bound (a scrolling frame: one row of scroll, the frame, the labels read as the draw pass does).
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class RecyclingListBenchmark
{
    public sealed class Rows : TableData<RowData>
    {
    }

    public sealed class CountingRow : Row<RowData>
    {
        public static int s_Binds;
        public static string[] s_Labels = [];
        public Text? m_Label;

        public override void SetData(RowData data)
        {
            s_Binds++;
            base.SetData(data);
            if (m_Label is not null)
                m_Label.text = s_Labels[data.rowId];
        }
    }

    public sealed class List : BaseCarouselDisplay<Rows, RowData>
    {
    }

    private const int RowCount = 10_000;

    /// <summary>Off: the same frame with the list's object inactive, the engine's own share of a frame.</summary>
    [Params(true, false)]
    public bool ListActive;

    private HeadlessHost m_Host = null!;
    private List m_List = null!;
    private Vector2 m_Down;
    private Vector2 m_Up;
    private Text[] m_Labels = [];
    private bool m_Scrolled;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var data = ConfigAsset.Create<Rows>();
        var rows = new List<RowData>(RowCount);
        CountingRow.s_Labels = new string[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            rows.Add(new RowData(i));
            CountingRow.s_Labels[i] = $"Row {i.ToString(System.Globalization.CultureInfo.InvariantCulture)} — a sniper's name";
        }
        data.SetData(rows);
        var parts = new Fennick.TestFixtures.UI.ListViewport(new Vector2(400, 500), 100);
        var template = parts.template;
        var contentRect = parts.content;
        var view = parts.view;
        var label = new SceneObject("Label", typeof(RectTransform));
        ((RectTransform)label.transform).SetParent(template.transform, false);
        ((RectTransform)label.transform).sizeDelta = new Vector2(400, 100);
        template.AddComponent<CountingRow>().m_Label = label.AddComponent<Text>();
        m_List = parts.Attach<List, Rows, RowData>(data);
        view.SetActive(true);
        m_Host.StepFrames(3);

        // one row of progress is 1 / (count − objects + 1); stand a little inside the row
        float row = 1f / (RowCount - m_List.itemCount + 1);
        m_Down = new Vector2(0f, 1f - 5000.3f * row);
        m_Up = new Vector2(0f, 1f - 4999.3f * row);
        m_List.OnScrollChanged(m_Up);
        CountingRow.s_Binds = 0;
        m_List.OnScrollChanged(m_Down);
        int down = CountingRow.s_Binds;
        m_List.OnScrollChanged(m_Up);
        Console.WriteLine($"// {RowCount} rows: {m_List.m_Content.childCount} row objects ({m_List.itemCount} in the list); re-binds scrolling one row down: {down}, back up: {CountingRow.s_Binds - down}");
        CountingRow.s_Binds = 0;
        m_List.OnScrollChanged(m_Up);
        m_Host.StepFrames(10);
        Console.WriteLine($"// re-binds while standing (same position again, 10 frames): {CountingRow.s_Binds}");
        m_Labels = contentRect.sceneObject.GetComponentsInChildren<Text>(true);
        view.SetActive(ListActive);
        m_Host.StepFrames(3);
        for (int i = 0; i < 4; i++)
            ScrollingFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void StandingFrame() => m_Host.Step();

    [Benchmark]
    public int ScrollOneRowDownAndUp()
    {
        m_List.OnScrollChanged(m_Down);
        m_List.OnScrollChanged(m_Up);
        return CountingRow.s_Binds;
    }

    [Benchmark]
    public int ScrollingFrame()
    {
        m_Scrolled = !m_Scrolled;
        m_List.OnScrollChanged(m_Scrolled ? m_Down : m_Up);
        m_Host.Step();
        var glyphs = 0;
        foreach (var label in m_Labels)
            glyphs += label.layout.glyphSpan.Length;
        return glyphs;
    }
}
