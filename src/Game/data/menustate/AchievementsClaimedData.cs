/*
 * Accumulates claimed levels per achievement id in a dictionary that is created on demand. Append
 * adds to the stored number, and Read gives 0 for an unknown id.
 */
using Engine;

namespace Fennick.Configs;

/// <summary>Claimed levels by achievement id. Nothing here notifies.</summary>
public class AchievementsClaimedData : ConfigAsset
{
    [NonSerialized] private Dictionary<int, int>? m_Data = new();

    public int count => m_Data?.Count ?? 0;

    /// <summary>
    /// Adopts the caller's dictionary, so later appends and resets change that object too.
    /// </summary>
    public void Initialize(Dictionary<int, int> data) => m_Data = data;

    public void Append(int key, int value)
    {
        var data = Data();
        data[key] = data.GetValueOrDefault(key) + value;
    }

    public int Read(int key) => m_Data != null && m_Data.TryGetValue(key, out var v) ? v : 0;

    public void Reset()
    {
        var data = Data();
        // The ids stay, so count is unchanged; Clear drops them.
        foreach (var key in data.Keys.ToArray())
            data[key] = 0;
    }

    public void Clear() => Data().Clear();

    private Dictionary<int, int> Data() => m_Data ??= new Dictionary<int, int>();
}
