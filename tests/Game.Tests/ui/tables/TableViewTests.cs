/*
 * Tests the scene side of tables: a view that gives data rows pooled objects, a footer, and
 * ResizingTable, a grid that lays out its children. MakeView wires data, container, pool and view
 * together and activates them, after which tests change the data and read sizes, active counts and
 * scroll positions. The view reacts to data changes within the call, whereas the grid tests run
 * m_Host.Step before reading the layout. Dispose resets the headless host after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Table;

namespace Game.Tests.UI.Tables;

public sealed class TableViewTests : IDisposable
{
    /// <summary>
    /// Public because RowsView is public and names this type in its base class, which C# does not
    /// allow to be less accessible.
    /// </summary>
    public sealed class Rows : TableData<RowData>
    {
    }

    public sealed class RowsView : Table<Rows, RowData>
    {
    }

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static (RowsView view, Rows data, SceneObjectPool pool) MakeView(int rows, RowsView.EResizeType resize, float rowHeight = 60f,
        Vector2 constIncrease = default, float containerHeight = 400f, bool withScroll = false)
    {
        var data = ConfigAsset.Create<Rows>();
        data.SetData(Enumerable.Range(0, rows).Select(i => new RowData(i)).ToList());
        var root = new SceneObject("List", typeof(RectTransform));
        // The root is inactive while it is put together, so pool and view wake up with their
        // fields set; activating it at the end is what binds the rows.
        root.SetActive(false);
        var container = new SceneObject("Container", typeof(RectTransform));
        container.transform.SetParent(root.transform);
        ((RectTransform)container.transform).sizeDelta = new Vector2(300, containerHeight);
        if (withScroll)
        {
            var scroll = new SceneObject("Scroll", typeof(RectTransform));
            scroll.transform.SetParent(root.transform, false);
            ((RectTransform)scroll.transform).sizeDelta = new Vector2(300, 5 * rowHeight);
            // Moves the container from the root into the scroll object, which is five rows high
            // and so fixes the visible count at 5.
            container.transform.SetParent(scroll.transform, false);
            var rect = scroll.AddComponent<ScrollRect>();
            rect.content = (RectTransform)container.transform;
            rect.horizontal = false;
        }
        var template = new SceneObject("Row", typeof(RectTransform));
        template.SetActive(false);
        template.AddComponent<Row<RowData>>();
        var pool = root.AddComponent<SceneObjectPool>();
        pool.m_Container = container.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = 10;
        var view = root.AddComponent<RowsView>();
        view.m_Data = data;
        view.m_RowHeight = rowHeight;
        view.m_ResizeType = resize;
        view.m_ConstIncrease = constIncrease;
        // Called by hand once the fields are set and before activation.
        view.OnValidate();
        root.SetActive(true);
        return (view, data, pool);
    }

    [Fact]
    public void BindGivesEveryRowAnObjectAndFollowsAddsAndRemoves()
    {
        var (view, data, pool) = MakeView(5, RowsView.EResizeType.Container, constIncrease: new Vector2(0, 20));
        Assert.Equal(5, pool.activeCount);
        // The link must hold both ways: the data row knows its scene object, and that object's Row
        // component points back to the same data row.
        Assert.All(data.data!, r => Assert.Same(r, r.m_Object!.GetComponent<Row<RowData>>()!.m_Data));
        Assert.Equal(60f, ((RectTransform)data[0].m_Object!.transform).sizeDelta.Y);
        var container = (RectTransform)pool.container;
        // 5 rows of 60 plus the constant 20 give 320; after one removal it is 4 · 60 + 20 = 260.
        Assert.Equal(320f, container.sizeDelta.Y);

        data.RemoveAt(0);
        Assert.Equal(260f, container.sizeDelta.Y);
        Assert.Equal(4, pool.activeCount);

        data.Add(new RowData(9), false, false);
        Assert.Equal(5, pool.activeCount);
        Assert.Equal(320f, container.sizeDelta.Y);

        data.Clear();
        Assert.Equal(0, pool.activeCount);
        // With no rows left, the constant increase alone remains.
        Assert.Equal(20f, container.sizeDelta.Y);
    }

    [Fact]
    public void ItemsSizingSharesTheContainerHeight()
    {
        var (view, _, pool) = MakeView(4, RowsView.EResizeType.Items, containerHeight: 400f);
        // The container keeps its height of 400 and the four rows share it, 100 each, in place of
        // the row height of 60.
        Assert.All(pool.activeObjects, o => Assert.Equal(100f, ((RectTransform)o.transform).sizeDelta.Y));
        var before = pool.activeObjects.Select(o => ((RectTransform)o.transform).sizeDelta).ToArray();
        // Passing 0 must change no size; the sizes taken beforehand are compared exactly.
        view.RecalculateSize(0);
        Assert.Equal(before, pool.activeObjects.Select(o => ((RectTransform)o.transform).sizeDelta));
    }

    [Theory]
    // 20 rows, 5 visible
    [InlineData(20, 10, 0.5f)]
    [InlineData(20, 0, 1f)]
    [InlineData(20, 19, 0f)]
    // 3 rows, 5 visible: a negative step
    [InlineData(3, 0, 0f)]
    [InlineData(3, 2, 0.75f)]
    [InlineData(3, 3, 1f)]
    public void ScrollToCentresTheRowWhereTheListAllows(int rows, int position, float expected)
    {
        var (view, data, pool) = MakeView(rows, RowsView.EResizeType.None, containerHeight: 2000f, withScroll: true);
        Assert.NotNull(view.m_ScrollRect);
        Assert.Equal(5f, view.m_VisibleItemCount, 3);
        // Starting at 0.3, which no case expects, makes sure that the result comes from ScrollTo.
        view.m_ScrollRect!.verticalNormalizedPosition = 0.3f;
        data.ScrollTo(position);
        Assert.Equal(expected, view.m_ScrollRect.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ScrollRequestsOnAnEmptyTableAreIgnored()
    {
        var (view, data, _) = MakeView(0, RowsView.EResizeType.None, containerHeight: 2000f, withScroll: true);
        view.m_ScrollRect!.verticalNormalizedPosition = 0.3f;
        data.ScrollTo(0);
        // An empty table has no row to scroll to, so the position set above must survive.
        Assert.Equal(0.3f, view.m_ScrollRect.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void FooterHidesOnNoneAndKeepsItsRow()
    {
        var obj = new SceneObject("Footer");
        var row = obj.AddComponent<Row<RowData>>();
        var footer = new SceneObject("List").AddComponent<Footer>();
        footer.m_FooterRow = row;
        var mine = new RowData(1);
        footer.Show(mine);
        Assert.True(obj.activeSelf);
        footer.Show(null);
        Assert.False(obj.activeSelf);
        // Showing null hides the object but does not clear the row, which still holds the data
        // shown last.
        Assert.Same(mine, row.m_Data);
    }

    public sealed class Footer : BaseTableFooter<Rows, RowData, Row<RowData>>
    {
        /// <summary>
        /// Passes the row on to the inherited AddPlayerFooter, so the test can call it directly.
        /// </summary>
        public void Show(RowData? data) => AddPlayerFooter(data);
    }

    [Theory]
    [InlineData(ResizingTable.HorizontalResizeOption.ResizeAccordingToItemCount, false, 290f, 0f)]
    [InlineData(ResizingTable.HorizontalResizeOption.AlwaysResize, true, 290f, 100f)]
    public void ResizingTablePlacesSevenChildrenInThreeRows(ResizingTable.HorizontalResizeOption option, bool stretch, float lastWidth, float shift)
    {
        var root = new SceneObject("Grid", typeof(RectTransform));
        ((RectTransform)root.transform).sizeDelta = new Vector2(300, 300);
        root.SetActive(false);
        for (int i = 0; i < 7; i++)
        {
            var child = new SceneObject("Item" + i, typeof(RectTransform));
            ((RectTransform)child.transform).sizeDelta = new Vector2(10, 50);
            child.transform.SetParent(root.transform, false);
        }
        var table = root.AddComponent<ResizingTable>();
        table.m_ItemsPerRow = 3;
        table.m_HorizontalSeparation = 10;
        table.m_VerticalSeparation = 0;
        table.m_HorizontalOption = option;
        table.m_StretchLastItem = stretch;
        table.m_VerticalOption = ResizingTable.VerticalResizeOption.AlignOnly;
        root.SetActive(true);
        // The layout is read after one host step.
        m_Host.Step();

        // item width (300 − 10·3) / 3 = 90
        var last = (RectTransform)root.transform.GetChild(6);
        Assert.Equal(lastWidth, last.sizeDelta.X, 3);
        Assert.Equal(50f, last.sizeDelta.Y);
        float plainX = option == ResizingTable.HorizontalResizeOption.ResizeAccordingToItemCount ? -150f + 290f / 2f : -150f + 45f;
        // Without a shift the centre is -150 + 145 = -5; in the stretched case it is -105 + 150 =
        // 45.
        Assert.Equal(plainX + shift * 1.5f, last.localPosition.X, 3);
        // The top edge is at 150; two rows of 50 lie above and half the item's own height is 25,
        // so the centre is at 25.
        Assert.Equal(150f - 2 * 50f - 25f, last.localPosition.Y, 3);
        Assert.Equal(7, table.tableObjects.Count);
    }

    [Fact]
    public void AGridEmptiedAndRefilledWithAsManyChildrenLaysThemOutAgain()
    {
        var root = new SceneObject("Grid", typeof(RectTransform));
        ((RectTransform)root.transform).sizeDelta = new Vector2(300, 300);
        root.SetActive(false);
        var table = root.AddComponent<ResizingTable>();
        table.m_ItemsPerRow = 3;
        table.m_HorizontalSeparation = 10;
        table.m_VerticalOption = ResizingTable.VerticalResizeOption.AlignOnly;
        RectTransform[] Fill()
        {
            var items = new RectTransform[3];
            for (int i = 0; i < 3; i++)
            {
                items[i] = (RectTransform)new SceneObject("Item" + i, typeof(RectTransform)).transform;
                // The starting width of 10 differs from the laid-out 90, so an item that was
                // skipped is easy to spot.
                items[i].sizeDelta = new Vector2(10, 50);
                items[i].SetParent(root.transform, false);
            }
            return items;
        }
        var first = Fill();
        root.SetActive(true);
        m_Host.Step();
        Assert.Equal(90f, first[2].sizeDelta.X, 3);

        foreach (var item in first)
            item.SetParent(null, false);
        // This step runs while the grid is empty, so the child count goes from 3 to 0 and back to
        // 3. The new children must be laid out even though their number equals that of the first
        // set.
        m_Host.Step();
        var second = Fill();
        m_Host.Step();
        // item width (300 − 10·3) / 3 = 90, the third one right of the other two
        Assert.Equal(new[] { 90f, 90f, 90f }, second.Select(r => r.sizeDelta.X).ToArray());
        // Two column steps of 90 + 10 and half a width put the third centre at 95.
        Assert.Equal(-150f + 2 * 100f + 45f, second[2].localPosition.X, 3);
    }
}
