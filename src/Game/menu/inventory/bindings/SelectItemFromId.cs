using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Publishes the meta object named by an item id, so a screen that only knows the name can show it.</summary>
public class SelectItemFromId : ItemIdBinding
{
    [SerializeField] private StringEvent? m_Id;
    [SerializeField] private MetaObjectEvent? m_SelectedItem;
    [SerializeField] private MetaObjectContainerContainer? m_Items;

    protected override StringEvent? idChannel => m_Id;

    protected override void Publish(string id)
    {
        if (m_SelectedItem != null)
            m_SelectedItem.value = m_Items?.FindItem(id)!;
    }
}
