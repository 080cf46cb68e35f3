using Engine;
using Fennick.Particles;
using Fennick.Player;
using Fennick.UI.PlayerControl;
using SOEvents;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Fennick.Tutorial;

/// <summary>
/// Resolves the player's shots in the offline tutorial, where no server does: the shot ray finds a bot's head or
/// body, its armour takes the damage first, then its health; a kill names the bot in the killed channel, and every
/// hit counts into the same per-match counters as a real match.
/// </summary>
public class CompetitorsDamage : SceneComponent
{
    public const string DefaultFilter = "Competitor";

    [SerializeField] private GameEvent? m_ValidShoot;
    [SerializeField] private CompetitorsController? m_Competitors;
    [SerializeField] private Raycast? m_Ray;
    [SerializeField] private string m_Filter = DefaultFilter;
    [SerializeField] private int m_Damage = 50;
    [SerializeField] private IntEvent? m_KilledPlayer;
    [SerializeField] private ToggleEvent? m_ScopeEnabled;
    [SerializeField] private BoolEvent? m_CanHitOutOfScope;
    [SerializeField] private IntEvent? m_MissedCount;
    [SerializeField] private ParticleSystemPool? m_OnHitParticlePool;
    [SerializeField] private PlayerStatisticsData? m_StatisticsData;

    [NonSerialized] private GameEvent.ValueChangedDelegate? m_OnHit;

    protected override void Awake() => m_ValidShoot?.RegisterListener(m_OnHit ??= OnHit);

    protected override void OnDestroy()
    {
        if (m_OnHit != null)
            m_ValidShoot?.UnregisterListener(m_OnHit);
    }

    public void OnHit()
    {
        bool inScope = m_ScopeEnabled != null && m_ScopeEnabled.value;
        bool outOfScopeAllowed = m_CanHitOutOfScope != null && m_CanHitOutOfScope.value;
        if (!outOfScopeAllowed && !inScope)
        {
            if (m_MissedCount != null)
                m_MissedCount.value++;
            return;
        }
        if (m_Ray == null || !Physics.Raycast(m_Ray.CalcShotRay(), out RaycastHit hit))
            return;
        if (hit.sceneObject.GetComponent<HitTarget>() is not { owner: { } owner } target)
            return;
        // the model carrying the hit targets is loaded under the bot the record holds
        var competitor = m_Competitors != null ? CompetitorsPopulator.FindHitCompetitor(m_Competitors, owner) : null;
        if (!Named(owner, competitor?.m_Object))
            return;
        bool head = target.type == HitTarget.TargetType.CompetitorHead;
        bool killed = competitor != null && Damage(competitor, hit, head);
        UpdateStatistics(killed, head);
    }

    /// <summary>The owner or an object above it, up to the bot holding it, bears the filter text.</summary>
    private bool Named(SceneObject owner, SceneObject? bot)
    {
        for (var current = owner; current != null; current = current.transform.parent?.sceneObject)
        {
            if (current.name.Contains(m_Filter, StringComparison.Ordinal))
                return true;
            if (current == bot)
                return false;
        }
        return false;
    }

    private bool Damage(CompetitorData competitor, RaycastHit hit, bool head)
    {
        if (competitor.m_Object?.GetComponentInChildren<OnHit>() is { } effect)
            effect.Play(m_OnHitParticlePool != null ? m_OnHitParticlePool.GetUnusedParticle() : null, hit.point, head);
        competitor.m_Animator.OnHit();
        var health = competitor.m_HealthData;
        // a bot already down is not killed a second time
        if (health.m_CurrentHealth <= 0)
            return false;
        if (head)
            CalculateRemaining(m_Damage, ref health.m_CurrentHelmetArmor, ref health.m_CurrentHealth);
        else
            CalculateRemaining(m_Damage, ref health.m_CurrentBodyArmor, ref health.m_CurrentHealth);
        if (health.m_CurrentHealth > 0 || competitor.m_Object?.GetComponent<TutorialPlayerId>() is not { } id)
            return false;
        if (m_KilledPlayer != null)
            m_KilledPlayer.value = id.id;
        return true;
    }

    /// <summary>The armour absorbs first; what it leaves comes off the health.</summary>
    public static void CalculateRemaining(int damage, ref int armor, ref int health)
    {
        int remaining = armor > 0 ? damage - armor : damage;
        armor = armor - damage > 0 ? armor - damage : 0;
        health -= System.Math.Max(remaining, 0);
    }

    /// <summary>Exactly one counter grows: a kill is not also counted as a shot.</summary>
    public void UpdateStatistics(bool killed, bool head)
    {
        if (m_StatisticsData == null)
            return;
        var counter = killed
            ? (head ? m_StatisticsData.m_HeadKills : m_StatisticsData.m_BodyKills)
            : (head ? m_StatisticsData.m_HeadShots : m_StatisticsData.m_BodyShots);
        if (counter != null)
            counter.value++;
    }
}
