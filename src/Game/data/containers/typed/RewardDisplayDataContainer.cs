/*
 * Gives GenericContainer a concrete type for holding RewardDisplayData entries.
 */
using Fennick.UI.MainMenu;

namespace Fennick.Configs.Containers;

public class RewardDisplayDataContainer : GenericContainer<RewardDisplayData> { }
