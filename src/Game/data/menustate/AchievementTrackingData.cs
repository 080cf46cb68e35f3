/*
 * Keeps a running count per achievement event and tells the registered callbacks about changes.
 * Append and Set store first and notify afterwards, so a callback that reads the key sees the new
 * count. Initialize and Clear send All because the whole table may differ. Writers reach the table
 * through Data(), which creates it when it is null.
 */
using Engine;
using Fennick.Events;
using Fennick.VarnexData;

namespace Fennick.Configs;

/// <summary>Progress counts of achievement events; callbacks get the changed event, or All when any may have changed.</summary>
public class AchievementTrackingData : ConfigAsset
{
    public delegate void AchievementChangeDelegate(EAchievementEvent changed);

    [NonSerialized] private AchievementChangeDelegate[] m_OnChange = Array.Empty<AchievementChangeDelegate>();
    [NonSerialized] private Dictionary<EAchievementEvent, long>? m_Data = new();

    public int count => m_Data?.Count ?? 0;

    /// <summary>Adopts the dictionary itself, no copy.</summary>
    public void Initialize(Dictionary<EAchievementEvent, long> data)
    {
        m_Data = data;
        Notify(EAchievementEvent.All);
    }

    public void Invoke()
    {
        // The keys are copied because a callback may call Append and add a key, which would break
        // a live enumeration.
        foreach (var key in Data().Keys.ToArray())
            Notify(key);
    }

    public void Append(EAchievementEvent key, long value)
    {
        var data = Data();
        // A missing key counts as 0: appending 3 to a new key and then 2 gives 5.
        data[key] = data.GetValueOrDefault(key) + value;
        Notify(key);
    }

    public void Set(EAchievementEvent key, long value)
    {
        Data()[key] = value;
        Notify(key);
    }

    /// <summary>
    /// Reads without creating the table or the key; an unknown event gives 0.
    /// </summary>
    public long Read(EAchievementEvent key) => m_Data != null && m_Data.TryGetValue(key, out var v) ? v : 0;

    public void Register(AchievementChangeDelegate callback) => m_OnChange = CallbackArray.Append(m_OnChange, callback);

    public void Unregister(AchievementChangeDelegate callback) => m_OnChange = CallbackArray.RemoveLast(m_OnChange, callback);

    /// <summary>Keeps the keys at 0 and tells nobody.</summary>
    public void Reset()
    {
        var data = Data();
        foreach (var key in data.Keys.ToArray())
            data[key] = 0;
    }

    public void Clear()
    {
        Data().Clear();
        Notify(EAchievementEvent.All);
    }

    private Dictionary<EAchievementEvent, long> Data() => m_Data ??= new Dictionary<EAchievementEvent, long>();

    private void Notify(EAchievementEvent changed)
    {
        // The loop stays on the array held at its start; an array assigned by Register or
        // Unregister during a callback is used from the next Notify.
        var callbacks = m_OnChange;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i](changed);
    }
}
