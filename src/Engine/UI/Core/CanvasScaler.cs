using System.Numerics;

namespace Engine.UI;

/// <summary>Sets its canvas's scale factor: a constant one, or one that fits a reference resolution to the screen.</summary>
public class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Interpolates (in log space) between matching the width (0) and the height (1).</summary>
        MatchWidthOrHeight = 0,

        /// <summary>The whole reference area stays visible.</summary>
        Expand = 1,

        /// <summary>The reference area covers the whole screen.</summary>
        Shrink = 2,
    }

    [SerializeField] private ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private float m_ScaleFactor = 1f;
    [SerializeField] private Vector2 m_ReferenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float m_MatchWidthOrHeight;
    [SerializeField] private float m_ReferencePixelsPerUnit = 100f;

    public ScaleMode uiScaleMode
    {
        get => m_UiScaleMode;
        set => m_UiScaleMode = value;
    }

    public float scaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = MathF.Max(0.01f, value);
    }

    public Vector2 referenceResolution
    {
        get => m_ReferenceResolution;
        set => m_ReferenceResolution = Vector2.Max(value, new Vector2(0.00001f));
    }

    public ScreenMatchMode screenMatchMode
    {
        get => m_ScreenMatchMode;
        set => m_ScreenMatchMode = value;
    }

    public float matchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set => m_MatchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    public float referencePixelsPerUnit
    {
        get => m_ReferencePixelsPerUnit;
        set => m_ReferencePixelsPerUnit = value;
    }

    /// <summary>The scale for a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (m_UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return MathF.Max(0.01f, m_ScaleFactor);
        }
        var rx = screenSize.X / MathF.Max(m_ReferenceResolution.X, 0.00001f);
        var ry = screenSize.Y / MathF.Max(m_ReferenceResolution.Y, 0.00001f);
        var scale = m_ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(m_MatchWidthOrHeight, 0f, 1f))),
        };
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }
}
