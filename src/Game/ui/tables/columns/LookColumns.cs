/*
 * Turns one bound value per column into one visual property, such as alignment, sprite, colour or
 * opacity. The image, layout and canvas columns look up their component in OnCreate or Awake and
 * ignore a value when it is missing. The base classes deliver the value to OnValueChanged.
 */
using Engine;
using Engine.UI;

namespace Fennick.Table;

/// <summary>Aligns the text by a flag; the text itself is left alone.</summary>
public class TextAlignmentColumn : TextColumn<bool>
{
    public TextAnchor m_AligmentOnTrue;
    public TextAnchor m_AligmentOnFalse;

    protected override void OnValueChanged(bool value)
    {
        if (m_Display is not null)
            m_Display.alignment = value ? m_AligmentOnTrue : m_AligmentOnFalse;
    }
}

public class ImageColumn : Collumn<Sprite>
{
    public Image? m_Portrait;

    /// <summary>
    /// Keeps an image that is already assigned and looks one up only when there is none.
    /// </summary>
    protected override void OnCreate() => m_Portrait ??= GetComponent<Image>();

    protected override void OnValueChanged(Sprite value)
    {
        if (m_Portrait is not null)
            m_Portrait.sprite = value;
    }
}

public class BoolBackgroundColumn : Collumn<bool>
{
    public Color m_ColorOnTrue = Color.White;
    public Color m_ColorOnFalse = Color.White;
    public Image? m_Image;

    protected override void OnCreate() => m_Image ??= GetComponent<Image>();

    protected override void OnValueChanged(bool value)
    {
        if (m_Image is not null)
            m_Image.color = value ? m_ColorOnTrue : m_ColorOnFalse;
    }
}

public class LayoutAlignmentColumn : Collumn<bool>
{
    public TextAnchor m_AnchorOnTrue;
    public TextAnchor m_AnchorOnFalse;

    [NonSerialized]
    private LayoutGroup? m_Layout;

    protected override void OnCreate() => m_Layout = GetComponent<LayoutGroup>();

    protected override void OnValueChanged(bool value)
    {
        if (m_Layout is not null)
            m_Layout.childAlignment = value ? m_AnchorOnTrue : m_AnchorOnFalse;
    }
}

/// <summary>Its own object is active exactly when the flag differs from <see cref="m_Invert"/>; it keeps listening while inactive.</summary>
public class GOEnableColumn : ColumnAwake<bool>
{
    public bool m_Invert;

    /// <summary>
    /// With m_Invert off, true activates the object; with it on, true deactivates it and false
    /// activates it.
    /// </summary>
    protected override void OnValueChanged(bool value) => sceneObject.SetActive(value != m_Invert);
}

public class AlphaToggleColumn : ColumnAwake<bool>
{
    public float m_OnTrue = 1f;
    /// <summary>
    /// Left at its default of 0, a false flag makes the group fully transparent, while this column
    /// leaves the object active.
    /// </summary>
    public float m_OnFalse;

    [NonSerialized]
    private CanvasGroup? m_Canvas;

    protected override void Awake()
    {
        // Fetched before base.Awake, so the group is there if that call already delivers a value.
        m_Canvas = GetComponent<CanvasGroup>();
        base.Awake();
    }

    protected override void OnValueChanged(bool value)
    {
        if (m_Canvas is not null)
            m_Canvas.alpha = value ? m_OnTrue : m_OnFalse;
    }
}
