/*
 * Keeps at most one entry in m_RectContainer for this object, with m_Used recording whether it is
 * there. OnEnable, the first updates and raises of the channel go through Read, which adds or
 * removes according to m_Read; OnDisable removes what was added.
 */
using Engine;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>Adds its world rectangle to a shared list while its read channel is true.</summary>
public class RectRead : SceneComponent
{
    public RectList m_RectContainer;
    public SOEvents.BoolEvent m_Read;
    /// <summary>
    /// Updates to let pass before the first read: with 1, the first Update only counts down and the
    /// second reads. A negative value leaves reading to OnEnable and the channel.
    /// </summary>
    public int m_UpdateSkip = 1;

    [NonSerialized]
    private Rect m_CurrentRect;
    [NonSerialized]
    private bool m_Used;
    [NonSerialized]
    private RectTransform? m_Transform;
    [NonSerialized]
    private Action? m_OnRead;

    protected override void Awake() => m_Transform = transform as RectTransform;

    protected override void OnEnable()
    {
        m_Read?.Register(m_OnRead ??= Read);
        if (m_UpdateSkip <= 0)
            Read();
    }

    protected override void OnDisable()
    {
        if (m_OnRead is not null)
            m_Read?.Unregister(m_OnRead);
        Remove();
    }

    protected override void Update()
    {
        if (m_UpdateSkip < 0)
            return;
        if (m_UpdateSkip == 0)
            Read();
        m_UpdateSkip--;
    }

    private void Read()
    {
        if (m_Read is not null && m_Read.value)
            Add();
        else
            Remove();
    }

    private void Add()
    {
        if (m_Used || m_Transform is null || m_RectContainer is null)
            return;
        // Kept in the field because Remove must pass the rectangle that was added, even if the
        // object has moved since.
        m_CurrentRect = Utils.Rectangle.GetWorldRect(m_Transform);
        m_Used = true;
        m_RectContainer.Add(m_CurrentRect);
    }

    private void Remove()
    {
        if (!m_Used)
            return;
        m_Used = false;
        m_RectContainer?.Remove(m_CurrentRect);
    }
}
