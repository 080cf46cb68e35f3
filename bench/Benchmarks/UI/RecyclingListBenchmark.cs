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
/// back up, which must re-bind one row object each way and nothing else.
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

        public override void SetData(RowData data)
        {
            s_Binds++;
            base.SetData(data);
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

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var data = ConfigAsset.Create<Rows>();
        var rows = new List<RowData>(RowCount);
        for (int i = 0; i < RowCount; i++)
            rows.Add(new RowData(i));
        data.SetData(rows);
        var view = new SceneObject("List", typeof(RectTransform));
        view.SetActive(false);
        var viewport = (RectTransform)view.transform;
        viewport.sizeDelta = new Vector2(400, 500);
        var content = new SceneObject("Content", typeof(RectTransform));
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(viewport, false);
        contentRect.anchorMin = new Vector2(0, 1);
        contentRect.anchorMax = new Vector2(1, 1);
        contentRect.pivot = new Vector2(0.5f, 1);
        var template = new SceneObject("Row", typeof(RectTransform));
        template.SetActive(false);
        ((RectTransform)template.transform).sizeDelta = new Vector2(400, 100);
        template.AddComponent<CountingRow>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        m_List = view.AddComponent<List>();
        m_List.m_Data = data;
        m_List.m_Scroll = scroll;
        m_List.m_RowTemplate = template;
        m_List.m_Content = contentRect;
        m_List.m_ViewPort = viewport;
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
        view.SetActive(ListActive);
        m_Host.StepFrames(3);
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
}
