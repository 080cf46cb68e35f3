using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen: its rectangle is the screen size divided by the scale
/// factor (from a <see cref="CanvasScaler"/> on the same object), centred on the screen, so world units are screen pixels.
/// Canvases draw in order of <see cref="sortingOrder"/> (higher on top); a nested canvas draws with its parent unless it
/// overrides the sorting.
/// </summary>
public class Canvas : UIBehaviour
{
    private static readonly ComponentRegistry<Canvas> s_Canvases = new();

    [SerializeField] private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int m_SortingOrder;
    [SerializeField] private bool m_OverrideSorting;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private float m_PlaneDistance = 100f;
    [SerializeField] private float m_ReferencePixelsPerUnit = 100f;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set
        {
            m_RenderMode = value;
            UpdateRootRect();
        }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            if (m_SortingOrder != value)
            {
                m_SortingOrder = value;
                World.HierarchyChanged();
            }
        }
    }

    /// <summary>A nested canvas with its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set
        {
            if (m_OverrideSorting != value)
            {
                m_OverrideSorting = value;
                World.HierarchyChanged();
            }
        }
    }

    public Camera? worldCamera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    public float planeDistance
    {
        get => m_PlaneDistance;
        set => m_PlaneDistance = value;
    }

    public float referencePixelsPerUnit
    {
        get => m_ReferencePixelsPerUnit;
        set => m_ReferencePixelsPerUnit = value;
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas())
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>The screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            if (root != this)
            {
                return root.scaleFactor;
            }
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null && scaler.isActiveAndEnabled ? scaler.ComputeScaleFactor(new Vector2(Screen.width, Screen.height)) : 1f;
        }
    }

    /// <summary>Covers the screen (screen-space root canvases).</summary>
    public bool isScreenSpace => m_RenderMode != RenderMode.WorldSpace;

    /// <summary>The camera for screen conversions of this canvas's elements: none for the screen-space modes, which are laid out in screen pixels.</summary>
    public Camera? eventCamera => m_RenderMode == RenderMode.WorldSpace ? m_Camera ?? Camera.main : null;

    /// <summary>The enabled root canvases, in the order they were enabled.</summary>
    public static Canvas[] rootCanvases => Array.FindAll(s_Canvases.Snapshot(), static c => c.isRootCanvas);

    /// <summary>The enabled root canvases into <paramref name="into"/> (cleared first), without an array per call.</summary>
    internal static void GetRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in s_Canvases.Snapshot())
        {
            if (c.isRootCanvas)
            {
                into.Add(c);
            }
        }
    }

    /// <summary>Sizes and places the rectangle of a screen-space root canvas for the current screen.</summary>
    public void UpdateRootRect()
    {
        if (!isScreenSpace || !isRootCanvas)
        {
            return;
        }
        var rt = rectTransform;
        var s = scaleFactor;
        var screen = new Vector2(Screen.width, Screen.height);
        var size = screen / s;
        var centre = screen / 2f;
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
        }
        if (rt.pivot != new Vector2(0.5f, 0.5f))
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        if (rt.sizeDelta != size)
        {
            rt.sizeDelta = size;
        }
        if (rt.localScale != new Vector3(s, s, 1f))
        {
            rt.localScale = new Vector3(s, s, 1f);
        }
        if (rt.localRotation != Quaternion.Identity)
        {
            rt.localRotation = Quaternion.Identity;
        }
        if (rt.anchoredPosition != centre || rt.localPosition.Z != 0f)
        {
            rt.anchoredPosition3D = new Vector3(centre, 0f);
        }
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.parentInternal; t is not null; t = t.parentInternal)
        {
            foreach (var c in t.sceneObject.components)
            {
                if (c is Canvas canvas && canvas.enabledFlag && !canvas.destroyed)
                {
                    return canvas;
                }
            }
        }
        return null;
    }

    protected override void OnEnable()
    {
        s_Canvases.Add(this);
        UpdateRootRect();
    }

    protected override void OnDisable() => s_Canvases.Remove(this);
}
