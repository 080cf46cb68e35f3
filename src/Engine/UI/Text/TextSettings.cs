namespace Engine.UI;

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
    Truncate = 0,
    Overflow = 1,
}

/// <summary>How a text is set: font, size in canvas units per em, spacing, colour, markup, alignment and wrapping.</summary>
public struct TextSettings
{
    public Font? font;
    public float fontSize;
    public float lineSpacing;
    public bool richText;
    public Color color;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    /// <summary>Lines are never wrapped; a text wider than its rectangle is set smaller until it fits.</summary>
    public bool bestFit;

    public static TextSettings Default(Font? font, float size) => new()
    {
        font = font,
        fontSize = size,
        lineSpacing = 1f,
        richText = true,
        color = Color.White,
        alignment = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Truncate,
    };
}
