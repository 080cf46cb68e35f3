/*
 * Replaces the button's state transition with a colour fade over groups of images.
 * DoStateTransition hands the state to ColorTransition, which uses its number as an index into
 * m_ColorCollections, so the array must follow the order of SelectionState.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.UI.PlayerControl;

/// <summary>A button that recolours several separate images per state, each set with its own colour.</summary>
public class SeparateGraphicButton : Button
{
    [Serializable]
    public class ImageCollection
    {
        public Graphic[] m_Images = Array.Empty<Graphic>();
        public ColorVariable m_Color;
    }

    [Serializable]
    public class ColorCollection
    {
        /// <summary>Shows the normal state's colours instead.</summary>
        public bool m_IgnoreState;
        public bool m_InstantTransition;
        public ImageCollection[] m_ImageCollection = Array.Empty<ImageCollection>();
    }

    [SerializeField] private float m_FadeDuration = 0.1f;
    [SerializeField] private ColorCollection[] m_ColorCollections = Array.Empty<ColorCollection>();

    protected override void DoStateTransition(SelectionState state, bool instant) => ColorTransition(state);

    public void ColorTransition(SelectionState state)
    {
        // A state past the end of the array has no entry and leaves the current colours untouched.
        var entry = (int)state < m_ColorCollections.Length ? m_ColorCollections[(int)state] : null;
        // The fallback is a single step to entry 0, whose own m_IgnoreState is not looked at
        // again.
        if (entry is { m_IgnoreState: true })
            entry = m_ColorCollections.Length > 0 ? m_ColorCollections[0] : null;
        if (entry?.m_ImageCollection is not { Length: > 0 } collections)
            return;
        // A duration of 0 applies the colour without a fade, decided by the entry finally chosen,
        // not by the ignored one.
        float duration = entry.m_InstantTransition ? 0f : m_FadeDuration;
        foreach (var collection in collections)
        {
            if (collection?.m_Color == null)
                continue;
            foreach (var image in collection.m_Images)
                image?.CrossFadeColor(collection.m_Color.m_Value, duration, true, true);
        }
    }
}
