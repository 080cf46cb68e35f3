using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Follows an item id channel while enabled (running once when enabled) and publishes what the id names, once per
/// new non-empty id.
/// </summary>
public abstract class ItemIdBinding : SceneComponent
{
    private string? m_Current;
    private Action? m_OnChange;

    protected abstract StringEvent? idChannel { get; }

    protected abstract void Publish(string id);

    protected override void OnEnable()
    {
        idChannel?.Register(m_OnChange ??= OnItemIdChange);
        OnItemIdChange();
    }

    protected override void OnDisable()
    {
        if (m_OnChange != null)
            idChannel?.Unregister(m_OnChange);
    }

    public void OnItemIdChange()
    {
        string? id = idChannel?.value;
        if (string.IsNullOrEmpty(id) || string.Equals(id, m_Current, StringComparison.Ordinal))
            return;
        m_Current = id;
        Publish(id);
    }
}
