/*
 * Checks the arithmetic that turns anchors, pivot, position and size into rectangles on the
 * screen, and what happens when parents, screen size or drivers change. The tests build rectangles
 * through UiKit and compare UiKit.Corners, given as left, bottom, right and top in screen pixels,
 * with values worked out by hand. Changes to a rectangle or its parent are read back at once; only
 * a new screen size needs a host step first. SizeProbe serves two purposes: it counts size
 * notifications in one test and stands as the driving component in another.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    private readonly HeadlessHost m_Host = new();

    // reference resolution 800 x 600; the scaler matches the width (0) or the height (1)
    [Theory]
    [InlineData("stretch", 800, 600, 0f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 10f, 20f, 770f, 560f)]
    [InlineData("stretch", 1280, 720, 0f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 16f, 32f, 1232f, 656f)]
    [InlineData("corner", 800, 600, 0f, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 690f, 540f, 790f, 590f)]
    [InlineData("corner", 1280, 720, 0f, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1104f, 624f, 1264f, 704f)]
    [InlineData("centre", 800, 600, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 300f, 250f, 500f, 350f)]
    [InlineData("centre", 1280, 720, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 480f, 280f, 800f, 440f)]
    [InlineData("centre, matching height", 1280, 720, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 520f, 300f, 760f, 420f)]
    [InlineData("pivot at the lower left", 800, 600, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 400f, 300f, 500f, 400f)]
    [InlineData("pivot at the lower left", 1280, 720, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 640f, 360f, 800f, 520f)]
    [InlineData("stretched along x only", 1280, 720, 0f, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -20f, 40f, 16f, 48f, 1264f, 112f)]
    public void AnchorsAndPivotPlaceTheRectangleOnScreen(string shape, int width, int height, float match,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float left, float bottom, float right, float top)
    {
        // The canvas scale is 1280 / 800 = 1.6 when matching the width and 720 / 600 = 1.2 when
        // matching the height. At 1.6 the canvas is 800 x 450 units, so stretched rectangles
        // change their proportions as well as their scale.
        var canvas = UiKit.Canvas(width, height, new Vector2(800f, 600f), match);
        // For the first stretch case the size is 800 - 40 by 600 - 60, that is 760 x 540, with its
        // centre at (390, 290). The edges are therefore 10, 20, 770 and 560.
        var rt = UiKit.Rect(shape, canvas.transform, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));

        UiKit.AssertNear(new Vector4(left, bottom, right, top), UiKit.Corners(rt));
    }

    [Fact]
    public void OffsetsSetTheEdgesAgainstTheAnchors()
    {
        var canvas = UiKit.Canvas(800, 600);
        var rt = UiKit.Stretched("panel", canvas.transform);
        // Offsets are measured from the anchors to the lower left and the upper right corner. On a
        // stretched rectangle they are the margins, with negative values pointing inwards at the
        // upper right.
        rt.offsetMin = new Vector2(10f, 20f);
        rt.offsetMax = new Vector2(-30f, -40f);

        UiKit.AssertNear(new Vector4(10f, 20f, 770f, 560f), UiKit.Corners(rt));
        // The size delta is the upper offset minus the lower one: -30 - 10 = -40 and -40 - 20 =
        // -60.
        UiKit.AssertNear(new Vector2(-40f, -60f), rt.sizeDelta);
        UiKit.AssertNear(new Vector2(10f, 20f), rt.offsetMin);
        UiKit.AssertNear(new Vector2(-30f, -40f), rt.offsetMax);
    }

    [Fact]
    public void ChildrenKeepTheirAnchoredPlaceWhenTheParentOrTheScreenChanges()
    {
        var canvas = UiKit.Canvas(800, 600);
        var panel = UiKit.Centered("panel", canvas.transform, Vector2.Zero, new Vector2(400f, 300f));
        var badge = UiKit.Rect("badge", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(5f, -5f), new Vector2(20f, 20f));
        var fill = UiKit.Stretched("fill", panel);

        // The panel grows about its centre to 100 to 700 by 100 to 500. The badge hangs on the
        // upper left corner, so it follows that corner to (100, 500) and sits 5 inside it; the
        // fill takes the new size.
        panel.sizeDelta = new Vector2(600f, 400f);
        UiKit.AssertNear(new Vector4(105f, 475f, 125f, 495f), UiKit.Corners(badge));
        UiKit.AssertNear(new Vector2(5f, -5f), badge.anchoredPosition);
        UiKit.AssertNear(new Vector4(100f, 100f, 700f, 500f), UiKit.Corners(fill));

        Screen.SetSize(1000, 800);
        // The canvas takes over the new screen size during the step. Its centre moves to (500,
        // 400) and the panel keeps its 600 x 400.
        m_Host.Step();
        UiKit.AssertNear(new Vector4(200f, 200f, 800f, 600f), UiKit.Corners(fill));
    }

    [Fact]
    public void MovingThePlainTransformMovesTheAnchoredPosition()
    {
        var canvas = UiKit.Canvas(800, 600);
        var rt = UiKit.Centered("button", canvas.transform, Vector2.Zero, new Vector2(100f, 50f));

        // Sets the place of the pivot, here the middle of the rectangle. The anchor is at the
        // canvas centre, (400, 300), so the anchored position becomes 100 - 400 and 200 - 300.
        rt.position = new Vector3(100f, 200f, 0f);

        UiKit.AssertNear(new Vector2(-300f, -100f), rt.anchoredPosition);
        UiKit.AssertNear(new Vector4(50f, 175f, 150f, 225f), UiKit.Corners(rt));
    }

    [Fact]
    public void ACloneUnderAnotherParentKeepsItsAnchoring()
    {
        var canvas = UiKit.Canvas(800, 600);
        var small = UiKit.Centered("small", canvas.transform, Vector2.Zero, new Vector2(100f, 100f));
        var large = UiKit.Centered("large", canvas.transform, Vector2.Zero, new Vector2(600f, 400f));
        // The row is stretched along its parent's top edge with a size delta of 0 in x, so its
        // width is whatever the parent's is: 100 here, 600 for the clone.
        var row = UiKit.Rect("row", small, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(0f, 30f));

        // The clone keeps its anchored values, not its place on the screen. The top of "large" is
        // at y = 500, so the clone's top is at 490 and its bottom at 460.
        var clone = (RectTransform)EngineObject.Instantiate(row.sceneObject, large).transform;

        UiKit.AssertNear(new Vector4(100f, 460f, 700f, 490f), UiKit.Corners(clone));
        UiKit.AssertNear(new Vector2(0f, -10f), clone.anchoredPosition);
    }

    [Fact]
    public void ADriverRecordNamesItsRectanglesUntilCleared()
    {
        var canvas = UiKit.Canvas(800, 600);
        var rt = UiKit.Centered("fitted", canvas.transform, Vector2.Zero, new Vector2(100f, 50f));
        // The probes serve only as two distinct owners here; their counters are not read.
        var first = rt.sceneObject.AddComponent<SizeProbe>();
        var second = canvas.sceneObject.AddComponent<SizeProbe>();
        var firstRecord = new DrivenRectTransformTracker();
        var secondRecord = new DrivenRectTransformTracker();

        firstRecord.Add(first, rt, DrivenTransformProperties.SizeDeltaX);
        // Claims by the same driver add up: the X and Y flags together read as SizeDelta.
        firstRecord.Add(first, rt, DrivenTransformProperties.SizeDeltaY);
        Assert.Same(first, rt.drivenByObject);
        Assert.Equal(DrivenTransformProperties.SizeDelta, rt.drivenProperties);
        // A driver belongs to the one rectangle it claimed, so a copy starts without any.
        var clone = (RectTransform)EngineObject.Instantiate(rt.sceneObject, canvas.transform).transform;
        Assert.Null(clone.drivenByObject);

        // the last driver to claim a rectangle holds it; the earlier one's release leaves that claim alone
        secondRecord.Add(second, rt, DrivenTransformProperties.AnchoredPosition);
        // The order matters: the first record is cleared only after the second driver has claimed
        // the rectangle.
        firstRecord.Clear();
        Assert.Same(second, rt.drivenByObject);
        // The new claim replaced the earlier flags instead of joining them, so the size flags are
        // gone.
        Assert.Equal(DrivenTransformProperties.AnchoredPosition, rt.drivenProperties);
        secondRecord.Clear();
        Assert.Null(rt.drivenByObject);
        Assert.Equal(DrivenTransformProperties.None, rt.drivenProperties);
    }

    [Fact]
    public void SizeChangesAreReportedToTheObjectsComponents()
    {
        var canvas = UiKit.Canvas(800, 600);
        var panel = UiKit.Centered("panel", canvas.transform, Vector2.Zero, new Vector2(200f, 100f));
        var child = UiKit.Stretched("child", panel);
        // The probe sits on the stretched child, not on the panel, so the count shows that a
        // parent's resize reaches its descendants.
        var probe = child.sceneObject.AddComponent<SizeProbe>();
        var events = 0;
        child.dimensionsChanged += _ => events++;

        panel.sizeDelta = new Vector2(300f, 100f);
        // Neither this move nor setting the same size again changes the child's dimensions, so the
        // counts must stay at 1.
        panel.anchoredPosition = new Vector2(10f, 0f);
        panel.sizeDelta = new Vector2(300f, 100f);

        Assert.Equal(1, probe.calls);
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData(400f, 300f, 0f, 0f, true)]
    [InlineData(440f, 310f, 40f, 10f, true)]
    [InlineData(450f, 325f, 50f, 25f, true)]
    [InlineData(451f, 300f, 51f, 0f, false)]
    [InlineData(300f, 290f, -100f, -10f, false)]
    public void ScreenPointsConvertToLocalPoints(float sx, float sy, float lx, float ly, bool inside)
    {
        // The canvas is drawn at twice its reference size. The test data is in canvas units, which
        // is why the points are doubled before they are passed in.
        var canvas = UiKit.Canvas(1600, 1200, new Vector2(800f, 600f));
        var rt = UiKit.Centered("target", canvas.transform, Vector2.Zero, new Vector2(100f, 50f));

        // The conversion succeeds for points outside the rectangle too; only the containment check
        // tells them apart.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(sx * 2f, sy * 2f), null, out var local));

        UiKit.AssertNear(new Vector2(lx, ly), local);
        // Local points count from the centre, so the rectangle reaches 50 and 25 from it. A point
        // exactly on the upper right corner is inside, and one unit further right is outside.
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(sx * 2f, sy * 2f)));
    }

    [Fact]
    public void TheSafeAreaIsTheWholeScreenUnlessTheDeviceSaysOtherwise()
    {
        Screen.SetSize(1000, 500);
        Assert.Equal(new Rect(0f, 0f, 1000f, 500f), Screen.safeArea);

        // From here the device reports margins: 40 on the left and right and 20 at the top.
        Screen.safeArea = new Rect(40f, 0f, 920f, 480f);
        var canvas = UiKit.Canvas(1000, 500);
        var safe = UiKit.Stretched("safe", canvas.transform);
        var area = Screen.safeArea;
        // The area becomes fractions of the screen, 0.04 to 0.96 across and 0 to 0.96 up. The
        // stretched rectangle has no offsets, so its edges lie exactly on these anchors.
        safe.anchorMin = new Vector2(area.xMin / Screen.width, area.yMin / Screen.height);
        safe.anchorMax = new Vector2(area.xMax / Screen.width, area.yMax / Screen.height);

        UiKit.AssertNear(new Vector4(40f, 0f, 960f, 480f), UiKit.Corners(safe));
    }

    private sealed class SizeProbe : UIBehaviour
    {
        public int calls;

        /// <summary>
        /// Runs when the engine reports a new size for the rectangle of this object, and does
        /// nothing but count.
        /// </summary>
        protected override void OnRectTransformDimensionsChange() => calls++;
    }
}
