/*
 * Gives GenericContainer a concrete type for holding LootboxTableRowData entries.
 */
using Fennick.UI.MainMenu;

namespace Fennick.Configs.Containers;

public class LootboxTableRowDataContainer : GenericContainer<LootboxTableRowData> { }
