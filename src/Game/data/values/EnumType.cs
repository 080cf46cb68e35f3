using Engine;

namespace Fennick.Configs;

/// <summary>An editor-made enumeration: the position of a name is its value.</summary>
public class EnumType : ConfigAsset
{
    public string[] m_EnumValues = Array.Empty<string>();

    /// <remarks>Ignoring case compares the names as their invariant lower case; nothing is allocated (a match reads it per frame).</remarks>
    public int IndexOf(string enumValue, bool ignoreCase)
    {
        if (m_EnumValues == null)
            return -1;
        for (int i = 0; i < m_EnumValues.Length; i++)
        {
            string name = m_EnumValues[i];
            if (ignoreCase ? SameLowerCase(name ?? string.Empty, enumValue ?? string.Empty) : string.Equals(name, enumValue, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private static bool SameLowerCase(string a, string b)
    {
        if (a.Length != b.Length)
            return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i] && char.ToLowerInvariant(a[i]) != char.ToLowerInvariant(b[i]))
                return false;
        }
        return true;
    }

    public string ValueOf(int index) => m_EnumValues[index];

    public int GetCount() => m_EnumValues?.Length ?? 0;
}
