/*
 * Relays a System.Numerics Vector3 from its event to the response on OnRaise; the nested class
 * closes ResponseList over that type.
 */
using System.Numerics;
using Engine;

namespace SOEvents.UI;

public class Vector3Listener : BaseListener<Vector3Event>
{
    [Serializable]
    public class Vector3Response : ResponseList<Vector3>
    {
    }

    [SerializeField]
    protected Vector3Response m_Response = new();

    public override string TAG => "Vector3Listener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
