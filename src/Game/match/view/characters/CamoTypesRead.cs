using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick;

/// <summary>Looks up a camouflage item's pattern type and location type.</summary>
public class CamoTypesRead : SceneComponent
{
    /// <summary>What an unknown camouflage reads as: <c>ECamoType.Camo</c> and <c>ELocationType.Urban</c>.</summary>
    public const int DefaultCamoType = 1;
    public const int DefaultLocationType = 0;

    public MetaObjectContainer m_CamoTypes;
    public EnumValue m_TypeEnum = new();
    public EnumValue m_LocationEnum = new();

    /// <summary>False, with the defaults, when no camouflage meta object is named by the id.</summary>
    public bool GetCamoData(out int camoType, out int locationType, int id)
    {
        camoType = DefaultCamoType;
        locationType = DefaultLocationType;
        string key = id.ToString(CultureInfo.InvariantCulture);
        MetaObject? meta = null;
        if (m_CamoTypes?.m_Data != null)
        {
            foreach (var candidate in m_CamoTypes.m_Data)
            {
                if (candidate != null && string.Equals(candidate.name, key, StringComparison.Ordinal))
                {
                    meta = candidate;
                    break;
                }
            }
        }
        if (meta == null)
            return false;
        camoType = Value.ReadValue<IntValue, int>(meta, m_TypeEnum, nameof(CamoTypesRead), nameof(m_TypeEnum));
        locationType = Value.ReadValue<IntValue, int>(meta, m_LocationEnum, nameof(CamoTypesRead), nameof(m_LocationEnum));
        return true;
    }
}
