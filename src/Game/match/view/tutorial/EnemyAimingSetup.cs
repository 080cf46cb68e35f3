using Engine;

namespace Fennick.Tutorial;

/// <summary>Hands the bot spawner and the player to every bot's aiming below it, hidden bots included, and lets each choose a target.</summary>
public class EnemyAimingSetup : SceneComponent
{
    [SerializeField] private EnemySpawner? m_Spawner;
    [SerializeField] private TutorialPlayerId? m_PlayerId;

    protected override void Awake()
    {
        foreach (var aiming in GetComponentsInChildren<EnemyAiming>(true))
        {
            aiming.spawner = m_Spawner;
            // naming the player makes the choice
            aiming.playerId = m_PlayerId;
        }
    }
}
