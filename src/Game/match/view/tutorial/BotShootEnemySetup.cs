using Engine;
using Fennick.Particles;
using Fennick.UI.PlayerControl;

namespace Fennick.Tutorial;

/// <summary>Hands the scene's competitor list, hit effects and marks to every bot shot below it, hidden bots included.</summary>
public class BotShootEnemySetup : SceneComponent
{
    [SerializeField] private CompetitorsController? m_Controller;
    [SerializeField] private ParticleSystemPool? m_OnHitParticlePool;
    [SerializeField] private MarksHandler? m_MarksHandler;

    protected override void Awake()
    {
        foreach (var shot in GetComponentsInChildren<BotShootEnemy>(true))
        {
            shot.competitors = m_Controller;
            shot.onHitParticlePool = m_OnHitParticlePool;
            shot.marksHandler = m_MarksHandler;
        }
    }
}
