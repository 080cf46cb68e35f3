/*
 * Switches its own object on and off with the binocular step count. The subscription lasts from
 * Awake to OnDestroy rather than following the enabled state, so a notification can still reach
 * the inactive object and switch it on again.
 */
using Engine;
using FloatEvent = SOEvents.FloatEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>Shows its object (the binocular controls) only while the equipped binoculars have zoom steps.</summary>
public class BinocularsEnabled : SceneComponent
{
    [SerializeField] private FloatEvent m_BinocularStepsCount;

    private bool m_Equipped;
    private Action? m_OnSteps;

    public bool equipped => m_Equipped;

    protected override void Awake()
    {
        if (m_BinocularStepsCount == null)
            return;
        m_BinocularStepsCount.Register(m_OnSteps = CheckEquipped);
        CheckEquipped();
    }

    protected override void OnEnable()
    {
        // Undoes an activation from elsewhere while no steps are known, which includes a missing
        // step count asset.
        if (!m_Equipped)
            sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_OnSteps != null)
            m_BinocularStepsCount?.Unregister(m_OnSteps);
    }

    public void CheckEquipped()
    {
        m_Equipped = BinocularSteps.Equipped(m_BinocularStepsCount);
        sceneObject.SetActive(m_Equipped);
    }
}
