/*
 * Start leaves the component disabled; SetQuaternions stores both ends, rewinds m_Time and enables
 * it, and Update then runs until m_Time passes 1.
 */
using System.Numerics;
using Engine;

namespace Fennick;

/// <summary>Turns its object from one rotation to another, then disables itself.</summary>
public class QuaternionLerper : SceneComponent
{
    /// <summary>
    /// Progress per second, not an angle: at 15 a turn takes about 1/15 second.
    /// </summary>
    public float m_Speed = 15f;
    public Quaternion m_Start = Quaternion.Identity;
    public Quaternion m_Finish = Quaternion.Identity;
    public float m_Time;

    public void SetQuaternions(Quaternion start, Quaternion finish)
    {
        m_Start = start;
        m_Finish = finish;
        m_Time = 0f;
        enabled = true;
    }

    protected override void Start() => enabled = false;

    protected override void Update()
    {
        // The rotation is written before the end check, so the clamped last step lands on
        // m_Finish.
        transform.rotation = Quaternion.Lerp(m_Start, m_Finish, System.Math.Clamp(m_Time, 0f, 1f));
        if (m_Time > 1f)
        {
            enabled = false;
            return;
        }
        m_Time += Engine.Time.deltaTime * m_Speed;
    }
}
