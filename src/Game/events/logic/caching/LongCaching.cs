using System.Globalization;
using Engine;

namespace SOEvents;

/// <summary>Stored as the decimal text of the value, written and read in the invariant culture so a culture change between runs cannot break it.</summary>
public class LongCaching : BaseCaching<LongEvent, long>
{
    public override void Load()
    {
        var text = StoredSettings.GetString(key, m_Event.value.ToString(CultureInfo.InvariantCulture));
        m_Event.value = long.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
    }

    public override void Save() => StoredSettings.SetString(key, m_Event.value.ToString(CultureInfo.InvariantCulture));
}
