using Engine;
using Fennick.Configs;

namespace Fennick;

/// <summary>A curve lookup for widgets that shape their progress.</summary>
public class Curve : SceneComponent
{
    public CurveVariable m_Curve;

    public float Evaluate(float position) => m_Curve.m_Value.Evaluate(position);
}
