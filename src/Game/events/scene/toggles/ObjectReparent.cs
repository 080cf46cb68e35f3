using Engine;

namespace Fennick;

/// <summary>Moves objects under another parent at creation, keeping their local placement.</summary>
public class ObjectReparent : SceneComponent
{
    public Transform m_Parent;
    public Transform[] m_Objects = System.Array.Empty<Transform>();

    protected override void Awake()
    {
        foreach (var t in m_Objects)
            t?.SetParent(m_Parent, false);
    }
}
