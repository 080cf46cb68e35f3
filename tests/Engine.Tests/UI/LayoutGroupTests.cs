/*
 * Checks how layout components size and place their children: horizontal and vertical groups, the
 * grid, the content size fitter and the priority between layout elements. A test builds a parent
 * rectangle and children with preferred sizes, runs the layout by stepping the host or by forcing
 * a rebuild, and then reads the result. UiKit.Corners gives left, bottom, right and top as X, Y, Z
 * and W with y pointing up, whereas the groups fill from the top. Expected distances from the top
 * are therefore computed as the parent's top edge minus W.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    private readonly HeadlessHost m_Host = new();

    // a 300 x 100 row with padding left 10, right 20, top 5, bottom 15 and spacing 10; three children with
    // min widths 20, preferred widths 50, 60, 70 and preferred height 40; the second child's flexible width varies
    [Theory]
    [InlineData("preferred sizes, upper left", 300f, TextAnchor.UpperLeft, false, 0f, new[] { 10f, 70f, 140f }, new[] { 50f, 60f, 70f }, 5f)]
    [InlineData("preferred sizes, centred", 300f, TextAnchor.MiddleCenter, false, 0f, new[] { 45f, 105f, 175f }, new[] { 50f, 60f, 70f }, 25f)]
    [InlineData("preferred sizes, lower right", 300f, TextAnchor.LowerRight, false, 0f, new[] { 80f, 140f, 210f }, new[] { 50f, 60f, 70f }, 45f)]
    [InlineData("forced expansion shares the surplus", 300f, TextAnchor.UpperLeft, true, 0f, new[] { 10f, 93.333f, 186.667f }, new[] { 73.333f, 83.333f, 93.333f }, 5f)]
    [InlineData("a flexible child takes the surplus", 300f, TextAnchor.UpperLeft, false, 2f, new[] { 10f, 70f, 210f }, new[] { 50f, 130f, 70f }, 5f)]
    [InlineData("too narrow: between min and preferred", 150f, TextAnchor.UpperLeft, false, 0f, new[] { 10f, 50f, 93.333f }, new[] { 30f, 33.333f, 36.667f }, 5f)]
    public void HorizontalGroupPlacesChildren(string setup, float width, TextAnchor alignment, bool forceExpand, float flexible, float[] lefts, float[] widths, float topGap)
    {
        var canvas = UiKit.Canvas(800, 600);
        var row = UiKit.Rect(setup, canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(width, 100f));
        var group = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // The padding takes 30 of the width and the two gaps take 20. In the 300 wide row that
        // leaves 250 for children that prefer 180, a surplus of 70; alignment to the right moves
        // the first child by all of it, from 10 to 80, and centring by half, to 45.
        group.padding = new RectOffset(10, 20, 5, 15);
        group.spacing = 10f;
        group.childAlignment = alignment;
        // When forced, the surplus of 70 is split evenly, 23.333 for each child on top of its
        // preferred width.
        group.childForceExpandWidth = forceExpand;
        // Keeps the children at their preferred 40 instead of the 80 left inside the padding, so
        // the alignment has a surplus of 40 to place: the top gap is 5, 25 or 45.
        group.childForceExpandHeight = false;
        var children = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            children[i] = UiKit.Centered($"child{i}", row, Vector2.Zero, new Vector2(10f, 10f));
            var e = children[i].sceneObject.AddComponent<LayoutElement>();
            // The minimum matters in the 150 wide row. There 100 remain for the children, between
            // the minimum total of 60 and the preferred 180, so each gets (100 - 60) / (180 - 60)
            // = 1/3 of the way from minimum to preferred: 20 + 30 / 3 = 30 for the first.
            e.minWidth = 20f;
            e.preferredWidth = 50f + 10f * i;
            e.preferredHeight = 40f;
            // A value of -1 leaves the flexible width unset. With 2 on the middle child alone, it
            // takes the whole surplus: 60 + 70 = 130.
            e.flexibleWidth = i == 1 ? flexible : -1f;
        }

        m_Host.Step();

        for (var i = 0; i < 3; i++)
        {
            var c = UiKit.Corners(children[i]);
            // The row's lower left corner is at (100, 100) and it is 100 high, so its left edge is
            // 100 and its top edge 200.
            UiKit.AssertNear(lefts[i], c.X - 100f);
            UiKit.AssertNear(widths[i], c.Z - c.X);
            UiKit.AssertNear(topGap, 200f - c.W);
            UiKit.AssertNear(40f, c.W - c.Y);
        }
        // The group's own sizes come from its children, not from the row's width, so they hold for
        // all the cases: 180 + 20 + 30 = 230 preferred and 60 + 20 + 30 = 110 minimum.
        UiKit.AssertNear(230f, group.preferredWidth);
        UiKit.AssertNear(110f, group.minWidth);
    }

    // a row lower than the minimum height of a child it stretches: the minimum wins, and the rebuild does not fail
    [Fact]
    public void AChildTallerThanItsRowKeepsItsMinimumHeight()
    {
        var canvas = UiKit.Canvas(800, 600);
        var row = UiKit.Rect("low row", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 58.97f));
        var group = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandHeight = true;
        var child = UiKit.Centered("tall", row, Vector2.Zero, new Vector2(10f, 10f));
        var e = child.sceneObject.AddComponent<LayoutElement>();
        // The minimum is above both the preferred 40 and the row's 58.97, so the child ends up
        // 5.03 taller than its row.
        e.minHeight = 64f;
        e.preferredHeight = 40f;

        m_Host.Step();

        var c = UiKit.Corners(child);
        UiKit.AssertNear(64f, c.W - c.Y);
    }

    // a 200 wide column, padding 10 all round, spacing 5; children of preferred height 30 and 50
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 10f, 45f, 10f, 180f)]
    [InlineData(TextAnchor.LowerCenter, false, 205f, 240f, 10f, 180f)]
    [InlineData(TextAnchor.UpperLeft, true, 10f, 142.5f, 10f, 180f)]
    public void VerticalGroupStacksChildrenFromTheTop(TextAnchor alignment, bool expandHeight, float firstTop, float secondTop, float left, float childWidth)
    {
        var canvas = UiKit.Canvas(800, 600);
        // The column stands on the canvas's lower edge, so its top is at y = 300, the value the
        // tops are subtracted from below.
        var column = UiKit.Rect("column", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 300f));
        var group = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 5f;
        group.childAlignment = alignment;
        // The padding leaves 280, and the children with their gap need 85, a surplus of 195.
        // Without expansion, lower alignment moves the first child down by that much, from 10 to
        // 205. With it, each child grows by 97.5, so the second starts at 10 + 127.5 + 5 = 142.5.
        group.childForceExpandHeight = expandHeight;
        var a = UiKit.Centered("a", column, Vector2.Zero, Vector2.One);
        a.sceneObject.AddComponent<LayoutElement>().preferredHeight = 30f;
        var b = UiKit.Centered("b", column, Vector2.Zero, Vector2.One);
        b.sceneObject.AddComponent<LayoutElement>().preferredHeight = 50f;

        // Lays the column out at once, with no host step, so the corners can be read straight
        // away.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        UiKit.AssertNear(firstTop, 300f - UiKit.Corners(a).W);
        UiKit.AssertNear(secondTop, 300f - UiKit.Corners(b).W);
        UiKit.AssertNear(left, UiKit.Corners(a).X);
        // The children set no preferred width; the group stretches them to the 200 of the column
        // less 20 of padding.
        UiKit.AssertNear(childWidth, UiKit.Corners(b).Z - UiKit.Corners(b).X);
    }

    /// <summary>
    /// Cells repeat every 50 across and every 40 down, cell plus spacing, so five cells in two
    /// columns need three rows and in three columns two.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, new[] { 0f, 50f, 0f, 50f, 0f }, new[] { 0f, 0f, 40f, 40f, 80f })]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperLeft, new[] { 0f, 50f, 100f, 0f, 50f }, new[] { 0f, 0f, 0f, 40f, 40f })]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerRight, new[] { 100f, 50f, 0f, 100f, 50f }, new[] { 40f, 40f, 40f, 0f, 0f })]
    public void GridFillsRowsFromTheStartCorner(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, float[] xs, float[] ys)
    {
        var canvas = UiKit.Canvas(800, 600);
        // 110 wide: two 45-wide cells and the 5 spacing fit a row
        var grid = UiKit.Rect("grid", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(constraint == GridLayoutGroup.Constraint.Flexible ? 110f : 150f, 200f));
        var g = grid.sceneObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(45f, 35f);
        g.spacing = new Vector2(5f, 5f);
        g.constraint = constraint;
        // The flexible case passes 0 and leaves the constraint count untouched, since the column
        // number then follows from the width.
        if (count > 0)
        {
            g.constraintCount = count;
        }
        // Starting at the lower right reverses the filling order in both directions, but the block
        // of cells stays at the grid's upper left: the first cell lands in the third column of the
        // second row, at (100, 40).
        g.startCorner = corner;
        var cells = Enumerable.Range(0, 5).Select(i => UiKit.Centered($"cell{i}", grid, Vector2.Zero, Vector2.One)).ToArray();

        m_Host.Step();

        for (var i = 0; i < cells.Length; i++)
        {
            var c = UiKit.Corners(cells[i]);
            UiKit.AssertNear(xs[i], c.X);
            UiKit.AssertNear(ys[i], 200f - c.W);
            UiKit.AssertNear(45f, c.Z - c.X);
        }
    }

    [Fact]
    public void ContentSizeFitterSizesAColumnToItsChildren()
    {
        var canvas = UiKit.Canvas(800, 600);
        var content = UiKit.Rect("content", canvas.transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 10f));
        var group = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 4, 6);
        group.spacing = 2f;
        group.childForceExpandHeight = false;
        // The fitter replaces the initial height of 10 with the group's preferred one: three rows
        // of 20, two gaps of 2 and 4 + 6 of padding make 74.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            UiKit.Centered($"row{i}", content, Vector2.Zero, Vector2.One).sceneObject.AddComponent<LayoutElement>().preferredHeight = 20f;
        }

        m_Host.Step();
        UiKit.AssertNear(74f, content.rect.height);

        // a new row is picked up at the next frame's layout, without anyone marking it
        UiKit.Centered("row3", content, Vector2.Zero, Vector2.One).sceneObject.AddComponent<LayoutElement>().preferredHeight = 20f;
        // Three rows are active again, so the height is 74 once more. Had only the new row been
        // noticed it would be 96, and had only the hidden one, 52.
        content.GetChild(0).sceneObject.SetActive(false);
        m_Host.Step();
        UiKit.AssertNear(74f, content.rect.height);
        // The row already has a LayoutElement; a second one that asks to be ignored is enough to
        // take it out. Two rows, one gap and the padding give 52.
        content.GetChild(1).sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        m_Host.Step();
        UiKit.AssertNear(52f, content.rect.height);
    }

    [Fact]
    public void TheHighestPriorityLayoutElementWins()
    {
        var canvas = UiKit.Canvas(800, 600);
        var rt = UiKit.Centered("text", canvas.transform, Vector2.Zero, new Vector2(100f, 20f));
        var text = rt.sceneObject.AddComponent<Text>();
        text.text = "Hello";
        text.fontSize = 20;
        // Measured before the LayoutElement exists, so this is the width of the text itself.
        var natural = LayoutUtility.GetPreferredWidth(rt);
        // Makes sure that the text's own width is well away from the 10 set below, so the two
        // sources cannot be confused.
        Assert.True(natural > 40f);

        var element = rt.sceneObject.AddComponent<LayoutElement>();
        element.preferredWidth = 10f;
        UiKit.AssertNear(10f, LayoutUtility.GetPreferredWidth(rt));

        // A negative value means the element no longer states a width, and the text's own one
        // counts again.
        element.preferredWidth = -1f;
        UiKit.AssertNear(natural, LayoutUtility.GetPreferredWidth(rt));
    }
}
