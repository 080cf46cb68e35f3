using Engine;
using Engine.Content;

namespace Fennick.Game.Utils;

/// <summary>Switches an object on and off from a boolean channel; it may switch its own object back on.</summary>
public class GOEnabler : BoolChannelEnabler, IEditorSetup
{
    [SerializeField] protected SceneObject m_Object;

    public override void OnRaise()
    {
        // Without a channel there is no state to follow.
        if (m_Event != null)
            m_Object.SetActive(targetState);
    }

    /// <summary>Left empty in the editor, an enabler switches its own object.</summary>
    public void OnEditorSetup()
    {
        if (m_Object == null)
            m_Object = sceneObject;
    }
}
