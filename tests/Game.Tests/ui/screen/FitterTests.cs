/*
 * Checks the components that size or place rect transforms: fitting to children, to a layout, to a
 * parent, to a grid and to the safe area, and a subtractor that covers a layer with pieces around
 * listed holes. The tests build objects with Rect, set the component fields while the object is
 * inactive, then activate it or raise a channel and compare sizes worked out by hand. Some
 * components act within that call and others on a later frame, so the places where the host is
 * stepped are part of what is checked.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;

namespace Game.Tests.UI.Screen;

public sealed class FitterTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static RectTransform Rect(string name, Transform? parent = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        if (parent is not null)
            rect.SetParent(parent, false);
        // With both anchors on the same point sizeDelta is the actual size and does not depend on
        // the parent, so the tests can compare it directly.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f);
        rect.sizeDelta = size ?? new Vector2(100, 100);
        return rect;
    }

    [Theory]
    [InlineData(ResizeToFit.EResize.Everything, 1, 300f, 150f)]
    [InlineData(ResizeToFit.EResize.Width, 0, 300f, 40f)]
    public void ResizeToFitCountsOnlyActiveChildren(ResizeToFit.EResize type, int framesLater, float width, float height)
    {
        var parent = Rect("Parent", size: new Vector2(10, 40));
        parent.sceneObject.SetActive(false);
        var fit = parent.sceneObject.AddComponent<ResizeToFit>();
        fit.m_Type = type;
        fit.m_ConstIncrease = new Vector2(0, 0);
        var resize = ConfigAsset.Create<SOEvents.SOEvent>();
        var completed = ConfigAsset.Create<SOEvents.SOEvent>();
        int done = 0;
        completed.Register(() => done++);
        fit.m_ResizeEvent = resize;
        fit.m_ResizeCompleted = completed;
        // A spans -150 to -50 and B spans 50 to 150, which makes the width 300; B alone gives the
        // height of 150. The hidden child of 1000 by 1000 would show at once if it were counted.
        var a = Rect("A", parent, new Vector2(100, 50));
        a.anchoredPosition = new Vector2(-100, 0);
        var b = Rect("B", parent, new Vector2(100, 150));
        b.anchoredPosition = new Vector2(100, 0);
        var hidden = Rect("Hidden", parent, new Vector2(1000, 1000));
        hidden.sceneObject.SetActive(false);
        parent.sceneObject.SetActive(true);

        resize.Raise();
        // Everything resizes one frame after the event, so the old size must still stand here;
        // Width resizes within the event.
        if (framesLater > 0)
        {
            Assert.Equal(new Vector2(10, 40), parent.sizeDelta);
            m_Host.StepFrames(framesLater);
        }
        Assert.Equal(new Vector2(width, height), parent.sizeDelta);
        // The completed event comes once per request, in the immediate and in the delayed case.
        Assert.Equal(1, done);
    }

    [Fact]
    public void ResizeByLayoutTakesTheLayoutMinimumPlusTheConstant()
    {
        var parent = Rect("Parent", size: new Vector2(10, 33));
        parent.sceneObject.SetActive(false);
        var layout = parent.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        for (int i = 0; i < 3; i++)
            Rect("C" + i, parent).sceneObject.AddComponent<LayoutElement>().minWidth = 50;
        var fit = parent.sceneObject.AddComponent<ResizeByLayout>();
        fit.m_Type = ResizeByLayout.EResize.Width;
        fit.m_ConstIncrease = new Vector2(4, 0);
        fit.m_ResizeOnEnable = true;
        parent.sceneObject.SetActive(true);
        // Three minimum widths of 50, two gaps of 10 and the constant 4 give 174. The height of 33
        // stays, as only the width is fitted, and no frame is needed because the resize runs on
        // enable.
        Assert.Equal(new Vector2(174, 33), parent.sizeDelta);
    }

    [Theory]
    [InlineData(ResizeToParentWithAspect.EDimension.Width, 400f, 200f)]
    [InlineData(ResizeToParentWithAspect.EDimension.Height, 600f, 300f)]
    public void ResizeToParentKeepsTheAspect(ResizeToParentWithAspect.EDimension dimension, float width, float height)
    {
        var parent = Rect("Parent", size: new Vector2(400, 300));
        // The child starts at 2 to 1. Fitting the width of 400 gives a height of 200; fitting the
        // height of 300 gives a width of 600, which may reach beyond the parent.
        var child = Rect("Child", parent, new Vector2(200, 100));
        child.sceneObject.SetActive(false);
        var fit = child.sceneObject.AddComponent<ResizeToParentWithAspect>();
        fit.m_FitDimension = dimension;
        fit.m_Completed = ConfigAsset.Create<SOEvents.SOEvent>();
        child.sceneObject.SetActive(true);
        m_Host.Step();
        Assert.Equal(new Vector2(width, height), child.sizeDelta);
        Assert.Same(fit, child.drivenByObject);
    }

    [Fact]
    public void GridScalerWidthAndCentredMove()
    {
        var grid = Rect("Grid", size: new Vector2(230, 50));
        grid.sceneObject.SetActive(false);
        var layout = grid.sceneObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 50);
        layout.spacing = new Vector2(10, 0);
        layout.padding = new RectOffset(5, 5, 0, 0);
        var count = ConfigAsset.Create<SOEvents.IntEvent>();
        count.value = 2;
        var scaler = grid.sceneObject.AddComponent<GridLayoutScaler>();
        scaler.m_CollumnCount = count;
        scaler.m_Center = 0.5f;
        grid.sceneObject.SetActive(true);
        // Two cells of 100, one gap of 10 and 5 of padding on both sides give 220.
        Assert.Equal(220f, grid.sizeDelta.X);
        // Setting the width back to 230 makes the next change a round 100: three cells, two gaps
        // and the padding give 330. Half of that growth, by m_Center, is the 50 that the grid
        // moves to the left.
        grid.sizeDelta = new Vector2(230, 50);
        var before = grid.position.X;
        count.value = 3;
        Assert.Equal(330f, grid.sizeDelta.X);
        Assert.Equal(before - 50f, grid.position.X, 3);
    }

    [Fact]
    public void SafeAreaFitterAnchorsToTheSafeAreaAndRaisesFalseThenTrue()
    {
        Engine.Screen.SetSize(1000, 500);
        Engine.Screen.safeArea = new Rect(100, 0, 800, 450);
        var save = ConfigAsset.Create<SafeAreaSave>();
        var initialized = ConfigAsset.Create<SOEvents.BoolEvent>();
        var seen = new List<bool>();
        initialized.Register(() => seen.Add(initialized.value));
        var panel = Rect("Panel");
        panel.sceneObject.SetActive(false);
        var fitter = panel.sceneObject.AddComponent<SafeAreaFitter>();
        fitter.m_SafeAreaSave = save;
        fitter.m_SafeAreaInitialized = initialized;
        panel.sceneObject.SetActive(true);
        Assert.Equal(new[] { false, true }, seen);
        // The anchors are the safe area as a share of the screen: 100 / 1000 = 0.1 on the left,
        // 900 / 1000 = 0.9 on the right and 450 / 500 = 0.9 at the top.
        Assert.Equal(new Vector2(0.1f, 0f), panel.anchorMin);
        Assert.Equal(new Vector2(0.9f, 0.9f), panel.anchorMax);
        Assert.Equal(new Vector2(100, 0), save.GetSafeAreaAnchorMinScreen());
        Assert.Equal(new Vector2(800, 450), save.GetSafeAreaSize());
    }

    /// <summary>
    /// Builds a layer of 200 by 100 under a canvas, with the pool and the subtractor on the same
    /// object. The layer is activated last, so both find their template, container and rect list
    /// already set. The pool's active count is then the number of pieces that cover the layer.
    /// </summary>
    private static (RectSubtractor subtractor, SceneObjectPool pool, RectList list) MakeSubtractor()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var layer = Rect("Layer", canvas.transform, new Vector2(200, 100));
        layer.sceneObject.SetActive(false);
        var template = Rect("Piece");
        template.sceneObject.SetActive(false);
        var pool = layer.sceneObject.AddComponent<SceneObjectPool>();
        pool.m_Container = layer;
        pool.m_ObjectTemplate = template.sceneObject;
        pool.m_BufferSize = 8;
        var list = ConfigAsset.Create<RectList>();
        var subtractor = layer.sceneObject.AddComponent<RectSubtractor>();
        subtractor.m_SubtractedRects = list;
        layer.sceneObject.SetActive(true);
        return (subtractor, pool, list);
    }

    [Fact]
    public void SubtractorCoversWithOnePieceAndCutsHoles()
    {
        var (subtractor, pool, list) = MakeSubtractor();
        // The pieces are counted only after a frame has been stepped, here and after each change
        // of the list.
        m_Host.Step();
        Assert.Equal(1, pool.activeCount);
        var world = Fennick.Utils.Rectangle.GetWorldRect((RectTransform)subtractor.transform);

        list.Add(new Rect(world.x + 5000, world.y, 10, 10)); // no overlap
        m_Host.Step();
        Assert.Equal(1, pool.activeCount);

        list.Clear();
        list.Add(new Rect(world.x - 1, world.y - 1, world.width + 2, world.height + 2)); // covers it
        m_Host.Step();
        Assert.Equal(0, pool.activeCount);

        list.Clear();
        // The hole touches no edge of the layer, so something is left over on all four sides, one
        // piece for each.
        list.Add(new Rect(world.x + 50, world.y + 25, 20, 20)); // a hole in the middle: four pieces
        m_Host.Step();
        Assert.Equal(4, pool.activeCount);
    }

    [Fact]
    public void SeveralRectReadsInOneFrameCauseOneCut()
    {
        var (subtractor, _, list) = MakeSubtractor();
        m_Host.Step();
        int before = subtractor.recomputeCount;
        var read = ConfigAsset.Create<SOEvents.BoolEvent>();
        for (int i = 0; i < 3; i++)
        {
            var r = Rect("Read" + i, size: new Vector2(10, 10));
            r.sceneObject.SetActive(false);
            var reader = r.sceneObject.AddComponent<RectRead>();
            reader.m_RectContainer = list;
            reader.m_Read = read;
            // With a skip of 0 the readers add their rects as soon as the channel turns true,
            // which is why the list holds three before any frame has passed.
            reader.m_UpdateSkip = 0;
            r.sceneObject.SetActive(true);
        }
        read.value = true;
        Assert.Equal(3, list.count);
        m_Host.Step();
        // The second frame would show a cut that was put off; the three additions together must
        // raise the count by one only.
        m_Host.Step();
        Assert.Equal(before + 1, subtractor.recomputeCount);
        read.value = false;
        Assert.Equal(0, list.count);
    }

    [Fact]
    public void RectReadWithTheDefaultSkipReadsInTheSecondFrame()
    {
        var list = ConfigAsset.Create<RectList>();
        var read = ConfigAsset.Create<SOEvents.BoolEvent>();
        read.value = true;
        var r = Rect("Read");
        r.sceneObject.SetActive(false);
        var reader = r.sceneObject.AddComponent<RectRead>();
        reader.m_RectContainer = list;
        reader.m_Read = read;
        // The channel is already true when the reader is enabled, so the wait counted below starts
        // from enabling and not from a change of the channel.
        r.sceneObject.SetActive(true);
        Assert.Equal(0, list.count);
        m_Host.Step();
        Assert.Equal(0, list.count);
        m_Host.Step();
        Assert.Equal(1, list.count);
        r.sceneObject.SetActive(false);
        Assert.Equal(0, list.count);
        r.sceneObject.SetActive(true);
        // After the first read, enabling again adds the rect at once, without the two frames of
        // waiting.
        Assert.Equal(1, list.count);
    }
}
