using Engine;
using Fennick.Table;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Shows the crest named by a crest-id channel through the crest column on the same object.</summary>
public class SquadCrestDisplay : SceneComponent
{
    public StringEvent m_CrestId;

    [NonSerialized]
    private readonly Fennick.Events.StringEvent m_Shown = new();
    [NonSerialized]
    private Action? m_OnChange;

    protected override void Awake()
    {
        if (GetComponent<SpriteMetaIdCollumn>() is { } column)
            column.idEvent = m_Shown;
        m_CrestId?.Register(m_OnChange = OnCrestChange);
        OnCrestChange();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
            m_CrestId?.Unregister(m_OnChange);
    }

    private void OnCrestChange() => m_Shown.value = m_CrestId?.value ?? string.Empty;
}
