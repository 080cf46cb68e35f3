using Engine;

namespace Fennick.Configs;

/// <summary>An editor-made enumeration: the position of a name is its value.</summary>
public class EnumType : ConfigAsset
{
    public string[] m_EnumValues = Array.Empty<string>();

    public int IndexOf(string enumValue, bool ignoreCase)
    {
        if (m_EnumValues == null)
            return -1;
        string wanted = ignoreCase ? enumValue?.ToLowerInvariant() ?? string.Empty : enumValue;
        for (int i = 0; i < m_EnumValues.Length; i++)
        {
            string name = m_EnumValues[i];
            if (ignoreCase)
                name = name?.ToLowerInvariant() ?? string.Empty;
            if (string.Equals(name, wanted, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public string ValueOf(int index) => m_EnumValues[index];

    public int GetCount() => m_EnumValues?.Length ?? 0;
}
