using System.Numerics;
using Engine;
using Fennick.Configs;

namespace Fennick.MainMenu;

/// <summary>Tweens a lobby character's tint and scale towards a target over a fixed duration, eased by a curve.</summary>
public class CharacterAnimator : SceneComponent
{
    [SerializeField] private CurveVariable? m_AnimationCurve;
    [SerializeField] private float m_AnimationDuration = 0.3f;

    [NonSerialized] private SkeletonGraphic? m_Graphic;
    [NonSerialized] private Color m_StartColor = Color.White;
    [NonSerialized] private Color m_TargetColor = Color.White;
    [NonSerialized] private Vector3 m_StartScale = Vector3.One;
    [NonSerialized] private Vector3 m_TargetScale = Vector3.One;

    // above 1: finished
    [NonSerialized] private float m_Progress = 2f;
    [NonSerialized] private float m_DurationModifier = 1f;
    [NonSerialized] private bool m_ValidAnimation;

    public float progress => m_Progress;

    protected override void Awake()
    {
        m_DurationModifier = m_AnimationDuration > 0f ? 1f / m_AnimationDuration : float.PositiveInfinity;
        m_Graphic = GetComponent<SkeletonGraphic>();
        // a tween started before the wake is shown where it stands
        if (m_ValidAnimation)
            Show(m_Progress);
    }

    protected override void Update()
    {
        if (!(m_Progress < 1f))
            return;
        m_Progress += Engine.Time.deltaTime * m_DurationModifier;
        Show(m_Progress);
    }

    public void StartAnimation(Vector3 scale, Color color)
    {
        m_Graphic ??= GetComponent<SkeletonGraphic>();
        m_StartColor = m_Graphic?.color ?? Color.White;
        m_StartScale = transform.localScale;
        m_TargetColor = color;
        m_TargetScale = scale;
        m_Progress = 0f;
        m_ValidAnimation = true;
        Show(0f);
    }

    public void ForceFinish()
    {
        m_Progress = 1f;
        if (m_ValidAnimation && m_Graphic != null)
            Show(1f);
    }

    public void SetColor(Color color)
    {
        if (m_Graphic != null)
            m_Graphic.color = color;
    }

    public void SetScale(float x, float y, float z) => transform.localScale = new Vector3(x, y, z);

    private void Show(float progress)
    {
        // a progress past the end, or not a number, shows the end
        float p = progress <= 1f ? progress : 1f;
        if (p < 0f)
            p = 0f;
        float e = m_AnimationCurve?.m_Value is { length: > 0 } curve ? curve.Evaluate(p) : p;
        e = e < 0f ? 0f : e > 1f ? 1f : e;
        // the end is the target itself, not a blend that rounding leaves a hair short of it
        SetColor(e >= 1f ? m_TargetColor : Color.Lerp(m_StartColor, m_TargetColor, e));
        transform.localScale = e >= 1f ? m_TargetScale : m_StartScale + (m_TargetScale - m_StartScale) * e;
    }
}
