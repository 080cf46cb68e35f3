namespace Fennick.VarnexData;

/// <summary>An owned item whose upgrade slots are keyed by their <see cref="EUpgradeTypes"/> number.</summary>
public abstract class UpgradableItem : Item
{
}
