/*
 * Calls PickValue at Start and whenever the index or an option raises, so the output follows both
 * the choice and the chosen value.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents;

/// <summary>Follows the option channel chosen by an index channel.</summary>
public class ValuePicker<EventType> : SceneComponent where EventType : SOEvent
{
    public EnumType? m_OptionalEnum;
    public EventType m_FinalValue;
    public IntEvent m_Index;
    public EventType[] m_Options = System.Array.Empty<EventType>();

    [NonSerialized] private Action? m_Pick;

    private Action Pick => m_Pick ??= PickValue;

    protected override void Start()
    {
        m_Index.Register(Pick);
        // The options are all observed, since the index can select another at any time; empty
        // slots are skipped.
        foreach (var option in m_Options)
            option?.Register(Pick);
        PickValue();
    }

    protected override void OnDestroy()
    {
        m_Index?.Unregister(Pick);
        foreach (var option in m_Options)
            option?.Unregister(Pick);
    }

    /// <summary>
    /// Subclasses copy the chosen option here, where the channel type is known.
    /// </summary>
    public virtual void PickValue()
    {
    }
}
