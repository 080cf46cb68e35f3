using Engine;
using Fennick.VarnexData;

namespace Fennick.Configs;

/// <summary>A helmet or body armour.</summary>
public class Armor : ConfigAsset
{
    public int m_Id = Utils.Common.UNKNOWN_ITEM;
    public ModifyableFloat m_Disguise = new();
    public ModifyableInt m_Armor = new();

    public void ParseAsBody(float[] stats)
    {
        m_Id = GetProfileResponse.GetArmorId(stats);
        m_Disguise = new ModifyableFloat(GetProfileResponse.GetBodyDisguise(stats));
        m_Armor = new ModifyableInt(GetProfileResponse.GetBodyArmor(stats));
    }

    public void ParseAsHead(float[] stats)
    {
        m_Id = GetProfileResponse.GetHelmetId(stats);
        m_Disguise = new ModifyableFloat(GetProfileResponse.GetHeadDisguise(stats));
        m_Armor = new ModifyableInt(GetProfileResponse.GetHeadArmor(stats));
    }
}
