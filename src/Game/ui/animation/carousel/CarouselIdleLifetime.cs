/*
 * Measures quiet time in Update and restarts the measurement on every start, progress or delay
 * call from the animator. One counter, m_ElapsedTime, serves two phases: the wait for m_Lifetime,
 * then the fade over m_DissapearDuration, with m_Dissapearing telling which one is running. Any
 * call during the fade cancels it and puts back the alpha read in Awake.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.Animation;

/// <summary>
/// Hides the whole ring after a quiet period: it fades the group out and deactivates its object, and the next run
/// activates it again. It stays live while its object is inactive, so that run reaches it.
/// </summary>
public class CarouselIdleLifetime : BaseCarouselAnimation
{
    [SerializeField] protected float m_Lifetime;
    [SerializeField] protected float m_DissapearDuration;
    [SerializeField] protected CurveVariable m_DissapearCurve;

    protected CanvasGroup m_Group;
    protected float m_ElapsedTime;
    protected float m_DissapearMultiplier;
    protected float m_OriginalAlpha;
    protected bool m_Dissapearing;

    public bool isDisappearing => m_Dissapearing;

    protected override void Awake()
    {
        m_DissapearMultiplier = 1f / m_DissapearDuration;
        m_Group = GetComponent<CanvasGroup>()!;
        m_OriginalAlpha = m_Group.alpha;
        SwitchToLive();
    }

    /// <summary>
    /// Both hooks are empty so that the base class does not switch to storing when the fade
    /// deactivates the object; otherwise the next start would only be stored and SetActive(true)
    /// would not run.
    /// </summary>
    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void StartAnimationInternal(int index, int invertedIndex)
    {
        sceneObject.SetActive(true);
        StopDisappearing();
    }

    protected override void UpdateAnimationInternal(float progress) => StopDisappearing();

    protected override void UpdateDelayInternal(float progress) => StopDisappearing();

    protected override void Update()
    {
        m_ElapsedTime += Time.deltaTime;
        if (!m_Dissapearing)
        {
            if (m_ElapsedTime >= m_Lifetime)
            {
                m_Dissapearing = true;
                // The same counter now measures the fade, so it has to restart from zero.
                m_ElapsedTime = 0f;
                m_Group.alpha = m_OriginalAlpha;
            }
            return;
        }
        if (m_ElapsedTime >= m_DissapearDuration)
        {
            sceneObject.SetActive(false);
            return;
        }
        var t = System.Math.Clamp(m_ElapsedTime * m_DissapearMultiplier, 0f, 1f);
        // The curve is read backwards: with a duration of 0.5 and 0.2 elapsed, t is 0.4 and the
        // curve is read at 0.6.
        m_Group.alpha = m_DissapearCurve.m_Value.Evaluate(1f - t);
    }

    private void StopDisappearing()
    {
        m_Dissapearing = false;
        m_ElapsedTime = 0f;
        m_Group.alpha = m_OriginalAlpha;
    }
}
