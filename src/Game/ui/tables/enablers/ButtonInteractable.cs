using Engine;
using Engine.Content;
using Engine.UI;

namespace Fennick.Game.Utils;

/// <summary>Makes a button interactive from a boolean channel while enabled.</summary>
public class ButtonInteractable : BoolChannelInteractable, IEditorSetup
{
    [SerializeField] protected Button m_Button;

    protected override void Apply(bool interactive) => m_Button.interactable = interactive;

    /// <summary>Left empty in the editor, the button on the same object.</summary>
    public void OnEditorSetup()
    {
        if (m_Button == null)
            m_Button = GetComponent<Button>()!;
    }
}
