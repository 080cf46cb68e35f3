namespace Fennick.Configs;

/// <summary>One item-upgrade record (level and delivery time), shared by upgrade rows comparing a saved and a new record.</summary>
public class UpgradeDataVariable : GenericVariable<OwnedItemUpgrade.UpgradeData> { }
