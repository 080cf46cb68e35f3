namespace Fennick.VarnexData;

/// <summary>The stats of one character's equipment as the backend computed them.</summary>
public class EquipmentStats
{
    public WeaponStats weapons;
    public ArmorStats helmets;
    public ArmorStats armor;
    public BinocularsStats binoculars;
    public string? skin;
    public EBotRoleEffect role;
    public LevelStats lvl;
    public float markLight;
    public float spawn;
}
