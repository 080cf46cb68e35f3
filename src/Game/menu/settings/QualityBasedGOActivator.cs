using Engine;
using SOEvents;

namespace Fennick.Performance;

/// <summary>Shows its object only from a minimum quality grade on; it keeps listening while hidden.</summary>
public class QualityBasedGOActivator : SceneComponent
{
    [SerializeField] private IntEvent? m_QualitySetting;
    [SerializeField] private int m_MinimumQualityGradeRequirement;

    // subscribed at creation: enabling applies at once, and a hidden object never gets to its first frame
    protected override void Awake() => m_QualitySetting?.Register(ApplyQualitySetting);

    protected override void Start() => ApplyQualitySetting();

    protected override void OnEnable() => ApplyQualitySetting();

    protected override void OnDestroy() => m_QualitySetting?.Unregister(ApplyQualitySetting);

    public void ApplyQualitySetting()
    {
        if (m_QualitySetting == null)
            return;
        bool shown = m_QualitySetting.value >= m_MinimumQualityGradeRequirement;
        if (sceneObject.activeSelf != shown)
            sceneObject.SetActive(shown);
    }
}
