using System.Collections;
using Engine;
using Fennick.Configs;
using Fennick.DataTransfer;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.Tutorial;

/// <summary>
/// Fills the tutorial weapon's recoil ring, which no server sends offline: once at the start and again after every
/// full round of the ring's steps.
/// </summary>
public class TutorialRecoilData : SceneComponent
{
    [SerializeField] private RecoilData? m_RecoilData;
    [SerializeField] private RecoilConfig? m_RecoilConfigs;
    [SerializeField] private GameEvent? m_ShootEvent;
    [SerializeField] private int m_ShotCount;

    [NonSerialized] private GameEvent.ValueChangedDelegate? m_OnShoot;

    /// <summary>Rounds of the ring generated so far (tests).</summary>
    public int generations { get; private set; }

    public int shotCount => m_ShotCount;

    protected override void Awake()
    {
        StartRoutine(GenerateSteps(true));
        m_ShootEvent?.RegisterListener(m_OnShoot ??= OnShoot);
    }

    protected override void OnDestroy()
    {
        if (m_OnShoot != null)
            m_ShootEvent?.UnregisterListener(m_OnShoot);
    }

    private IEnumerator GenerateSteps(bool first)
    {
        yield return WaitEndOfFrame.Instance;
        if (m_RecoilData == null || m_RecoilConfigs == null)
            yield break;
        for (int i = 0; i < RecoilData.m_TotalSize; i++)
            m_RecoilData.GetStep(i) = RecoilData.GenerateNewTarget(m_RecoilConfigs);
        if (first)
            m_RecoilData.GetStep(0).time = 1f;
        generations++;
    }

    public void OnShoot()
    {
        m_ShotCount = Utils.Math.Wrap(m_ShotCount + 1, RecoilData.m_TotalSize);
        if (m_ShotCount == 0)
            StartRoutine(GenerateSteps(false));
    }
}
