using Engine;

namespace Fennick.UI;

/// <summary>Copies a text channel's value to the system clipboard each time the channel is raised.</summary>
public class CopyToClipboard : SceneComponent
{
    public SOEvents.StringEvent m_Clipboard;

    [NonSerialized]
    private Action? m_OnRaise;

    protected override void Awake() => m_Clipboard?.Register(m_OnRaise = Copy);

    protected override void OnDestroy()
    {
        if (m_OnRaise is not null)
            m_Clipboard?.Unregister(m_OnRaise);
    }

    private void Copy() => Platform.Clipboard.SetText(m_Clipboard.value ?? string.Empty);
}
