/*
 * Answers each raise of m_GenerateNewNumber with a fresh draw, from Awake until destruction.
 */
using Engine;

namespace Fennick;

/// <summary>Publishes a uniformly random integer in [min, max) on request.</summary>
public class RandomInt : SceneComponent
{
    public SOEvents.IntEvent m_RandomInt;
    public int m_Min;
    public int m_Max;
    public SOEvents.SOEvent m_GenerateNewNumber;

    [NonSerialized] private Action? m_Generate;

    /// <summary>
    /// RandomCustomSOValueSet draws from this same generator.
    /// </summary>
    internal static Random s_Random = new();

    private Action Generate => m_Generate ??= GenerateNewNumber;

    protected override void Awake() => m_GenerateNewNumber.Register(Generate);

    protected override void OnDestroy() => m_GenerateNewNumber?.Unregister(Generate);

    /// <summary>
    /// Equal bounds return m_Min; m_Min above m_Max makes Next throw.
    /// </summary>
    public void GenerateNewNumber() => m_RandomInt.value = s_Random.Next(m_Min, m_Max);
}
