/*
 * Routes start, progress and delay calls through one of two sets of delegates: live ones, which
 * run the subclass's Internal methods, and storing ones, which only write fields. The constructor
 * begins with the storing set, OnEnable and OnDisable swap the sets unless a subclass overrides
 * them, and SwitchToLive hands over what was stored. Initialize records the ring size that some
 * subclasses wrap their indices with, so it has to come before a start call reaches them.
 */
using Engine;

namespace Fennick.Animation;

/// <summary>
/// One visual effect of a ring carousel. While disabled it only keeps the last start and progress values, and
/// replays them once when enabled, so an effect switched off during a run misses only intermediate values.
/// </summary>
public abstract class BaseCarouselAnimation : SceneComponent
{
    public sealed class StartData
    {
        public int m_Index;
        public int m_InvertedIndex;
    }

    protected int m_Count;
    protected StartData? m_Start;
    /// <summary>
    /// Null means that nothing is waiting to be replayed; 0 is a real progress value, so a plain
    /// float could not tell the two apart.
    /// </summary>
    protected float? m_AnimationProgress;
    protected float? m_DelayProgress;
    protected Action<int, int> m_StartAnimationCallback;
    protected Action<float> m_UpdateAnimationCallback;
    protected Action<float> m_UpdateDelayCallback;

    private Action<int, int>? m_StoreStart;
    private Action<float>? m_StoreAnimation;
    private Action<float>? m_StoreDelay;
    private Action<int, int>? m_LiveStart;
    private Action<float>? m_LiveAnimation;
    private Action<float>? m_LiveDelay;

    protected BaseCarouselAnimation()
    {
        // Sets all three callbacks at construction, so the public methods work on a component that
        // has not been enabled yet.
        SwitchToStoring();
    }

    protected override void OnEnable() => SwitchToLive();

    protected override void OnDisable() => SwitchToStoring();

    public virtual void Initialize(SceneObject[] objects) => m_Count = objects.Length;

    public void StartAnimation(int index, int invertedIndex) => m_StartAnimationCallback(index, invertedIndex);

    public void UpdateAnimation(float progress) => m_UpdateAnimationCallback(progress);

    public void UpdateDelay(float progress) => m_UpdateDelayCallback(progress);

    protected abstract void UpdateAnimationInternal(float progress);

    protected abstract void UpdateDelayInternal(float progress);

    protected abstract void StartAnimationInternal(int index, int invertedIndex);

    protected void SwitchToLive()
    {
        // Each delegate is created once and kept, so toggling the component does not allocate new
        // ones.
        m_StartAnimationCallback = m_LiveStart ??= StartAnimationInternal;
        m_UpdateAnimationCallback = m_LiveAnimation ??= UpdateAnimationInternal;
        m_UpdateDelayCallback = m_LiveDelay ??= UpdateDelayInternal;
        if (m_AnimationProgress is { } animation)
        {
            // Cleared before the call, so a later enable without new progress replays nothing.
            m_AnimationProgress = null;
            UpdateAnimationInternal(animation);
        }
        if (m_DelayProgress is { } delay)
        {
            m_DelayProgress = null;
            UpdateDelayInternal(delay);
        }
        if (m_Start is { } start)
        {
            m_Start = null;
            StartAnimationInternal(start.m_Index, start.m_InvertedIndex);
        }
    }

    protected void SwitchToStoring()
    {
        m_StartAnimationCallback = m_StoreStart ??= (index, inverted) => m_Start = new StartData { m_Index = index, m_InvertedIndex = inverted };
        m_UpdateAnimationCallback = m_StoreAnimation ??= progress => m_AnimationProgress = progress;
        m_UpdateDelayCallback = m_StoreDelay ??= progress => m_DelayProgress = progress;
    }
}
