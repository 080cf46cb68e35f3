using System.Numerics;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The fixture scene of the golden-image test, 320 × 240: a lit cube in a 3D view, and over it a canvas with text in
/// English and Russian, a nine-sliced frame, a radial fill at 0.625 and a scroll view whose viewport cuts a row in half.
/// </summary>
internal static class GoldenScene
{
    public const int Width = 320;
    public const int Height = 240;
    public static readonly Color CubeColour = new(0.85f, 0.2f, 0.15f, 1f);

    /// <summary>Faults a renderer could have, drawn on purpose so the tests can show the comparison catches them.</summary>
    public enum Fault
    {
        None,
        /// <summary>One letter of the Russian line is not drawn.</summary>
        MissingCyrillicLetter,
        /// <summary>The scroll view's mask lets its rows through 3 pixels below its bottom edge.</summary>
        MaskLeaks3Pixels,
        /// <summary>The dial is filled to 0.60 instead of 0.625.</summary>
        RadialFillShort,
    }

    /// <summary>The regions (image pixels, top row 0) where a changed pixel means a changed element: the two text lines, the band round the scroll view's lower edge, the dial.</summary>
    public static readonly (string name, int x, int y, int width, int height)[] Regions =
    {
        ("English text", 8, 6, 200, 24),
        ("Russian text", 8, 30, 200, 24),
        ("scroll view lower edge", 8, 116 + 75 - 6, 90, 12),
        ("dial", 150, 60, 44, 44),
    };

    public static void Build(Color cubeColour, Fault fault = Fault.None)
    {
        Screen.SetSize(Width, Height);
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.22f, 1f);

        var cameraObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.18f, 1f);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.localEulerAngles = new Vector3(40f, -35f, 0f);
        sun.intensity = 0.9f;

        var cube = Primitives.Create(PrimitiveType.Cube, "Cube");
        cube.transform.position = new Vector3(1.15f, 0.25f, 0f);
        cube.transform.localEulerAngles = new Vector3(25f, 35f, 0f);
        cube.transform.localScale = new Vector3(1.3f);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { color = cubeColour };

        var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(Width, Height);
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.transform;

        Label(root, font, "Hello, world", new Vector2(8f, -6f), Color.White);
        Label(root, font, fault == Fault.MissingCyrillicLetter ? "Прив т, мир" : "Привет, мир", new Vector2(8f, -30f), new Color(1f, 0.85f, 0.3f, 1f));

        var frame = TopLeft("Frame", root, new Vector2(8f, -60f), new Vector2(130f, 44f)).AddComponent<Image>();
        frame.sprite = Sprite.Create(FrameTexture(), 100f, new Vector4(5f, 5f, 5f, 5f));
        frame.type = Image.Type.Sliced;
        frame.color = new Color(0.55f, 0.75f, 1f, 1f);

        var dial = TopLeft("Dial", root, new Vector2(150f, -60f), new Vector2(44f, 44f)).AddComponent<Image>();
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillOrigin = (int)Image.Origin360.Top;
        dial.fillAmount = fault == Fault.RadialFillShort ? 0.60f : 0.625f;
        dial.color = new Color(0.3f, 0.9f, 0.4f, 1f);

        ScrollView(root, font, fault == Fault.MaskLeaks3Pixels);
    }

    private static void Label(Transform parent, Font font, string text, Vector2 at, Color colour)
    {
        var label = TopLeft(text, parent, at, new Vector2(200f, 24f)).AddComponent<Text>();
        label.font = font;
        label.fontSize = 17;
        label.text = text;
        label.color = colour;
    }

    // a 90 × 75 viewport over rows 30 high: the third row shows only its upper half
    private static void ScrollView(Transform parent, Font font, bool leak)
    {
        var view = TopLeft("Scroll View", parent, new Vector2(8f, -116f), new Vector2(90f, 75f));
        view.AddComponent<Image>().color = new Color(0.25f, 0.25f, 0.3f, 1f);
        var viewRect = (RectTransform)view.transform;
        if (leak)
        {
            // the clipping rectangle reaches 3 pixels past the viewport it should match
            var clip = TopLeft("Leaky Mask", view.transform, Vector2.Zero, new Vector2(90f, 78f));
            clip.AddComponent<Mask>().showMaskGraphic = false;
            clip.AddComponent<Image>();
            viewRect = (RectTransform)clip.transform;
        }
        else
        {
            view.AddComponent<Mask>();
        }
        var content = new SceneObject("Content", typeof(RectTransform));
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(viewRect, false);
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = new Vector2(1f, 1f);
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.sizeDelta = new Vector2(0f, 150f);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        for (var i = 0; i < 5; i++)
        {
            var row = new SceneObject($"Row {i}", typeof(RectTransform));
            row.transform.SetParent(contentRect, false);
            row.AddComponent<LayoutElement>().preferredHeight = 30f;
            row.AddComponent<Image>().color = i % 2 == 0 ? new Color(0.9f, 0.55f, 0.2f, 1f) : new Color(0.35f, 0.4f, 0.85f, 1f);
            var label = new SceneObject("Label", typeof(RectTransform));
            var labelRect = (RectTransform)label.transform;
            labelRect.SetParent(row.transform, false);
            labelRect.anchorMin = Vector2.Zero;
            labelRect.anchorMax = Vector2.One;
            labelRect.sizeDelta = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.font = font;
            text.fontSize = 14;
            text.alignment = TextAnchor.MiddleCenter;
            text.text = $"Row {i + 1}";
        }
        var scroll = viewRect.sceneObject.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
    }

    internal static SceneObject TopLeft(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return obj;
    }

    // 16 × 16: a dark 5-pixel frame round a light centre
    private static Texture2D FrameTexture()
    {
        var texture = new Texture2D(16, 16) { smooth = false, name = "Frame" };
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var edge = x < 2 || y < 2 || x > 13 || y > 13;
                var inner = x < 5 || y < 5 || x > 10 || y > 10;
                texture.SetPixel(x, y, edge ? new Color32(30, 40, 60, 255) : inner ? new Color32(120, 150, 200, 255) : new Color32(235, 240, 250, 255));
            }
        }
        texture.Apply();
        return texture;
    }
}
