using System.Numerics;
using Engine;
using Fennick.Configs;

namespace Fennick.Animation;

/// <summary>A three-axis value tween for 3D objects: each axis eases from start to end by its own curve.</summary>
public class Base3DAnimationData : ConfigAsset
{
    [Serializable]
    public class CurveSet
    {
        [SerializeField] public CurveVariable m_X;
        [SerializeField] public CurveVariable m_Y;
        [SerializeField] public CurveVariable m_Z;
    }

    [SerializeField] public Vector3 m_Start;
    [SerializeField] public Vector3 m_End;
    [SerializeField] public CurveSet m_Curves = new();

    /// <summary>A missing curve evaluates to 0, so that axis stays at its start value.</summary>
    public Vector3 GetNextAnimationValues(float progress) => new(
        m_Start.X + (m_End.X - m_Start.X) * EvaluateCurve(m_Curves?.m_X, progress),
        m_Start.Y + (m_End.Y - m_Start.Y) * EvaluateCurve(m_Curves?.m_Y, progress),
        m_Start.Z + (m_End.Z - m_Start.Z) * EvaluateCurve(m_Curves?.m_Z, progress));

    public static float EvaluateCurve(CurveVariable? curve, float progress) => curve?.m_Value?.Evaluate(progress) ?? 0f;
}
