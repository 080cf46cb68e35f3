/*
 * Keeps the player's health as a number and mirrors it as a share from 0 to 1 in m_HealthProgress.
 * The shot event leads to OnPlayerShot and the aid kit event to RestoreHealth, both registered in
 * Awake. The mirrored share is also the input of the next shot's hit chance and damage, so the
 * number and the share must be written together.
 */
using Engine;
using Fennick.Configs;
using Fennick.UI.PlayerControl;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>
/// The player's health in the offline tutorial: a bot's shot hits by a chance that grows with the damage taken,
/// lowers the health along the damage curve (never below the minimum) and drives the health bar, a damage
/// indicator towards the bot and the damage overlay; an aid kit restores full health.
/// </summary>
public class PlayerHealth : SceneComponent
{
    [SerializeField] private int m_DefaultHealth = 100;
    [SerializeField] private int m_MinHealth = 10;
    [SerializeField] private float m_DamageIndicatorDuration = 2f;
    [SerializeField] private CurveVariable? m_DamageMultiplier;
    [SerializeField] private AnimationCurve? m_HitChance;
    [SerializeField] private DamageController? m_DamageController;
    [SerializeField] private DamageAnimator? m_DamageAnimator;
    [SerializeField] private DamageIndicatorContainer? m_DamageIndicatorContainer;
    [SerializeField] private Vector3Event? m_OnPlayerShot;
    [SerializeField] private FloatEvent? m_HealthProgress;
    [SerializeField] private SOEvent? m_UseAidKit;

    [NonSerialized] private float m_CurrentHealth;
    [NonSerialized] private float m_HealthMultiplier;
    [NonSerialized] private Action? m_OnShot, m_OnRestore;

    /// <summary>The hit roll; tests seed it.</summary>
    internal Random random { get; set; } = Random.Shared;

    public float currentHealth => m_CurrentHealth;

    protected override void Awake()
    {
        m_CurrentHealth = m_DefaultHealth;
        // Turns health into a share, 0.01 for a default of 100; a default of zero or less gives 0
        // instead of a division by zero.
        m_HealthMultiplier = m_DefaultHealth > 0 ? 1f / m_DefaultHealth : 0f;
        if (m_DamageController != null)
        {
            m_DamageController.SetStatusMax((int)DamageController.StatusType.Health, m_DefaultHealth);
            m_DamageController.SetStatusMax((int)DamageController.StatusType.Body, 0);
            m_DamageController.SetStatusMax((int)DamageController.StatusType.Helmet, 0);
        }
        m_OnPlayerShot?.Register(m_OnShot ??= OnPlayerShot);
        m_UseAidKit?.Register(m_OnRestore ??= RestoreHealth);
        if (m_HealthProgress != null)
            m_HealthProgress.value = 1f;
    }

    protected override void OnDestroy()
    {
        if (m_OnShot != null)
            m_OnPlayerShot?.Unregister(m_OnShot);
        if (m_OnRestore != null)
            m_UseAidKit?.Unregister(m_OnRestore);
    }

    /// <summary>Replaces the damage curve (from the scene).</summary>
    public void SetCurveVariable(CurveVariable curve) => m_DamageMultiplier = curve;

    public void OnPlayerShot()
    {
        // The share of health already lost, 0.3 at 70 of 100. Without the progress event it is
        // worked out from the health itself.
        float lost = 1f - (m_HealthProgress != null ? m_HealthProgress.value : m_HealthMultiplier * m_CurrentHealth);
        float chance = m_HitChance?.Evaluate(lost) ?? 0f;
        // The roll is at least 0 and below 1, so a chance of 0 never hits and 1 always does.
        // Written as a negation, the test also makes a NaN chance a miss.
        if (!(random.NextSingle() < chance))
            return;
        // The curve gives a share of the default health: 0.15 takes 15 from 100. Without a curve
        // the hit costs nothing but still shows the indicator and the overlay.
        float damage = m_DamageMultiplier?.m_Value?.Evaluate(lost) ?? 0f;
        float health = m_CurrentHealth - damage * m_DefaultHealth;
        // A negative curve value cannot lift the health above the default, and NaN ends there too.
        // The minimum is applied last: 12 less 15 gives -3, which becomes 10.
        if (health > m_DefaultHealth || float.IsNaN(health))
            health = m_DefaultHealth;
        if (health < m_MinHealth || float.IsNaN(health))
            health = m_MinHealth;
        m_CurrentHealth = health;
        // The status drops the fraction, showing 84 for 84.6, while the health and the progress
        // keep it.
        m_DamageController?.SetStatusValue((int)DamageController.StatusType.Health, (int)health);
        if (m_OnPlayerShot != null)
            m_DamageIndicatorContainer?.ShowIndicator(m_OnPlayerShot.value, m_DamageIndicatorDuration, -1);
        float progress = m_HealthMultiplier * health;
        if (m_HealthProgress != null)
            m_HealthProgress.value = progress;
        m_DamageAnimator?.OnDamage(progress);
    }

    public void RestoreHealth()
    {
        m_CurrentHealth = m_DefaultHealth;
        m_DamageController?.SetStatusValue((int)DamageController.StatusType.Health, m_DefaultHealth);
        // The next shot then reads a loss of 0 and starts again at the beginning of both curves.
        if (m_HealthProgress != null)
            m_HealthProgress.value = 1f;
    }
}
