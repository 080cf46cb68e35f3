namespace Fennick.VarnexData;

public partial class LootBoxes
{
    /// <summary>One pending box: its rewards and the compensation for rewards already owned, each as one-entry maps.</summary>
    public class PendingData
    {
        public Dictionary<string, RewardData>[]? list;
        public Dictionary<string, RewardData>[]? comp;
        public int tier;

        /// <summary>The value of the first entry of each map; none for an empty map.</summary>
        public static RewardData?[]? GetRewards(Dictionary<string, RewardData>[]? array)
        {
            if (array == null)
            {
                return null;
            }
            var rewards = new RewardData?[array.Length];
            for (int i = 0; i < array.Length; i++)
            {
                rewards[i] = FirstEntry(array[i])?.Value;
            }
            return rewards;
        }

        public RewardData?[]? GetOriginalRewards() => GetRewards(list);

        public RewardData?[]? GetCompensationRewards() => GetRewards(comp);

        /// <summary>The key of the first entry of each map of "list"; none for an empty map.</summary>
        public string?[]? GetKeys()
        {
            if (list == null)
            {
                return null;
            }
            var keys = new string?[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                keys[i] = FirstEntry(list[i])?.Key;
            }
            return keys;
        }

        private static KeyValuePair<string, RewardData>? FirstEntry(Dictionary<string, RewardData>? map)
        {
            if (map != null)
            {
                foreach (KeyValuePair<string, RewardData> entry in map)
                {
                    return entry;
                }
            }
            return null;
        }
    }
}
