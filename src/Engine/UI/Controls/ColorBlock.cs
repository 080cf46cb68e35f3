/*
 * Holds five state colours, a multiplier and a fade time as one mutable value. The properties pass
 * straight through to the public fields without range checks, and both equality operators go
 * through the typed Equals. Being a struct, it is copied on assignment, so a change made to a copy
 * has to be assigned back to its owner.
 */
namespace Engine.UI;

/// <summary>The tints of a control's states and how fast it fades between them.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color m_NormalColor;
    public Color m_HighlightedColor;
    public Color m_PressedColor;
    public Color m_SelectedColor;
    public Color m_DisabledColor;
    public float m_ColorMultiplier;
    public float m_FadeDuration;

    /// <summary>
    /// Builds a new value on each read, so callers may change the result freely. Start from it
    /// rather than from default(ColorBlock), whose multiplier and fade time are both 0.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        m_NormalColor = Color.White,
        m_HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        m_PressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        m_SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        m_DisabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        m_ColorMultiplier = 1f,
        m_FadeDuration = 0.1f,
    };

    public Color normalColor { readonly get => m_NormalColor; set => m_NormalColor = value; }

    public Color highlightedColor { readonly get => m_HighlightedColor; set => m_HighlightedColor = value; }

    public Color pressedColor { readonly get => m_PressedColor; set => m_PressedColor = value; }

    public Color selectedColor { readonly get => m_SelectedColor; set => m_SelectedColor = value; }

    public Color disabledColor { readonly get => m_DisabledColor; set => m_DisabledColor = value; }

    public float colorMultiplier { readonly get => m_ColorMultiplier; set => m_ColorMultiplier = value; }

    /// <summary>Seconds of real time (the fade ignores the time scale).</summary>
    public float fadeDuration { readonly get => m_FadeDuration; set => m_FadeDuration = value; }

    /// <summary>
    /// The two floats compare exactly, with no tolerance.
    /// </summary>
    public readonly bool Equals(ColorBlock other) =>
        m_NormalColor == other.m_NormalColor && m_HighlightedColor == other.m_HighlightedColor && m_PressedColor == other.m_PressedColor
        && m_SelectedColor == other.m_SelectedColor && m_DisabledColor == other.m_DisabledColor
        && m_ColorMultiplier == other.m_ColorMultiplier && m_FadeDuration == other.m_FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);

    /// <summary>
    /// Takes the same seven fields as Equals; a field added there must not be hashed unless it is
    /// compared too, or equal blocks could get different hashes.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m_NormalColor, m_HighlightedColor, m_PressedColor, m_SelectedColor, m_DisabledColor, m_ColorMultiplier, m_FadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
