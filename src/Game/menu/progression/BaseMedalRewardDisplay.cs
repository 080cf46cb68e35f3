using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.PlayerProfile;

/// <summary>One medal cell: follows the count channel the container gives it.</summary>
public abstract class BaseMedalRewardDisplay : SceneComponent
{
    [SerializeField] protected IntEvent? m_CountEvent;
    [SerializeField] protected int m_Index;

    [NonSerialized] private Action? m_OnCount;
    [NonSerialized] private bool m_Created;

    public int index => m_Index;

    public IntEvent? countEvent => m_CountEvent;

    public abstract void OnCountChange();

    protected override void Awake()
    {
        OnCreated();
        m_Created = true;
        TryRegisterEvent(m_CountEvent, countChanged);
    }

    protected override void OnDestroy()
    {
        OnDestroyed();
        if (m_Created)
            m_CountEvent?.Unregister(countChanged);
    }

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    private Action countChanged => m_OnCount ??= OnCountChange;

    /// <summary>
    /// A cell not created yet only stores the channel and subscribes when it is created; a created cell follows the
    /// new channel at once, also while hidden, so a hidden battle cell comes back when its count rises.
    /// </summary>
    public virtual void SetDisplayData(MetaObject meta, IntEvent? countEvent, int index)
    {
        m_Index = index;
        if (m_Created)
            m_CountEvent?.Unregister(countChanged);
        m_CountEvent = countEvent;
        if (m_Created)
            TryRegisterEvent(m_CountEvent, countChanged);
    }

    public void TryRegisterEvent(IntEvent? e, Action callback)
    {
        if (e == null)
            return;
        e.Register(callback);
        callback();
    }
}
