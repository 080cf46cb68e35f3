/*
 * Looks ints up by string key with a linear, case-sensitive scan; the first match wins, and a
 * stored -1 reads like an absent key.
 */
namespace Fennick.Configs.Containers;

public class IntKeyValueContainer : GenericContainer<IntKeyValue>
{
    /// <summary>The value under key; -1, not 0, when absent.</summary>
    public int Get(string key)
    {
        foreach (var entry in data ?? Array.Empty<IntKeyValue>())
        {
            if (entry != null && string.Equals(entry.key, key, StringComparison.Ordinal))
                return entry.value;
        }
        return -1;
    }
}
