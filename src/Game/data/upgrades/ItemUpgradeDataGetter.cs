using Engine;

namespace Fennick.Configs;

/// <summary>Lists every running upgrade delivery with the item's name, for the upgrade notices.</summary>
public partial class ItemUpgradeDataGetter : SceneComponent
{
}
