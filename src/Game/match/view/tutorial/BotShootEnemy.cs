using System.Numerics;
using Engine;
using Fennick.Particles;
using Fennick.UI.PlayerControl;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>
/// A bot's shot at its chosen target: sound, muzzle flash and the shoot animation, and while hitting is allowed a hit
/// on the target. A marked character takes the damage (armour first) and may die; anything unmarked, the player
/// among them, is told through the player-shot channel that the bot fired from where it stands.
/// </summary>
public class BotShootEnemy : BotShotAction
{
    private const float k_HeadShotThreshold = 0.6f;
    private const float k_HitHeight = 0.8f;

    [SerializeField] private Vector3Event? m_PlayerShot;
    [SerializeField] private IntEvent? m_KilledPlayer;
    [SerializeField] private IntEvent? m_TargetEvent;
    [SerializeField] private int m_Damage = 34;
    [SerializeField] private ParticleSystemPool? m_OnHitParticlePool;
    [SerializeField] private CompetitorsController? m_Competitors;
    [SerializeField] private MarksHandler? m_MarksHandler;

    [NonSerialized] private CompetitorData? m_Target;
    [NonSerialized] private Action? m_OnTarget;

    // a set-up may hand the target over before this bot is created
    private IntEvent targetEvent
    {
        get
        {
            if (m_TargetEvent == null)
            {
                m_TargetEvent = ConfigAsset.Create<IntEvent>();
                m_TargetEvent.value = -1;
            }
            return m_TargetEvent;
        }
    }

    public int target
    {
        set => targetEvent.value = value;
    }

    public int targetId => targetEvent.value;

    public CompetitorData? targetRecord => m_Target;

    public ParticleSystemPool? onHitParticlePool
    {
        set => m_OnHitParticlePool = value;
    }

    public CompetitorsController? competitors
    {
        set
        {
            m_Competitors = value;
            OnTargetChange();
        }
    }

    public MarksHandler? marksHandler
    {
        set => m_MarksHandler = value;
    }

    protected override void Awake()
    {
        base.Awake();
        targetEvent.Register(m_OnTarget ??= OnTargetChange);
        OnTargetChange();
    }

    protected override void OnDestroy()
    {
        if (m_OnTarget != null)
            m_TargetEvent?.Unregister(m_OnTarget);
    }

    protected override void Hit() => Shoot();

    public void OnTargetChange()
    {
        m_Target = null;
        if (m_Competitors == null || m_TargetEvent == null)
            return;
        int id = m_TargetEvent.value;
        var records = m_Competitors.m_Competitors;
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].m_Object?.GetComponent<TutorialPlayerId>() is { } tutorialId && tutorialId.id == id)
            {
                m_Target = records[i];
                return;
            }
        }
    }

    public void Shoot()
    {
        if (m_Target is not { } target)
            return;
        if (m_MarksHandler == null || !m_MarksHandler.HasMark(target.m_Id))
        {
            if (m_PlayerShot != null)
                m_PlayerShot.value = transform.position;
            return;
        }
        bool head = random.NextSingle() > k_HeadShotThreshold;
        if (target.m_Object is { } character)
        {
            var position = character.transform.position;
            position.Y = float.Lerp(position.Y, m_MarksHandler.GetMarkPosition(target.m_Id).Y, k_HitHeight);
            if (m_OnHitParticlePool != null && character.GetComponentInChildren<OnHit>(true) is { } onHit)
                onHit.Play(m_OnHitParticlePool.GetUnusedParticle(), position, head);
        }
        target.m_Animator.OnHit();
        var health = target.m_HealthData;
        if (head)
            CalculateRemaining(m_Damage, ref health.m_CurrentHelmetArmor, ref health.m_CurrentHealth);
        else
            CalculateRemaining(m_Damage, ref health.m_CurrentBodyArmor, ref health.m_CurrentHealth);
        if (health.m_CurrentHealth > 0 || m_KilledPlayer == null)
            return;
        int killed = target.m_Object?.GetComponent<TutorialPlayerId>()?.id ?? target.m_Id;
        // dropped before the kill is told, so that an aiming that picks a new target on the kill keeps it
        targetEvent.value = -1;
        m_KilledPlayer.value = killed;
    }

    /// <summary>A bot's shot costs armour and health as the player's does.</summary>
    public static void CalculateRemaining(int damage, ref int armor, ref int health) =>
        CompetitorsDamage.CalculateRemaining(damage, ref armor, ref health);
}
