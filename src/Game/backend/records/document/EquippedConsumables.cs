namespace Fennick.VarnexData;

/// <summary>Id of the equipped consumable of each kind.</summary>
public class EquippedConsumables
{
    public string? ammo;
    public string? camo;
    public string? meds;
    public string? mre;
}
