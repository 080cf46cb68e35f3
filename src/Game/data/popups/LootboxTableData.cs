/*
 * Requests a lootbox table popup, adding only the kind to the id.
 */
namespace Fennick.UI.MainMenu;

[Serializable]
public class LootboxTableData : PopupData
{
    public LootboxTableData(string id) : base(id, EPopupType.LootboxTable) { }
}
