using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for the tests.</summary>
internal static class UiKit
{
    public static Canvas Canvas(int width, int height, Vector2? reference = null, float match = 0f)
    {
        Screen.SetSize(width, height);
        var obj = new SceneObject("Canvas", typeof(RectTransform));
        if (reference is { } r)
        {
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        var canvas = obj.AddComponent<Canvas>();
        canvas.UpdateRootRect();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle centred on its parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Centered(name, parent, position, size);
        return rt.sceneObject.AddComponent<Image>();
    }

    /// <summary>The world-space corners as (min x, min y, max x, max y).</summary>
    public static Vector4 Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public static void AssertNear(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector4 expected, Vector4 actual, float tolerance = 0.01f) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A press and release at one point, a frame each.</summary>
    public static void Tap(HeadlessHost host, Vector2 at, int finger = 0)
    {
        InputInjection.TouchDown(finger, at);
        host.Step();
        InputInjection.TouchUp(finger);
        host.Step();
    }
}
