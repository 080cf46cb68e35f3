using System.Numerics;
using Engine;

namespace Fennick.Configs;

/// <summary>The lens setup of the binocular view. Spreads and radian bounds are derived in the editor and read as stored.</summary>
public class BinocularsSetup : ConfigAsset
{
    public float m_AngleCenterBoundDegrees;
    public float m_AngleSideBoundDegrees;
    public float m_LenseSideOffset;
    public float m_CenterIntensity;
    public float m_SideIntensity;
    public float m_DistanceIntensity;
    public Quaternion m_LeftSpread = Quaternion.Identity;
    public Quaternion m_RightSpread = Quaternion.Identity;
    public float m_AngleCenterBound;
    public float m_AngleSideBound;

    private const float Deg2Rad = 0.017453292f;

    /// <summary>The editor's derivation of the last four fields, run whenever the values change there.</summary>
    public void OnValidate()
    {
        m_LeftSpread = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -m_LenseSideOffset * Deg2Rad);
        m_RightSpread = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_LenseSideOffset * Deg2Rad);
        m_AngleCenterBound = m_AngleCenterBoundDegrees * Deg2Rad;
        m_AngleSideBound = m_AngleSideBoundDegrees * Deg2Rad;
    }
}
