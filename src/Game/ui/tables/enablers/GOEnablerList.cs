using Engine;

namespace Fennick.Game.Utils;

/// <summary>Switches a group of objects, in array order, from one boolean channel.</summary>
public class GOEnablerList : BoolChannelEnabler
{
    [SerializeField] protected SceneObject[] m_Objects = System.Array.Empty<SceneObject>();

    public override void OnRaise()
    {
        var active = targetState;
        foreach (var obj in m_Objects)
            obj.SetActive(active);
    }
}
