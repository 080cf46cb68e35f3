using System.Numerics;

namespace Fennick.Particles;

/// <summary>The flash of a scope seen by another player: shown a set distance from the scope, towards the viewer.</summary>
public class Glint : ParticlePlayer
{
    public float m_Radius;

    public override Vector3 GetPosition(Vector3 fromPosition)
    {
        var a = anchorPosition;
        var toViewer = fromPosition - a;
        float length = toViewer.Length();
        // a viewer standing on the scope has no direction to be seen from
        if (!(length > 0f) || !float.IsFinite(length))
            return a;
        return a + toViewer * (m_Radius / length);
    }
}
