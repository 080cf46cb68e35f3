using Engine.Content;

namespace Fennick.Configs;

/// <summary>A stat that the match may scale; the multiplier is never stored and starts at 1 on every load.</summary>
[Serializable]
public class ModifyableFloat : ISerializationHooks
{
    public float m_BaseValue;
    [NonSerialized] public float modifier = 1f;

    public ModifyableFloat() { }

    public ModifyableFloat(float baseValue) => m_BaseValue = baseValue;

    public float value => m_BaseValue * modifier;

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize() => modifier = 1f;
}
