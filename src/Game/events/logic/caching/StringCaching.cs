/*
 * Restores and saves the channel's text through StoredSettings, with null stored as empty text.
 */
using Engine;

namespace SOEvents;

public class StringCaching : BaseCaching<StringEvent, string>
{
    public override void Load() => m_Event.value = StoredSettings.GetString(key, m_Event.value ?? "");

    public override void Save() => StoredSettings.SetString(key, m_Event.value ?? "");
}
