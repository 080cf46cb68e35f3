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
        var parts = new Fennick.TestFixtures.UI.ListViewport(new Vector2(400, 500), 100);
        parts.template.AddComponent<CountingRow>();
        scroll = parts.scroll;
        list = parts.Attach<RowsCarousel, ListRows, RowData>(data);
        list.m_Padding = new RectOffset(0, 0, paddingTop, paddingBottom);
        parts.view.SetActive(true);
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
