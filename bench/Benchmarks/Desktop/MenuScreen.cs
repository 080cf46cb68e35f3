/*
 * Builds the whole benchmark scene from code and hands back the list's ScrollRect, which the
 * caller uses to find the viewport to point at and drag. Build lays down the 3D part first, then
 * the canvas, and adds each widget as a child of the canvas root. Every rectangle goes through
 * Place; Stretch is Place with the parent's full area, and Label is a Stretch with text on it.
 * Nothing is kept in static fields, so a call only adds objects to the scene. The benchmark
 * creates its host and sets the screen size before it calls Build.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Benchmarks.Desktop;

/// <summary>
/// A menu-like screen: a canvas scaled from 1920 × 1080 with a top bar, five buttons, a toggle, a slider, an open
/// dropdown, an input field, a scroll view of <c>rows</c> rows (an image and a text each) under a mask, a radial fill, and
/// a lit 3D scene behind.
/// </summary>
internal static class MenuScreen
{
    /// <summary>
    /// Only the list depends on rows, so timings for two row counts differ by the list alone. With
    /// 0 rows the content has zero height and no children.
    /// </summary>
    public static ScrollRect Build(int rows)
    {
        var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;

        var cameraObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 1f, -8f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.16f, 1f);
        new SceneObject("Sun").AddComponent<Light>().transform.localEulerAngles = new Vector3(45f, -30f, 0f);
        // The props run from x = -5 (i = 0) to x = 5 (i = 5), centred on the camera's x of 0. Each
        // gets its own material because each has its own red, from 0.3 to 0.8.
        for (var i = 0; i < 6; i++)
        {
            var cube = Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere, $"Prop {i}");
            cube.transform.position = new Vector3(-5f + 2f * i, 0f, 2f);
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { color = new Color(0.3f + 0.1f * i, 0.5f, 0.6f, 1f) };
        }

        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        var root = canvasObject.AddComponent<Canvas>().transform;

        // Anchors span the parent's width, so a size of 0 in x means full width; the top pivot
        // makes the 96 units hang down from the top edge.
        var bar = Place("Top Bar", root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 96f));
        bar.sceneObject.AddComponent<Image>().color = new Color(0.15f, 0.18f, 0.25f, 1f);
        Label(bar, font, "Fennick — меню", 40);

        for (var i = 0; i < 5; i++)
        {
            // Tops step down by 110 for a height of 90, which leaves gaps of 20. The last button
            // starts at -600 and ends at -690, just above the toggle at -720.
            var rt = Place($"Button {i}", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -160f - 110f * i), new Vector2(420f, 90f));
            var image = rt.sceneObject.AddComponent<Image>();
            var button = rt.sceneObject.AddComponent<Button>();
            button.targetGraphic = image;
            Label(rt, font, $"Button {i + 1}", 36);
        }

        var toggleRect = Place("Toggle", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -720f), new Vector2(60f, 60f));
        var toggleBack = toggleRect.sceneObject.AddComponent<Image>();
        var check = Stretch("Checkmark", toggleRect).sceneObject.AddComponent<Image>();
        check.color = new Color(0.3f, 0.9f, 0.4f, 1f);
        var toggle = toggleRect.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = toggleBack;
        toggle.graphic = check;
        toggle.isOn = true;

        // Its middle is at -735 - 15 = -750, level with the toggle's middle at -720 - 30.
        var sliderRect = Place("Slider", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(160f, -735f), new Vector2(320f, 30f));
        sliderRect.sceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f, 1f);
        var fill = Stretch("Fill", sliderRect);
        fill.sceneObject.AddComponent<Image>().color = new Color(0.9f, 0.6f, 0.2f, 1f);
        // Both anchors sit at x = 0 but span the full height, so the size gives a handle 30 wide
        // and as tall as the slider.
        var handle = Place("Handle", sliderRect, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(30f, 0f));
        handle.sceneObject.AddComponent<Image>();
        var slider = sliderRect.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Set last, once the slider has the fill and handle that show the value.
        slider.value = 0.4f;

        var inputRect = Place("Input", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -800f), new Vector2(420f, 70f));
        inputRect.sceneObject.AddComponent<Image>();
        var inputText = Label(inputRect, font, "", 32);
        inputText.color = Color.Black;
        var input = inputRect.sceneObject.AddComponent<InputField>();
        // The text component is linked before the text is set, so the field already has its label
        // when "player name" arrives.
        input.textComponent = inputText;
        input.text = "player name";

        OpenDropdown(root, font);

        var dial = Place("Dial", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60f, -140f), new Vector2(160f, 160f)).sceneObject.AddComponent<Image>();
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillOrigin = (int)Image.Origin360.Top;
        // 0.625 of a full turn is 225 degrees, so the dial is drawn partly filled.
        dial.fillAmount = 0.625f;

        return List(root, font, rows);
    }

    private static ScrollRect List(Transform root, Font font, int rows)
    {
        const float rowHeight = 60f;
        // The height is the canvas height less 160, shifted down by 48. On a canvas 1080 high that
        // is 920, leaving 32 below the top bar and 32 above the bottom edge.
        var view = Place("Scroll View", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(100f, -48f), new Vector2(700f, -160f));
        view.sceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f, 1f);
        view.sceneObject.AddComponent<Mask>();
        // The top pivot makes the content grow downwards: 200 rows give 12,000 units and 1,000
        // give 60,000, of which a view 920 high shows about 15. Keep this height in step with the
        // row offsets below, or the scroll range no longer matches the rows.
        var content = Place("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, rows * rowHeight));
        for (var i = 0; i < rows; i++)
        {
            // Row i starts 60 * i below the content's top, so row 3 is at -180. The size insets it
            // by 4 on each side and leaves a gap of 4 under it.
            var row = Place($"Row {i}", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -rowHeight * i), new Vector2(-8f, rowHeight - 4f));
            row.sceneObject.AddComponent<Image>().color = i % 2 == 0 ? new Color(0.3f, 0.35f, 0.5f, 1f) : new Color(0.25f, 0.3f, 0.42f, 1f);
            Label(row, font, $"Row {i + 1} · ряд {i + 1}", 28);
        }
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        // Without inertia the list moves with the drag itself and does not coast on afterwards,
        // which keeps scrolling frames alike.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return scroll;
    }

    private static void OpenDropdown(Transform root, Font font)
    {
        var rt = Place("Dropdown", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(520f, -160f), new Vector2(360f, 70f));
        var image = rt.sceneObject.AddComponent<Image>();
        var caption = Label(rt, font, "", 30);
        caption.color = Color.Black;
        // Anchored to the dropdown's bottom edge with its pivot at the top, so the list hangs
        // below the button at the same width.
        var template = Place("Template", rt, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 300f));
        template.sceneObject.AddComponent<Image>();
        var content = Stretch("Content", template);
        // Four options at 60 each need 240 units, which fits in the template's 300.
        var item = Place("Item", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 60f));
        var itemBack = item.sceneObject.AddComponent<Image>();
        var itemLabel = Label(item, font, "", 28);
        itemLabel.color = Color.Black;
        var itemToggle = item.sceneObject.AddComponent<Toggle>();
        itemToggle.targetGraphic = itemBack;
        // The template is only a pattern for the list, so it is switched off before the dropdown
        // gets it.
        template.sceneObject.SetActive(false);
        var dropdown = rt.sceneObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        dropdown.template = template;
        dropdown.captionText = caption;
        dropdown.itemText = itemLabel;
        dropdown.AddOptions(new List<string> { "English", "Русский", "Deutsch", "Français" });
        // Comes last because the list is made from the template, the item label and the options
        // set above.
        dropdown.Show();
    }

    /// <summary>
    /// The text fills its parent and is centred. Callers that need black text set the colour on the
    /// returned component.
    /// </summary>
    private static Text Label(Transform parent, Font font, string text, int size)
    {
        var label = Stretch("Label", parent).sceneObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = text;
        return label;
    }

    private static RectTransform Stretch(string name, Transform parent) =>
        Place(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// size is added to the span between the anchors: with equal anchors it is the size itself,
    /// with anchors 0 to 1 it is the difference from the parent. A size of -8 across a parent 700
    /// wide gives 692.
    /// </summary>
    private static RectTransform Place(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // The object is created with a RectTransform, which is what lets this cast succeed.
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
