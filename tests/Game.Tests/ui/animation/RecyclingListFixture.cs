using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Carousel;
using Fennick.Table;

namespace Game.Tests.UI.Animation;

public sealed class ListRows : TableData<RowData>
{
}

/// <summary>Counts how often it was given a row.</summary>
public sealed class CountingRow : Row<RowData>
{
    public int binds;

    public override void SetData(RowData data)
    {
        binds++;
        base.SetData(data);
    }
}

public sealed class RowsCarousel : BaseCarouselDisplay<ListRows, RowData>
{
}

/// <summary>A recycling list of a viewport 500 high and rows 100 high over a fresh table.</summary>
internal sealed class RecyclingListFixture
{
    public RecyclingListFixture(HeadlessHost host, int rows, int paddingTop = 0, int paddingBottom = 0)
    {
        this.host = host;
        data = ConfigAsset.Create<ListRows>();
        data.SetData(Enumerable.Range(0, rows).Select(i => new RowData(i)).ToList());
        var scrollObject = new SceneObject("List", typeof(RectTransform));
        scrollObject.SetActive(false);
        var viewport = (RectTransform)scrollObject.transform;
        viewport.sizeDelta = new Vector2(400, 500);
        var content = new SceneObject("Content", typeof(RectTransform));
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(viewport, false);
        contentRect.anchorMin = new Vector2(0, 1);
        contentRect.anchorMax = new Vector2(1, 1);
        contentRect.pivot = new Vector2(0.5f, 1);
        var template = new SceneObject("RowTemplate", typeof(RectTransform));
        template.SetActive(false);
        ((RectTransform)template.transform).sizeDelta = new Vector2(400, 100);
        template.AddComponent<CountingRow>();
        scroll = scrollObject.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        list = scrollObject.AddComponent<RowsCarousel>();
        list.m_Data = data;
        list.m_Scroll = scroll;
        list.m_RowTemplate = template;
        list.m_Content = contentRect;
        list.m_ViewPort = viewport;
        list.m_Padding = new RectOffset(0, 0, paddingTop, paddingBottom);
        scrollObject.SetActive(true);
        host.StepFrames(3);
    }

    public HeadlessHost host { get; }
    public ListRows data { get; }
    public ScrollRect scroll { get; }
    public RowsCarousel list { get; }

    public CountingRow Row(int item) => (CountingRow)list.GetRowDisplay(item);

    public int[] Binds => Enumerable.Range(0, list.itemCount).Select(i => Row(i).binds).ToArray();

    public void ResetBinds()
    {
        for (int i = 0; i < list.itemCount; i++)
            Row(i).binds = 0;
    }

    /// <summary>Data positions shown, from the first shown row down.</summary>
    public int[] Shown
    {
        get
        {
            var rows = Enumerable.Range(0, list.itemCount).Select(i => Row(i).m_Data!).ToList();
            return rows.OrderBy(r => data.IndexOf(r)).Select(r => data.IndexOf(r)).ToArray();
        }
    }

    /// <summary>Scroll input as the scroll view would report it for a progress (no padding).</summary>
    public void ScrollInput(float progress) => list.OnScrollChanged(new Vector2(0f, 1f - progress));
}
