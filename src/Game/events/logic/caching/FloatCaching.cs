/*
 * Stores the float as it is; without a stored entry, loading falls back to the channel's present
 * value.
 */
using Engine;

namespace SOEvents;

public class FloatCaching : BaseCaching<FloatEvent, float>
{
    public override void Load() => m_Event.value = StoredSettings.GetFloat(key, m_Event.value);

    public override void Save() => StoredSettings.SetFloat(key, m_Event.value);
}
