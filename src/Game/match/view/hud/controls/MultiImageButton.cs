/*
 * Replaces the button's own state transition with one that fades the graphics found at Awake. The
 * base transition is not called, and graphics added later are not in the list.
 */
using Engine.UI;

namespace Fennick.UI.PlayerControl;

/// <summary>A button that tints every graphic below it with its state colour.</summary>
public class MultiImageButton : Button
{
    [NonSerialized] private Graphic[] m_ChildGraphics = Array.Empty<Graphic>();

    protected override void Awake()
    {
        // Collected before base.Awake, so a transition started in there already finds the
        // graphics; until then the empty array makes the loop do nothing.
        m_ChildGraphics = GetComponentsInChildren<Graphic>(true);
        base.Awake();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        var block = colors;
        var color = state switch
        {
            SelectionState.Normal => block.normalColor,
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Selected => block.selectedColor,
            SelectionState.Disabled => block.disabledColor,
            _ => Engine.Color.White,
        };
        float duration = instant ? 0f : block.fadeDuration;
        foreach (var graphic in m_ChildGraphics)
            graphic?.CrossFadeColor(color, duration, true, true);
    }
}
