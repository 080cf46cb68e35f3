/*
 * Relays a System.Numerics Vector2 from its event to the response on OnRaise; the nested class
 * closes ResponseList over that type.
 */
using System.Numerics;
using Engine;

namespace SOEvents.UI;

public class Vector2Listener : BaseListener<Vector2Event>
{
    [Serializable]
    public class Vector2Response : ResponseList<Vector2>
    {
    }

    [SerializeField]
    protected Vector2Response m_Response = new();

    public override string TAG => "Vector2Listener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
