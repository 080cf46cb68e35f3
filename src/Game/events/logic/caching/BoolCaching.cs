using Engine;

namespace SOEvents;

/// <summary>Stored as an int: 0 for true, anything else for false.</summary>
public class BoolCaching : BaseCaching<BoolEvent, bool>
{
    public override void Load()
    {
        if (StoredSettings.HasKey(key))
            m_Event.value = StoredSettings.GetInt(key, m_Event.value ? 0 : 1) == 0;
    }

    public override void Save() => StoredSettings.SetInt(key, m_Event.value ? 0 : 1);
}
