/*
 * Works on two neighbours of the front object in each turn. The start call picks them and records
 * their current alphas, and each progress call then drives them along one curve, read forwards for
 * the appearing object and backwards for the leaving one. Initialize has to run first, because it
 * collects the groups.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using RingMath = Fennick.Utils.Math;

namespace Fennick.Animation;

/// <summary>Fades in the object that appears and fades out the one that leaves; alphas only rise or only fall.</summary>
public class CarouselPositionAlpha : BaseCarouselAnimation
{
    [SerializeField] protected bool m_ApplyStartAlphaOnEnable;
    [SerializeField] protected bool m_AppearOnly;
    [SerializeField] protected float m_StartAlpha;
    [SerializeField] protected CurveVariable m_Curve;

    protected CanvasGroup[]? m_Groups;
    protected int m_StartIndex;
    protected int m_EndIndex;
    protected float m_AppearStartAlpha;
    protected float m_DissapearStartAlpha;

    public override void Initialize(SceneObject[] objects)
    {
        base.Initialize(objects);
        m_Groups = Utils.Common.GetComponentsInObjects<CanvasGroup>(objects)!;
        ApplyStartAlpha();
    }

    protected override void OnEnable()
    {
        // The groups are null until Initialize has run, and enabling can come earlier. The reset
        // precedes base.OnEnable because that call may replay a stored start, which reads the
        // alphas.
        if (m_ApplyStartAlphaOnEnable && m_Groups != null)
            ApplyStartAlpha();
        base.OnEnable();
    }

    protected override void StartAnimationInternal(int index, int invertedIndex)
    {
        // With 5 objects and invertedIndex 0, object 1 appears and object 4 leaves.
        m_StartIndex = RingMath.Wrap(invertedIndex + 1, m_Count);
        m_EndIndex = RingMath.Wrap(invertedIndex - 1, m_Count);
        m_AppearStartAlpha = m_Groups![m_StartIndex].alpha;
        m_DissapearStartAlpha = m_Groups[m_EndIndex].alpha;
    }

    protected override void UpdateAnimationInternal(float progress)
    {
        var curve = m_Curve.m_Value;
        // The recorded alpha is a floor: an object starting at 0.3 stays there while the curve is
        // below 0.3. For the leaving object it is a ceiling in the same way.
        m_Groups![m_StartIndex].alpha = MathF.Max(curve.Evaluate(progress), m_AppearStartAlpha);
        if (!m_AppearOnly)
            m_Groups[m_EndIndex].alpha = MathF.Min(curve.Evaluate(1f - progress), m_DissapearStartAlpha);
    }

    protected override void UpdateDelayInternal(float progress)
    {
    }

    private void ApplyStartAlpha()
    {
        foreach (var group in m_Groups!)
            group.alpha = m_StartAlpha;
    }
}
