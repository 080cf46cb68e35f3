/*
 * Holds the numbers of one weapon as a mutable struct, so assigning it copies every field and a
 * change to the copy does not reach the source. The five members marked with a converter are read
 * through it instead of Json.NET's own integer reading, so keep the attribute when renaming them.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public struct WeaponStats
{
    public int id;
    public float fireRate;
    public float reloadSpeed;
    public float zoomStepCount;
    public float scopeFlareDefaultProbability;
    public float scopeFlareProbabilityIncrease;
    public float flareCheckInterval;
    public float idleSpeedModifier;
    public float idleOffsetModifier;
    public float recoilRecoveryTime;
    public float recoilOffsetModifier;
    public float muzzleFlash;
    public float shotNoise;
    public float injureBonus;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int ammo;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int damage;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int bodyDamage;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int headDamage;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int accuracy;
    public int scopeMark;
}
