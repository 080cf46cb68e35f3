using System.Globalization;
using Engine;
using Fennick.VarnexData;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.Configs;

/// <summary>The match configuration of the carried weapon.</summary>
public class Weapon : ConfigAsset
{
    public int m_Id = Utils.Common.UNKNOWN_ITEM;
    public GlintConfig m_GlintConfig;
    public IdleConfig m_IdleConfig;
    public RecoilConfig m_RecoilConfig;
    public CooldownConfig m_ReloadTime;
    public CooldownConfig m_FireRate;
    public ModifyableFloat m_MuzzleSize = new();
    public ModifyableFloat m_IndicatorDuration = new();
    public ModifyableInt m_MaxAmmo = new();
    public ModifyableInt m_Damage = new();
    public ModifyableInt m_BodyDamage = new();
    public ModifyableInt m_HeadDamage = new();
    public float m_ZoomStepCount;
    public float m_InjureChanceBonus;
    public int m_Accuracy;
    public int m_ScopeMark;

    /// <summary>Fills the weapon from the profile statistics; the glint, idle, recoil and cooldown assets are written in place.</summary>
    public void Parse(float[] stats)
    {
        m_Id = GetProfileResponse.GetWeaponId(stats);
        m_GlintConfig.m_GlintInterval = GetProfileResponse.GetFlareCheckInterval(stats);
        m_GlintConfig.m_ProbabilityIncrease = GetProfileResponse.GetScopeFlareProbabilityIncrease(stats);
        m_GlintConfig.m_DefaultProbability = GetProfileResponse.GetScopeFlareDefaultProbability(stats);
        m_IdleConfig.m_SpeedModifier = GetProfileResponse.GetIdleSpeedModifier(stats);
        m_IdleConfig.m_OffsetModifier = new ModifyableFloat(GetProfileResponse.GetIdleOffsetModifier(stats));
        m_RecoilConfig.m_Duration = GetProfileResponse.GetRecoilRecoveryTime(stats);
        m_RecoilConfig.m_RecoilOffsetModifier = new ModifyableFloat(GetProfileResponse.GetRecoilOffsetModifier(stats));
        m_ReloadTime.duration = GetProfileResponse.GetReloadSpeed(stats);
        m_FireRate.duration = GetProfileResponse.GetFireRate(stats);
        m_MuzzleSize = new ModifyableFloat(GetProfileResponse.GetMuzzleFlash(stats));
        m_IndicatorDuration = new ModifyableFloat(GetProfileResponse.GetShotNoise(stats));
        m_Damage = new ModifyableInt(GetProfileResponse.GetDamage(stats));
        m_BodyDamage = new ModifyableInt(GetProfileResponse.GetBodyDamage(stats));
        m_HeadDamage = new ModifyableInt(GetProfileResponse.GetHeadDamage(stats));
        m_MaxAmmo = new ModifyableInt(GetProfileResponse.GetAmmo(stats));
        m_ZoomStepCount = GetProfileResponse.GetZoomStepCount(stats);
        m_InjureChanceBonus = GetProfileResponse.GetInjureBonus(stats);
        m_Accuracy = GetProfileResponse.GetAccuracy(stats);
        m_ScopeMark = GetProfileResponse.GetScopeMark(stats);
    }

    /// <summary>The server works from the base values: the match applies its own multipliers.</summary>
    public Offset<FB.WeaponStats> Serialize(FlatBufferBuilder builder) =>
        FB.WeaponStats.CreateWeaponStats(builder, m_MaxAmmo.m_BaseValue, m_Damage.m_BaseValue, m_ZoomStepCount,
            m_BodyDamage.m_BaseValue, m_HeadDamage.m_BaseValue);

    public void Deserialize(FB.WeaponStats stats)
    {
        m_MaxAmmo = new ModifyableInt(stats.MaxAmmo);
        m_Damage = new ModifyableInt(stats.Damage);
        m_BodyDamage = new ModifyableInt(stats.BodyDamage);
        m_HeadDamage = new ModifyableInt(stats.HeadDamage);
    }

    public string GetStatsString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}:[Ammo:{1}|Damage:{2}|BodyDamage:{3}|HeadDamage:{4}]",
            m_Id, m_MaxAmmo.value, m_Damage.value, m_BodyDamage.value, m_HeadDamage.value);

    public bool CanScopeMark() => m_ScopeMark > 0;
}
