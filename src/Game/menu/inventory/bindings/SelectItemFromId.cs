using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Publishes the meta object named by an item id, so a screen that only knows the name can show it.</summary>
public class SelectItemFromId : SceneComponent
{
    [SerializeField] private StringEvent? m_Id;
    [SerializeField] private MetaObjectEvent? m_SelectedItem;
    [SerializeField] private MetaObjectContainerContainer? m_Items;

    private string? m_Current;
    private Action? m_OnChange;

    protected override void OnEnable()
    {
        m_Id?.Register(m_OnChange ??= OnItemIdChange);
        OnItemIdChange();
    }

    protected override void OnDisable()
    {
        if (m_OnChange != null)
            m_Id?.Unregister(m_OnChange);
    }

    public void OnItemIdChange()
    {
        string? id = m_Id?.value;
        if (string.IsNullOrEmpty(id) || string.Equals(id, m_Current, StringComparison.Ordinal))
            return;
        m_Current = id;
        if (m_SelectedItem != null)
            m_SelectedItem.value = m_Items?.FindItem(id)!;
    }
}
