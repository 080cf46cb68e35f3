/*
 * Tests a scrolling list that keeps only a few row objects for a longer set of data. Small row,
 * column and list types are declared here, and each row's number is turned into its red channel,
 * so the picture alone tells which data row stands where. The test scrolls the data, builds
 * viewport, content and row template by hand while they are inactive, then switches the viewport
 * on and decodes the colours from top to bottom.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.Carousel;
using Fennick.Events;
using Fennick.Table;

namespace Desktop.Tests.UI;

public class RecyclingListScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const int RowHeight = 30;
    private const int Visible = 10;

    public sealed class NumberRowData : RowData
    {
        public IntEvent m_Number = new();

        public NumberRowData(int id) : base(id)
        {
            // The id doubles as the shown number, so a decoded colour gives the row's position in
            // the data.
            m_Number.value = id;
        }
    }

    public sealed class NumberRows : TableData<NumberRowData>
    {
    }

    /// <summary>Tints its row by the row's number, so the screenshot tells the rows apart.</summary>
    public sealed class NumberTint : Collumn<int>
    {
        protected override void OnValueChanged(int value)
        {
            var image = GetComponent<Engine.UI.Image>();
            if (image is not null)
                image.color = Tint(value);
        }
    }

    public sealed class NumberRow : Row<NumberRowData>
    {
        public IntCollumn m_Label = null!;
        public NumberTint m_Tint = null!;

        public override void SetData(NumberRowData data)
        {
            // Both columns are moved to the new item's event; a reused row that kept an old one
            // would go on showing the previous number.
            base.SetData(data);
            m_Label.valueEvent = data.m_Number;
            m_Tint.valueEvent = data.m_Number;
        }
    }

    public sealed class NumberList : BaseCarouselDisplay<NumberRows, NumberRowData>
    {
    }

    /// <summary>
    /// Red carries the number in steps of 10 while green and blue stay fixed: row 5 gives (90, 120,
    /// 200), and row 19 reaches 230, still below 255.
    /// </summary>
    private static Engine.Color Tint(int number) => new((40 + number * 10) / 255f, 120 / 255f, 200 / 255f, 1f);

    private static RectTransform Rect(string name, Engine.Transform parent)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(parent, false);
        return rect;
    }

    [Fact]
    public void TwentyRowsScrolledToRowTenShowTheirNeighboursInOrder()
    {
        var canvas = ScreenshotScene.Canvas(new Engine.Color(0.1f, 0.1f, 0.1f, 1f));
        var data = ConfigAsset.Create<NumberRows>();
        data.SetData(Enumerable.Range(0, 20).Select(i => new NumberRowData(i)).ToList());
        // Set on the data before any list exists, so the list has to take its starting position
        // from there.
        data.ScrollTo(10);

        var viewport = Rect("List", canvas.transform);
        // Kept inactive while it is put together, so the components do not start before their
        // fields are set.
        viewport.sceneObject.SetActive(false);
        viewport.sizeDelta = new Vector2(300, RowHeight * Visible);
        viewport.sceneObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport);
        // Anchors and pivot sit at the top edge, so the content hangs from the top and grows
        // downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);

        var template = Rect("Row", canvas.transform);
        // The template stays inactive and is not drawn itself; the list gets it as m_RowTemplate.
        template.sceneObject.SetActive(false);
        template.anchorMin = new Vector2(0, 1);
        template.anchorMax = new Vector2(1, 1);
        template.sizeDelta = new Vector2(0, RowHeight);
        template.sceneObject.AddComponent<Engine.UI.Image>();
        var tint = template.sceneObject.AddComponent<NumberTint>();
        var label = Rect("Label", template);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        label.sizeDelta = Vector2.Zero;
        var text = label.sceneObject.AddComponent<Text>();
        text.fontSize = 20;
        text.color = Engine.Color.White;
        text.alignment = TextAnchor.MiddleCenter;
        var row = template.sceneObject.AddComponent<NumberRow>();
        row.m_Label = label.sceneObject.AddComponent<IntCollumn>();
        row.m_Tint = tint;

        var scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var list = viewport.sceneObject.AddComponent<NumberList>();
        list.m_Data = data;
        list.m_Scroll = scroll;
        list.m_RowTemplate = template.sceneObject;
        list.m_Content = content;
        list.m_ViewPort = viewport;
        // Comes last, when data, scroll, template, content and viewport are all assigned.
        viewport.sceneObject.SetActive(true);

        // three frames, as every screenshot test: the list lays out in the second, before the menu scene arrives
        ScreenshotScene.Capture("recycling-list-row-10.png", new[] { "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture) }, At =>
        {
            // Ten rows fit in the 300 px viewport, and one more is kept; twenty would mean that
            // nothing is recycled.
            Assert.Equal(11, list.itemCount);
            int top = Height / 2 - RowHeight * Visible / 2;
            var numbers = new List<int>();
            for (int j = 0; j < Visible; j++)
            {
                // Column 200 lies 30 px inside the list's left edge at 170 and clear of the
                // centred number. The rows are read at their middles, the first at y = 30 + 15 =
                // 45.
                var (r, g, b) = At(Width / 2 - 120, top + j * RowHeight + RowHeight / 2);
                Assert.Equal((120, 200), (g, b));
                // Undoes the tint: red 90 gives (90 - 40) / 10 = 5, the first row expected with
                // row 10 in the middle.
                numbers.Add((r - 40) / 10);
            }
            Assert.Equal(Enumerable.Range(5, Visible), numbers);
            // nothing drawn outside the list's mask
            var (_, og, ob) = At(Width / 2 - 120, top - 5);
            Assert.NotEqual((120, 200), (og, ob));
        });
    }
}
