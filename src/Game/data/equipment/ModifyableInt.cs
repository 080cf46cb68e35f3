using Engine.Content;

namespace Fennick.Configs;

/// <summary>A whole-number stat that the match may scale; the multiplier is never stored and starts at 1 on every load.</summary>
[Serializable]
public class ModifyableInt : ISerializationHooks
{
    public int m_BaseValue;
    [NonSerialized] public float modifier = 1f;

    public ModifyableInt() { }

    public ModifyableInt(int baseValue) => m_BaseValue = baseValue;

    /// <summary>Base times multiplier in single precision, a tie going to the even number.</summary>
    public int value => (int)MathF.Round(m_BaseValue * modifier, MidpointRounding.ToEven);

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize() => modifier = 1f;
}
