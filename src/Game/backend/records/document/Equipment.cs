namespace Fennick.VarnexData;

/// <summary>What one nation's character has equipped: item names per kind and the spawn trait value.</summary>
public class Equipment
{
    public string? weapons;
    public string? helmets;
    public string? armor;
    public string? binoculars;
    public string? roles;
    public int spawn;
}
