/*
 * Makes one instance of the arms template under this transform and moves its first child whenever
 * the posture event reports a posture.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>The first-person arms, placed for the local player's posture.</summary>
public class ArmsSwitcher : SceneComponent
{
    public SceneObject m_ArmsTemplate;
    public CharacterPostureEvent m_ActivePosture;

    private SceneObject? m_ArmsInstance;

    internal SceneObject? armsInstance => m_ArmsInstance;

    protected override void Start() => Initialise();

    public void Initialise()
    {
        if (m_ArmsInstance == null && m_ArmsTemplate != null)
            m_ArmsInstance = SceneObject.Instantiate(m_ArmsTemplate, transform);
        if (m_ActivePosture == null)
            return;
        m_ActivePosture.RegisterListener(OnPostureChange);
        // Applies the posture the event already holds, so the arms are placed without waiting for
        // a change.
        OnPostureChange(m_ActivePosture.value);
    }

    public void OnPostureChange(CharacterPosture posture)
    {
        if (posture == null || m_ArmsInstance == null || m_ArmsInstance.transform.childCount == 0)
            return;
        // Placed relative to the camera's offset: an arms height of 1.2 and a camera height of 1.5
        // give a local height of -0.3.
        m_ArmsInstance.transform.GetChild(0).localPosition = posture.m_ArmsOffset - posture.m_CameraOffset;
    }

    protected override void OnDestroy() => m_ActivePosture?.UnregisterListener(OnPostureChange);
}
