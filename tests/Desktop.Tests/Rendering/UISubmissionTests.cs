/*
 * Checks a masked, scrolling list built in code: how many UI items the renderer submits for it,
 * and how far one wheel notch moves its content. Both tests build the scene through List, which
 * positions its objects with Place, then step a HeadlessHost before measuring. The first test
 * renders and reads the renderer's count; the second injects mouse input and compares the
 * content's position before and after. Screen size and scene are engine-wide state, so each test
 * ends with a Reset.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Rendering;

/// <summary>
/// xUnit creates one RenderWindow before the first test here and shares it between them, so the
/// drawing calls have a window to work with.
/// </summary>
public class UISubmissionTests : IClassFixture<RenderWindow>
{
    // a 320 x 240 canvas holding a 100-row list (an image and a text per row) of which a 90-pixel viewport shows four rows
    private static ScrollRect List(int rows)
    {
        Screen.SetSize(320, 240);
        var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var view = Place("View", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 90f));
        view.sceneObject.AddComponent<Engine.UI.Image>();
        view.sceneObject.AddComponent<Mask>();
        // The content is as tall as its rows together, 100 rows giving 3000 pixels, and hangs from
        // the viewport's top edge, so a positive Y moves it up and brings later rows into view.
        var content = Place("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, rows * 30f));
        for (var i = 0; i < rows; i++)
        {
            // Row i starts 30 * i pixels below the content's top: row 2 covers 60 to 90, and row 3
            // starts at 90, the viewport's lower edge.
            var row = Place($"Row {i}", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f * i), new Vector2(0f, 30f));
            row.sceneObject.AddComponent<Engine.UI.Image>();
            var label = Place("Label", row, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Text>();
            label.font = font;
            label.text = $"Row {i}";
        }
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }

    private static RectTransform Place(string name, Transform parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    [Fact]
    public void OnlyTheRowsTheMaskShowsAreSubmitted()
    {
        var host = new HeadlessHost();
        var scroll = List(100);
        host.Step();
        using var renderer = new SceneRenderer();
        FrameCapture.Render(renderer, 320, 240);
        // the viewport, then four rows (the fourth cut by the edge) with their labels
        Assert.InRange(renderer.submittedUIItems, 1 + 2 * 3, 1 + 2 * 5);

        // 1500 pixels is 50 rows of 30, so the middle of the list is in view and the same bounds,
        // 7 to 11 items, must hold there.
        scroll.content!.anchoredPosition = new Vector2(0f, 1500f);
        host.Step();
        FrameCapture.Render(renderer, 320, 240);
        Assert.InRange(renderer.submittedUIItems, 1 + 2 * 3, 1 + 2 * 5);
        new HeadlessHost().Reset();
    }

    [Fact]
    public void OneWheelNotchScrollsTheDesktopsUsualDistance()
    {
        var host = new HeadlessHost();
        var scroll = List(100);
        var content = scroll.content!;
        // the window's first frame sets the desktop's input up
        Raylib_cs.Raylib.BeginDrawing();
        SceneView.DrawFrame(320, 240);
        Raylib_cs.Raylib.EndDrawing();
        // The middle of the 320 x 240 canvas lies over the centred viewport, so the wheel acts on
        // this list.
        InputInjection.MouseMove(new Vector2(160f, 120f));
        host.Step();
        var before = content.anchoredPosition.Y;
        // one notch towards the user scrolls the list on by three lines
        InputInjection.Scroll(new Vector2(0f, -1f));
        host.Step();
        Assert.Equal(DesktopInput.WheelNotchDistance, content.anchoredPosition.Y - before, 3);
        SceneView.Release();
        new HeadlessHost().Reset();
    }
}
