using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The draw order is built once for a still hierarchy and shared with hit testing; a still pointer is not cast again.</summary>
public class UIFrameTests
{
    private readonly HeadlessHost m_Host = new();

    // a 400 x 300 canvas: a faded panel with a button, and a masked list of 50 rows of text
    private (CanvasGroup group, Image button, RectTransform content, RectTransform view) Build()
    {
        var canvas = UiKit.Canvas(400, 300);
        var panel = UiKit.Stretched("panel", canvas.transform);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        var button = UiKit.Image("button", panel, new Vector2(-100f, 0f), new Vector2(100f, 40f));
        button.sceneObject.AddComponent<Button>();
        var view = UiKit.Centered("view", canvas.transform, new Vector2(100f, 0f), new Vector2(120f, 200f));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<Mask>();
        var content = UiKit.Rect("content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 50 * 20f));
        var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
        for (var i = 0; i < 50; i++)
        {
            var row = UiKit.Rect($"row {i}", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f * i), new Vector2(0f, 20f));
            row.sceneObject.AddComponent<Image>();
            var label = UiKit.Stretched("label", row).sceneObject.AddComponent<Text>();
            label.font = font;
            label.text = $"Row {i}";
        }
        return (group, button, content, view);
    }

    [Fact]
    public void AStillHierarchyKeepsItsOrderWhileAlphasAndMaskRectanglesFollowTheFrame()
    {
        var (group, button, content, view) = Build();
        m_Host.StepFrames(2);
        _ = UIRenderQueue.current;
        var builds = UIRenderQueue.buildCount;
        m_Host.StepFrames(3);
        _ = UIRenderQueue.current;
        Assert.Equal(builds, UIRenderQueue.buildCount);

        // values that follow the frame are read again without a new order
        group.alpha = 0.25f;
        view.anchoredPosition += new Vector2(0f, 10f);
        var items = UIRenderQueue.current;
        Assert.Equal(builds, UIRenderQueue.buildCount);
        Assert.Equal(0.25f, items.Single(i => i.component == button).alpha);
        var row = items.First(i => i.component.name == "row 0");
        Assert.True(row.isClipped);
        Assert.Equal(UIRenderQueue.WorldRect(view), row.clipRect);

        // a change to the hierarchy builds the order again
        button.sceneObject.SetActive(false);
        Assert.DoesNotContain(UIRenderQueue.current, i => i.component == button);
        Assert.Equal(builds + 1, UIRenderQueue.buildCount);
        content.GetChild(0).SetAsLastSibling();
        Assert.Equal("row 1", UIRenderQueue.current.First(i => i.component.name.StartsWith("row", StringComparison.Ordinal)).component.name);
        Assert.Equal(builds + 2, UIRenderQueue.buildCount);
    }

    [Fact]
    public void AStillPointerIsNotCastAgainUntilItMovesPressesOrTheHierarchyChanges()
    {
        var (_, button, _, _) = Build();
        InputInjection.MouseMove(new Vector2(100f, 150f));
        m_Host.Step();
        var casts = EventSystem.raycastCount;
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        m_Host.StepFrames(5);
        Assert.Equal(casts, EventSystem.raycastCount);

        InputInjection.MouseMove(new Vector2(102f, 150f));
        m_Host.Step();
        Assert.Equal(casts + 1, EventSystem.raycastCount);

        // a press looks again even where the pointer stands still
        InputInjection.MouseDown(0);
        m_Host.Step();
        Assert.Equal(casts + 2, EventSystem.raycastCount);
        InputInjection.MouseUp(0);
        m_Host.Step();
        Assert.Equal(casts + 3, EventSystem.raycastCount);

        button.sceneObject.SetActive(false);
        m_Host.Step();
        Assert.Equal(casts + 4, EventSystem.raycastCount);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void IdleFramesOfAScrollViewAllocateNothing()
    {
        var (_, _, content, view) = Build();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        m_Host.StepFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.StepFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void IdleFramesOfAScreenAllocateNothing()
    {
        Build();
        InputInjection.MouseMove(new Vector2(100f, 150f));
        m_Host.StepFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.StepFrames(20);
        for (var i = 0; i < 20; i++) _ = UIRenderQueue.current;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
