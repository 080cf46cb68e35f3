using Engine;
using Engine.Content;
using Fennick.UI.Elements;

namespace Fennick.Game.Utils;

/// <summary>Locks a selector's clicks from a boolean channel while enabled: locked exactly when the value equals activate-on-false.</summary>
public class SelectorInteractable : BoolChannelInteractable, IEditorSetup
{
    [SerializeField] protected Selector m_Selector;

    protected override void Apply(bool interactive) => m_Selector.interactable = interactive;

    /// <summary>Left empty in the editor, the selector on the same object.</summary>
    public void OnEditorSetup()
    {
        if (m_Selector == null)
            m_Selector = GetComponent<Selector>()!;
    }
}
