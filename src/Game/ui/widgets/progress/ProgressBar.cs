/*
 * Draws a slider's progress on one image and keeps that image's colour. Each progress change
 * passes through OnProgressChanged, which lets the base slider react first and then sets either
 * the image's fill amount or its scale and pivot. Colour takes a separate path: originalColor
 * stores, paints and notifies, while color only paints, so an effect can tint the fill without
 * losing the base colour.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>A slider drawn as a filled image: the progress fills or scales the image from one side.</summary>
public class ProgressBar : BaseSlider
{
    public enum EOrigin
    {
        Left = 0,
        Right = 1,
        Bottom = 2,
        Top = 3,
    }

    public enum EImageType
    {
        Scaled = 0,
        Sliced = 1,
        Filled = 2,
    }

    public delegate void ColorChange(Color color);

    [SerializeField] protected EOrigin m_Direction;
    [SerializeField] protected EImageType m_ImageType;
    [SerializeField] protected Image m_Fill;
    [SerializeField] protected Color m_OriginalColor;

    /// <summary>
    /// Null while nobody listens, hence the conditional call in the originalColor setter.
    /// </summary>
    protected ColorChange? m_ColorChange;

    /// <summary>The base colour: setting it colours the fill and tells the colour listeners.</summary>
    public Color originalColor
    {
        get => m_OriginalColor;
        set
        {
            m_OriginalColor = value;
            m_Fill.color = value;
            m_ColorChange?.Invoke(value);
        }
    }

    /// <summary>Colours the fill only; nothing is stored or told.</summary>
    public Color color
    {
        set => m_Fill.color = value;
    }

    public void RegisterColorChanged(ColorChange callback) => m_ColorChange += callback;

    public void UnregisterColorChanged(ColorChange callback) => m_ColorChange -= callback;

    public override void OnProgressChanged(float newProgress)
    {
        base.OnProgressChanged(newProgress);
        // Sliced and Filled both end here, and m_Direction plays no part for them; only Scaled
        // goes on to the switch.
        if (m_ImageType != EImageType.Scaled)
        {
            m_Fill.fillAmount = newProgress;
            return;
        }
        var fill = m_Fill.rectTransform;
        // Scaling works about the pivot, so the pivot is put on the origin side: with Left at 0.25
        // the left edge holds still and a quarter of the width remains. The other axis keeps scale
        // 1.
        switch (m_Direction)
        {
            case EOrigin.Left:
                fill.localScale = new Vector3(newProgress, 1f, 0f);
                fill.pivot = new Vector2(0f, 0.5f);
                break;
            case EOrigin.Right:
                fill.localScale = new Vector3(newProgress, 1f, 0f);
                fill.pivot = new Vector2(1f, 0.5f);
                break;
            case EOrigin.Bottom:
                fill.localScale = new Vector3(1f, newProgress, 0f);
                fill.pivot = new Vector2(0.5f, 0f);
                break;
            case EOrigin.Top:
                fill.localScale = new Vector3(1f, newProgress, 0f);
                fill.pivot = new Vector2(0.5f, 1f);
                break;
        }
    }
}
