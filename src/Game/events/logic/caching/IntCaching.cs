/*
 * Stores the int as it is; without a stored entry, loading keeps the channel's present value.
 */
using Engine;

namespace SOEvents;

public class IntCaching : BaseCaching<IntEvent, int>
{
    public override void Load() => m_Event.value = StoredSettings.GetInt(key, m_Event.value);

    public override void Save() => StoredSettings.SetInt(key, m_Event.value);
}
