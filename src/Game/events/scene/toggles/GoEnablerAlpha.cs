/*
 * Shows or hides an object by fading its canvas group's alpha over m_Duration. SetActive goes
 * through a delegate: until Awake it only remembers the request, afterwards it runs Act, which
 * starts a fade through Begin. Update then advances the elapsed time and Apply turns it into an
 * alpha. An elapsed time at or past the duration means that no fade is running.
 */
using Engine;

namespace Fennick;

/// <summary>Fades its object in and out through its canvas group; a hiding fade ends with the object inactive.</summary>
public class GoEnablerAlpha : SceneComponent
{
    public float m_Duration = 0.25f;
    public AnimationCurve m_Curve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    public float m_StartAlpha;
    public bool m_IgnoreCallsUntillAwake;
    public bool m_StartDisabled;
    public bool m_FinishOnDisable;

    [NonSerialized] private Engine.UI.CanvasGroup? m_Group;
    [NonSerialized] private float m_OriginalAlpha = 1f;
    [NonSerialized] private float m_ElapsedTime;
    [NonSerialized] private float m_ProgressMultiplier;
    [NonSerialized] private bool m_Appearing;
    [NonSerialized] private float m_Start;
    [NonSerialized] private float m_End;
    [NonSerialized] private Action<bool>? m_SetActive;
    [NonSerialized] private bool? m_Active;

    public GoEnablerAlpha() => m_SetActive = Remember;

    internal float alpha => m_Group?.alpha ?? 0f;

    public void SetActive(bool active) => m_SetActive!(active);

    private void Remember(bool active) => m_Active = active;

    protected override void Awake()
    {
        // Past the duration, so Update and Finish do nothing until Begin sets the time back to
        // zero.
        m_ElapsedTime = m_Duration + 1f;
        m_Group = GetComponent<Engine.UI.CanvasGroup>();
        m_OriginalAlpha = m_Group?.alpha ?? 1f;
        m_ProgressMultiplier = 1f / m_Duration;
        if (m_StartDisabled)
        {
            sceneObject.SetActive(false);
            if (m_Group is not null)
                m_Group.alpha = m_StartAlpha;
        }
        m_SetActive = Act;
        // Only the last call made before Awake is kept, and it is replayed here unless such calls
        // are to be ignored.
        if (m_Active is { } remembered && !m_IgnoreCallsUntillAwake)
            Act(remembered);
        m_Active = null;
    }

    private void Act(bool active)
    {
        if (active)
        {
            if (sceneObject.activeInHierarchy)
                return;
            sceneObject.SetActive(true);
            Begin(m_OriginalAlpha, true);
        }
        else
        {
            if (!sceneObject.activeInHierarchy)
                return;
            Begin(m_StartAlpha, false);
        }
    }

    private void Begin(float end, bool appearing)
    {
        m_ElapsedTime = 0f;
        // Starting from the present alpha avoids a jump when a hide interrupts a fade-in.
        m_Start = m_Group?.alpha ?? 0f;
        m_End = end;
        m_Appearing = appearing;
        Apply(0f);
    }

    protected override void Update()
    {
        if (m_ElapsedTime >= m_Duration)
            return;
        m_ElapsedTime += Engine.Time.deltaTime;
        Apply(m_ElapsedTime);
    }

    private void Apply(float t)
    {
        float progress = m_ProgressMultiplier * t;
        // With a zero duration the multiplier is infinite, and infinity times zero is NaN; taking
        // it as 1 puts the end alpha in place at once. Otherwise, 0.1 s of a 0.25 s fade gives 4 *
        // 0.1 = 0.4.
        if (float.IsNaN(progress))
            progress = 1f;
        progress = System.Math.Clamp(progress, 0f, 1f);
        if (m_Group is not null)
            m_Group.alpha = m_Start + (m_End - m_Start) * m_Curve.Evaluate(progress);
        if (t >= m_Duration && !m_Appearing)
            sceneObject.SetActive(false);
    }

    public void Finish()
    {
        if (m_Group is null)
            return;
        if (m_ElapsedTime < m_Duration)
        {
            // Set before Apply, whose SetActive(false) can lead back here through OnDisable; the
            // fade then already counts as over.
            m_ElapsedTime = m_Duration + 1f;
            Apply(m_ElapsedTime);
        }
    }

    protected override void OnDisable()
    {
        if (m_FinishOnDisable)
            Finish();
    }
}
