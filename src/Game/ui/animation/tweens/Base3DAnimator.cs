using Engine;
using SOEvents;

namespace Fennick.Animation;

/// <summary>Moves a 3D object from a float channel's progress; stays subscribed while disabled, until destroyed.</summary>
public abstract class Base3DAnimator : SceneComponent
{
    [SerializeField] protected FloatEvent m_Progress;
    [SerializeField] protected Base3DAnimationData m_Data;

    private Action? m_Callback;

    protected override void Start() => m_Progress.Register(callback);

    protected override void OnDestroy() => m_Progress?.Unregister(callback);

    /// <summary>Swaps the description and applies it at once.</summary>
    public void ReplaceAnimationData(Base3DAnimationData data)
    {
        m_Data = data;
        UpdateAnimation();
    }

    public abstract void UpdateAnimation();

    private Action callback => m_Callback ??= UpdateAnimation;
}
