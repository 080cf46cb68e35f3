using Engine;
using SOEvents;
using RingMath = Fennick.Utils.Math;

namespace Fennick.Animation;

/// <summary>
/// Turns a ring of objects by one place per record: a running phase in which the effects move the objects, then a
/// delay phase that ends a fixed time after the start of the run. The effects are the components on this object.
/// </summary>
public class CarouselAnimator : SceneComponent
{
    public enum EAnimationState
    {
        Idle = 0,
        Running = 1,
        Delay = 2,
    }

    [SerializeField] protected IntEvent m_CurentState;
    [SerializeField] protected bool m_InitializeInStart;
    [SerializeField] protected int m_DataOffset;
    [SerializeField] protected float m_DelayDuration;
    [SerializeField] protected float m_AnimationDuration;
    [SerializeField] protected SceneObject[] m_Objects;

    protected BaseCarouselAnimation[] m_Animations = System.Array.Empty<BaseCarouselAnimation>();
    protected int m_CycleIndex;
    protected float m_ElapsedTime;
    protected float m_DurationMultiplier;
    protected float m_DelayMultiplier;
    protected EAnimationState m_State = EAnimationState.Idle;
    protected CarouselAnimationDataDisplay?[]? m_Displays;

    public EAnimationState state => m_State;

    public int cycleIndex => m_CycleIndex;

    protected override void Awake()
    {
        if (!m_InitializeInStart)
            Initialize();
    }

    protected override void Start()
    {
        if (m_InitializeInStart)
            Initialize();
    }

    public virtual void Initialize()
    {
        m_Displays = Utils.Common.GetComponentsInObjects<CarouselAnimationDataDisplay>(m_Objects);
        m_Animations = GetComponents<BaseCarouselAnimation>();
        foreach (var animation in m_Animations)
            animation.Initialize(m_Objects);
        m_ElapsedTime = m_AnimationDuration + 1f;
        m_DurationMultiplier = 1f / m_AnimationDuration;
        m_DelayMultiplier = 1f / m_DelayDuration;
    }

    public virtual void RunAnimation(CarouselAnimationData animData)
    {
        SetState(EAnimationState.Running);
        m_ElapsedTime = 0f;
        var count = m_Objects.Length;
        m_CycleIndex = RingMath.Wrap(m_CycleIndex + 1, count);
        // The object arriving at the front slot.
        var inverted = RingMath.Wrap(count - m_CycleIndex, count);
        if (m_Displays != null && m_Displays.Length > 0)
            m_Displays[RingMath.Wrap(inverted + m_DataOffset, count)]?.SetDisplayData(animData);
        foreach (var animation in m_Animations)
            animation.StartAnimation(m_CycleIndex, inverted);
    }

    protected override void Update()
    {
        if (m_State == EAnimationState.Idle)
            return;
        m_ElapsedTime += Time.deltaTime;
        if (m_State == EAnimationState.Running)
        {
            var p = System.Math.Clamp(m_ElapsedTime * m_DurationMultiplier, 0f, 1f);
            foreach (var animation in m_Animations)
                animation.UpdateAnimation(p);
            if (m_ElapsedTime >= m_AnimationDuration)
                SetState(EAnimationState.Delay);
        }
        else
        {
            // The delay ends a fixed time after the start of the run, not after the running phase.
            var p = System.Math.Clamp(m_ElapsedTime * m_DelayMultiplier, 0f, 1f);
            foreach (var animation in m_Animations)
                animation.UpdateDelay(p);
            if (m_ElapsedTime >= m_DelayDuration)
                SetState(EAnimationState.Idle);
        }
    }

    protected void SetState(EAnimationState state)
    {
        m_State = state;
        if (m_CurentState != null)
            m_CurentState.value = (int)state;
    }
}
