using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>
/// Chooses whom a bot fires at: the player by a chance, otherwise one of the bots shown; it turns the bot toward the
/// choice and hands it to the bot's shot. A new choice is made when enabled, when the player is named, while there is
/// none, and when the current target is killed.
/// </summary>
public class EnemyAiming : SceneComponent
{
    [SerializeField] private IntEvent? m_EnemyKilled;
    [SerializeField] private float m_ChanceToTargetPlayer = 0.5f;
    [SerializeField] private EnemySpawner? m_Spawner;
    [SerializeField] private TutorialPlayerId? m_PlayerId;

    [NonSerialized] private int m_Target = -1;
    [NonSerialized] private LookAt? m_LookAt;
    [NonSerialized] private BotShootEnemy? m_BotShoot;
    [NonSerialized] private Action? m_OnKilled;

    /// <summary>The target draws; tests seed it.</summary>
    internal Random random { get; set; } = Random.Shared;

    public int currentTarget => m_Target;

    public EnemySpawner? spawner
    {
        get => m_Spawner;
        set => m_Spawner = value;
    }

    public TutorialPlayerId? playerId
    {
        get => m_PlayerId;
        set
        {
            m_PlayerId = value;
            GetNewTarget();
        }
    }

    protected override void OnEnable() => GetNewTarget();

    protected override void Start() => m_EnemyKilled?.Register(m_OnKilled ??= OnEnemyKilled);

    protected override void OnDestroy()
    {
        if (m_OnKilled != null)
            m_EnemyKilled?.Unregister(m_OnKilled);
    }

    protected override void Update()
    {
        if (m_Target < 0)
            GetNewTarget();
    }

    public void OnEnemyKilled()
    {
        if (m_EnemyKilled != null && m_EnemyKilled.value == m_Target)
            GetNewTarget();
    }

    public void GetNewTarget()
    {
        if (m_Spawner == null || m_PlayerId == null)
            return;
        if (random.NextSingle() <= m_ChanceToTargetPlayer)
        {
            SetTarget(m_PlayerId);
            return;
        }
        // a bot among those shown never picks itself
        var own = GetComponent<TutorialPlayerId>();
        var shown = m_Spawner.spawnedEnemies;
        int others = shown.Count;
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i] == own)
                others--;
        }
        if (others <= 0)
            return;
        int pick = random.Next(others);
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i] == own)
                continue;
            if (pick-- == 0)
            {
                SetTarget(shown[i]);
                return;
            }
        }
    }

    public void SetTarget(TutorialPlayerId target)
    {
        m_Target = target.id;
        m_LookAt ??= GetComponent<LookAt>();
        if (m_LookAt != null)
            m_LookAt.position = target.transform.position;
        m_BotShoot ??= GetComponent<BotShootEnemy>();
        if (m_BotShoot != null)
            m_BotShoot.target = target.id;
    }
}
