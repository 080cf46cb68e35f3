/*
 * Gives names to the slots of one stat row, a float array in which EStatIndexes fixes the place of
 * each value. The readers are static and keep no state: they take a row, such as one of stats, and
 * use the enum member as the index. The enum must therefore follow the order in which the backend
 * fills the row; a shift would not fail but return a neighbouring stat. Ids, damage, armour and
 * levels come back as int, while rates, modifiers and probabilities keep their fraction.
 */
namespace Fennick.VarnexData;

// Stat-row readers: integer slots truncate toward zero; a row shorter than the slot throws.
public partial class GetProfileResponse
{
    /// <summary>
    /// Ids travel as floats, which hold whole numbers exactly only up to 16,777,216; a larger id
    /// could change before this cast.
    /// </summary>
    public static int GetWeaponId(float[] row) => (int)row[(int)EStatIndexes.weaponsId];
    public static int GetArmorId(float[] row) => (int)row[(int)EStatIndexes.armorId];
    public static int GetHelmetId(float[] row) => (int)row[(int)EStatIndexes.helmetsId];
    public static int GetBinocularsId(float[] row) => (int)row[(int)EStatIndexes.binocularsId];
    /// <summary>
    /// The cast drops the fraction: 37.9 gives 37, while FloatToIntRoundConverter would read the
    /// same number as 38.
    /// </summary>
    public static int GetDamage(float[] row) => (int)row[(int)EStatIndexes.damage];
    public static int GetBodyDamage(float[] row) => (int)row[(int)EStatIndexes.bodyDamage];
    public static int GetHeadDamage(float[] row) => (int)row[(int)EStatIndexes.headDamage];
    public static int GetAmmo(float[] row) => (int)row[(int)EStatIndexes.ammo];
    public static int GetAccuracy(float[] row) => (int)row[(int)EStatIndexes.accuracy];
    public static int GetScopeMark(float[] row) => (int)row[(int)EStatIndexes.scopeMark];
    public static int GetHeadArmor(float[] row) => (int)row[(int)EStatIndexes.headArmor];
    public static int GetBodyArmor(float[] row) => (int)row[(int)EStatIndexes.bodyArmor];
    public static int GetHealth(float[] row) => (int)row[(int)EStatIndexes.health];
    public static int GetLvl(float[] row) => (int)row[(int)EStatIndexes.lvl];
    public static int GetRole(float[] row) => (int)row[(int)EStatIndexes.role];

    public static float GetFireRate(float[] row) => row[(int)EStatIndexes.fireRate];
    public static float GetReloadSpeed(float[] row) => row[(int)EStatIndexes.reloadSpeed];
    public static float GetZoom(float[] row) => row[(int)EStatIndexes.zoom];
    /// <summary>
    /// Stays a float although it is a count, so a caller that needs a whole number must convert it.
    /// </summary>
    public static float GetZoomStepCount(float[] row) => row[(int)EStatIndexes.zoomStepCount];
    public static float GetIdleSpeedModifier(float[] row) => row[(int)EStatIndexes.idleSpeedModifier];
    public static float GetIdleOffsetModifier(float[] row) => row[(int)EStatIndexes.idleOffsetModifier];
    public static float GetRecoilRecoveryTime(float[] row) => row[(int)EStatIndexes.recoilRecoveryTime];
    public static float GetRecoilOffsetModifier(float[] row) => row[(int)EStatIndexes.recoilOffsetModifier];
    public static float GetScopeFlareDefaultProbability(float[] row) => row[(int)EStatIndexes.scopeFlareDefaultProbability];
    public static float GetScopeFlareProbabilityIncrease(float[] row) => row[(int)EStatIndexes.scopeFlareProbabilityIncrease];
    public static float GetFlareCheckInterval(float[] row) => row[(int)EStatIndexes.flareCheckInterval];
    public static float GetMuzzleFlash(float[] row) => row[(int)EStatIndexes.muzzleFlash];
    public static float GetShotNoise(float[] row) => row[(int)EStatIndexes.shotNoise];
    public static float GetInjureBonus(float[] row) => row[(int)EStatIndexes.injureBonus];
    /// <summary>
    /// Both disguise readers keep the fraction, unlike ArmorStats.disguise, which is rounded.
    /// </summary>
    public static float GetHeadDisguise(float[] row) => row[(int)EStatIndexes.headDisguise];
    public static float GetBodyDisguise(float[] row) => row[(int)EStatIndexes.bodyDisguise];
    public static float GetFocusMin(float[] row) => row[(int)EStatIndexes.focusMin];
    public static float GetFocusMax(float[] row) => row[(int)EStatIndexes.focusMax];
    /// <summary>
    /// Not rounded here, whereas BinocularsStats.zoomStep is, so the two can differ for a
    /// fractional step.
    /// </summary>
    public static float GetZoomStep(float[] row) => row[(int)EStatIndexes.zoomStep];
    public static float GetSpawn(float[] row) => row[(int)EStatIndexes.spawn];
    public static float GetMarkLight(float[] row) => row[(int)EStatIndexes.markLight];

    /// <summary>The nation name of the skin slot; a value without a name gives its decimal text.</summary>
    public static string GetSkin(float[] row) => ((ENationType)(int)row[(int)EStatIndexes.skin]).ToString();
}
