using Engine;
using Engine.UI;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>The full-screen blood overlay: a hit shows it at full opacity, fading out slower the less health is left.</summary>
public class DamageAnimator : SceneComponent, IDamageAnimator
{
    [SerializeField] private float m_AnimationDurationMin = 1f;
    [SerializeField] private float m_AnimationDurationMax = 3f;
    [SerializeField] private float m_MaxAlpha = 1f;
    [SerializeField] private SOEvent m_DamageReceived;
    [SerializeField] private CanvasGroup m_DamageCanvasGroup;
    [SerializeField] private DamageCanvasGenerator m_DamageGenerator;

    private float m_ElapsedTime;
    private bool m_AnimationRunning;
    private float m_TimeMultiplier;

    public bool animationRunning => m_AnimationRunning;

    /// <summary>The length of the fade in progress, seconds.</summary>
    public float duration => 1f / m_TimeMultiplier;

    public float elapsedTime => m_ElapsedTime;

    protected override void Start()
    {
        m_DamageGenerator = GetComponent<DamageCanvasGenerator>()!;
        SetAlpha(0f);
        m_TimeMultiplier = 1f / m_AnimationDurationMin;
    }

    public void OnDamage(float healthPercent)
    {
        m_DamageGenerator?.GenerateBloodPattern();
        SetAlpha(m_MaxAlpha);
        // a percentage that is not a number (a hit before any maximum) counts as none left
        if (!float.IsFinite(healthPercent))
            healthPercent = 0f;
        float duration = m_AnimationDurationMax + (m_AnimationDurationMin - m_AnimationDurationMax) * healthPercent;
        // more than full health must not flash shorter than the quickest fade
        duration = System.Math.Clamp(duration, System.Math.Min(m_AnimationDurationMin, m_AnimationDurationMax),
            System.Math.Max(m_AnimationDurationMin, m_AnimationDurationMax));
        m_ElapsedTime = duration;
        m_TimeMultiplier = 1f / duration;
        m_AnimationRunning = true;
        m_DamageReceived?.Raise();
    }

    public void Reset()
    {
        m_ElapsedTime = 0f;
        m_AnimationRunning = false;
        m_TimeMultiplier = 1f / m_AnimationDurationMin;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (!m_AnimationRunning)
            return;
        m_ElapsedTime -= Engine.Time.deltaTime;
        if (m_ElapsedTime < 0f)
        {
            m_ElapsedTime = 0f;
            m_AnimationRunning = false;
        }
        SetAlpha(m_TimeMultiplier * m_ElapsedTime * m_MaxAlpha);
    }

    private void SetAlpha(float alpha)
    {
        if (m_DamageCanvasGroup != null)
            m_DamageCanvasGroup.alpha = alpha;
    }
}
