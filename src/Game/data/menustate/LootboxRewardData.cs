/*
 * Holds unopened boxes by key and tells callbacks whether any remain. Initialize, Add and Remove
 * notify after their change, even when the answer stays the same. GetNext only peeks, so a caller
 * must pass the key to Remove to move on.
 */
using Engine;
using Fennick.Delegates;
using Fennick.Events;
using Fennick.VarnexData;

namespace Fennick.Configs;

/// <summary>Boxes bought or granted but not opened yet.</summary>
public class LootboxRewardData : ConfigAsset
{
    [NonSerialized] private Dictionary<long, LootBoxes.PendingData>? m_Data = new();
    [NonSerialized] private BoolDelegate[] m_HasRewardsCallback = Array.Empty<BoolDelegate>();

    public bool hasRewards => m_Data != null && m_Data.Count > 0;

    public int count => m_Data?.Count ?? 0;

    public void Initialize(Dictionary<long, LootBoxes.PendingData> data)
    {
        m_Data = data;
        Notify();
    }

    public (long key, LootBoxes.PendingData? data) GetNext()
    {
        if (m_Data != null)
        {
            // Returns the first pair enumerated; a dictionary does not promise that this is the
            // oldest box.
            foreach (var pair in m_Data)
                return (pair.Key, pair.Value);
        }
        // Test data for null to detect an empty store, as 0 is also a possible key.
        return (0, null);
    }

    public void Add(long key, LootBoxes.PendingData item)
    {
        (m_Data ??= new Dictionary<long, LootBoxes.PendingData>())[key] = item;
        Notify();
    }

    public void Remove(long key)
    {
        // An unknown key changes nothing, but the callbacks still run.
        m_Data?.Remove(key);
        Notify();
    }

    public void RegisterHasRewardsCallback(BoolDelegate callback) => m_HasRewardsCallback = CallbackArray.Append(m_HasRewardsCallback, callback);

    public void UnregisterHasRewardsCallback(BoolDelegate callback) => m_HasRewardsCallback = CallbackArray.RemoveLast(m_HasRewardsCallback, callback);

    private void Notify()
    {
        // Read once, so callbacks in this pass get the same answer even if one of them adds or
        // removes a box.
        bool has = hasRewards;
        var callbacks = m_HasRewardsCallback;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i](has);
    }
}
