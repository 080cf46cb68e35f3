/*
 * Keeps one snapshot object per animated value and passes the turn on to it. Initialize takes the
 * snapshots, so the objects must stand in their slots when it runs. A start call then selects the
 * slot poses to move between, and each progress call applies the eased position between them.
 */
using Engine;
using Fennick.Configs;

namespace Fennick.Animation;

/// <summary>Moves, scales and turns every ring object from the pose of its slot to the pose of the next slot.</summary>
public class CarouselTransform : BaseCarouselAnimation
{
    [Flags]
    public enum EAnimationType
    {
        Nothing = 0,
        Scale = 1,
        Rotate = 2,
        Translate = 4,
        Everything = 255,
    }

    [SerializeField] protected EAnimationType m_AnimationType;
    [SerializeField] protected CurveVariable m_Curve;

    /// <summary>
    /// Stays null when its flag is not set at Initialize; the null-conditional calls then leave
    /// that value of the transforms alone.
    /// </summary>
    protected PositionAnimationData? m_PositonAnimationData;
    protected ScaleAnimationData? m_ScaleAnimationData;
    protected RotationAnimationData? m_RotationAnimationData;
    protected Transform[] m_Transforms = System.Array.Empty<Transform>();

    public override void Initialize(SceneObject[] objects)
    {
        base.Initialize(objects);
        m_Transforms = new Transform[objects.Length];
        for (int i = 0; i < objects.Length; i++)
            m_Transforms[i] = objects[i].transform;
        if (Has(EAnimationType.Scale))
            m_ScaleAnimationData = new ScaleAnimationData(m_Transforms);
        if (Has(EAnimationType.Rotate))
            m_RotationAnimationData = new RotationAnimationData(m_Transforms);
        if (Has(EAnimationType.Translate))
            m_PositonAnimationData = new PositionAnimationData(m_Transforms);
    }

    protected override void StartAnimationInternal(int index, int invertedIndex)
    {
        // Start poses come from the snapshot and not from where the objects stand now, so small
        // errors do not add up over many turns. With 3 objects and index 1, object 0 moves from
        // slot 0 to slot 1; with index 0 the start cycle is -1, which wraps to slot 2.
        m_ScaleAnimationData?.RecalculateStart(index - 1);
        m_RotationAnimationData?.RecalculateStart(index - 1);
        m_PositonAnimationData?.RecalculateStart(index - 1);
        m_ScaleAnimationData?.RecalculateTarget(index);
        m_RotationAnimationData?.RecalculateTarget(index);
        m_PositonAnimationData?.RecalculateTarget(index);
    }

    protected override void UpdateAnimationInternal(float progress)
    {
        var eased = m_Curve.m_Value.Evaluate(progress);
        m_ScaleAnimationData?.Update(m_Transforms, eased);
        m_RotationAnimationData?.Update(m_Transforms, eased);
        m_PositonAnimationData?.Update(m_Transforms, eased);
    }

    protected override void UpdateDelayInternal(float progress)
    {
    }

    private bool Has(EAnimationType type) => (m_AnimationType & type) != 0;
}
