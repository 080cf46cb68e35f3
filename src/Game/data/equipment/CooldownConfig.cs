using Engine;
using Fennick.FlatBuffers;

namespace Fennick.Configs;

/// <summary>One timed match action.</summary>
public class CooldownConfig : ConfigAsset
{
    public float m_Duration;
    public ActionType m_Type;

    public float duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }
}
