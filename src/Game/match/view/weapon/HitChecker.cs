/*
 * Works out what the shot ray hit each time the valid-shoot channel is raised, and publishes the
 * answer as a flag. CheckShoot picks one of two ray tests, requires a HitTarget on the collider
 * and hands over to OnTarget, which estimates the damage and branches to a special object or a
 * competitor. That estimate only selects feedback, such as a kill or a disoriented reaction; no
 * health field is assigned here. The hit buffer is scratch space for the test through cover and is
 * cleared after each use.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Particles;
using Fennick.UI.PlayerControl;
using BoolEvent = SOEvents.BoolEvent;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Fennick.Player;

/// <summary>
/// Resolves every accepted shot on the client at once: the shot ray finds a competitor's head or body or a special
/// object, the hit shows its feedback here, and the hit-shot flag tells the match client whether it saw a hit. The
/// damage itself stays the server's.
/// </summary>
public class HitChecker : SceneComponent
{
    /// <summary>
    /// Length of the hit buffer, so a shot through cover considers at most 64 colliders.
    /// </summary>
    private const int k_MaxHits = 64;

    [SerializeField] private Raycast m_Ray;
    [SerializeField] private ParticleSystemPool m_OnHitParticlePool;
    [SerializeField] private CompetitorsController m_Competitors;
    [SerializeField] private GameEvent m_ValidShoot;
    [SerializeField] private WeaponEvent m_Weapon;
    [SerializeField] private BoolEvent m_HitShoot;
    [SerializeField] private BoolVariable m_IdleActive;
    [SerializeField] private SingleBoost m_BehindCoverDamageBoost;

    // the ray through cover meets every collider on it; kept, so a shot allocates nothing but its log line
    private readonly RaycastHit[] m_Hits = new RaycastHit[k_MaxHits];
    private GameEvent.ValueChangedDelegate? m_OnShoot;

    protected override void Start() => m_ValidShoot?.RegisterListener(m_OnShoot = OnShoot);

    protected override void OnDestroy()
    {
        if (m_OnShoot != null)
            m_ValidShoot?.UnregisterListener(m_OnShoot);
    }

    public void OnShoot()
    {
        bool hit = CheckShoot();
        // Written on a miss too, so the flag does not keep the answer of an earlier shot.
        if (m_HitShoot != null)
            m_HitShoot.value = hit;
    }

    public bool CheckShoot()
    {
        // While the idle sway is inactive a shot counts as a miss and no ray is cast.
        if (m_IdleActive == null || !m_IdleActive.m_Value || m_Ray == null)
            return false;
        bool boosted = m_BehindCoverDamageBoost != null && m_BehindCoverDamageBoost.isActive;
        // Without the boost only the first collider is looked at, so untagged cover stops the
        // shot; the boosted test looks past it.
        if (!(boosted ? GetFirstHitFromAll(out RaycastHit hit) : GetSingleHit(out hit)))
            return false;
        HitTarget? target = hit.sceneObject.GetComponent<HitTarget>();
        if (target == null || target.type == HitTarget.TargetType.Default)
            return false;
        return OnTarget(hit, target);
    }

    private bool GetSingleHit(out RaycastHit hit) => Physics.Raycast(m_Ray.CalcShotRay(), out hit);

    /// <summary>The nearest tagged collider: untagged ones (cover) are passed over, a <c>Default</c> tag ends the search.</summary>
    private bool GetFirstHitFromAll(out RaycastHit hit)
    {
        hit = default;
        int count = Physics.RaycastNonAlloc(m_Ray.CalcShotRay(), m_Hits);
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit candidate = m_Hits[i];
            // The hits are not assumed to be sorted, so the nearest is kept by comparison. With
            // untagged cover at 3, a body at 7 and a head at 9, the body wins.
            if ((!found || candidate.distance < hit.distance) && candidate.sceneObject.GetComponent<HitTarget>() != null)
            {
                hit = candidate;
                found = true;
            }
        }
        // Only the filled slots are cleared, so the buffer does not hold on to this shot's
        // objects.
        Array.Clear(m_Hits, 0, count);
        return found;
    }

    private bool OnTarget(RaycastHit hit, HitTarget target)
    {
        Weapon? weapon = m_Weapon != null ? m_Weapon.value : null;
        bool head = target.type == HitTarget.TargetType.CompetitorHead;
        // Special objects get the body share, as anything but a head does. Without a weapon the
        // damage is 0, yet the hit still shows.
        int damage = weapon == null ? 0 : weapon.m_Damage.value + (head ? weapon.m_HeadDamage.value : weapon.m_BodyDamage.value);
        // The power is a fraction of the damage and the cast drops the remainder: 35 with a power
        // of 0.5 becomes 35 + 17 = 52.
        if (m_BehindCoverDamageBoost != null && m_BehindCoverDamageBoost.isActive)
            damage += (int)(m_BehindCoverDamageBoost.power * damage);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}::{1} Client hit:{2} targetType:{4} and dealt:{3} damage",
            nameof(HitChecker), nameof(OnTarget), hit.sceneObject.name, damage, target.type), this);
        return target.type switch
        {
            HitTarget.TargetType.SpecialObject => HitSpecialObject(hit, target.owner, damage),
            HitTarget.TargetType.CompetitorHead or HitTarget.TargetType.CompetitorBody => HitCompetitor(hit, target.owner, head, damage),
            _ => false,
        };
    }

    private static bool HitSpecialObject(RaycastHit hit, SceneObject owner, int damage)
    {
        SpecialObject? special = owner != null ? owner.GetComponent<SpecialObject>() : null;
        if (special == null)
            return false;
        special.OnClientHit(hit.point);
        // Health is read after OnClientHit has run. Exactly 0 left counts as a kill: 30 health
        // against 30 damage.
        if (special.m_Health - damage <= 0)
            special.OnClientKill();
        return true;
    }

    private bool HitCompetitor(RaycastHit hit, SceneObject owner, bool headshot, int damage)
    {
        CompetitorData? competitor = Find(owner);
        // An owner that is not among the competitors makes the shot a miss without feedback.
        if (competitor == null)
            return false;
        if (competitor.m_Object!.GetComponentInChildren<OnHit>() is { } effect)
            effect.Play(m_OnHitParticlePool != null ? m_OnHitParticlePool.GetUnusedParticle() : null, hit.point, headshot);
        competitor.m_Animator.OnHit();
        competitor.m_AudioPlayers?.PlaySound(CompetitorAudioPlayers.EAudioType.Hit);
        var health = competitor.m_HealthData;
        int armor = headshot ? health.m_CurrentHelmetArmor : health.m_CurrentBodyArmor;
        // Armor of the struck part counts as extra health: 20 health and 10 armor against 30
        // damage leave 0, which disorients; against 29 they leave 1, which does not.
        if (health.m_CurrentHealth + armor - damage < 1)
            competitor.m_Animator.OnDisoriented();
        else
            competitor.m_Animator.OnHit();
        return true;
    }

    private CompetitorData? Find(SceneObject owner)
    {
        if (m_Competitors == null || owner == null)
            return null;
        List<CompetitorData> all = m_Competitors.GetAllCompetitors();
        for (int i = 0; i < all.Count; i++)
        {
            // Compared by identity, so the tag's owner must be the very object in m_Object. As
            // owner is not null here, a match also proves m_Object is set, which HitCompetitor
            // relies on.
            if (ReferenceEquals(all[i].m_Object, owner))
                return all[i];
        }
        return null;
    }
}
