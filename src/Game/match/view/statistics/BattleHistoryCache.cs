using Engine;
using Fennick.Table.BattleHistory;
using SOEvents;

namespace Fennick;

/// <summary>
/// Keeps the battle history in the stored settings, one text per account under its id + "::battleHistory". A history
/// is only ever written under the id it was loaded for, and an empty one never replaces a stored one.
/// </summary>
public class BattleHistoryCache : SceneComponent
{
    public StringEvent m_PlayerId;
    public BattleHistoryTableData m_BattleHistory;
    public SOEvent m_CacheHistory;
    public string m_BattleHistoryKey = "::battleHistory";

    // The id whose history the asset holds; null before the first load.
    private string? m_LoadedFor;

    protected override void Start()
    {
        m_PlayerId?.Register(OnPlayerIdChanged);
        m_CacheHistory?.Register(SaveBattleHistoryCache);
        LoadBattleHistoryCache();
    }

    protected override void OnDestroy()
    {
        m_PlayerId?.Unregister(OnPlayerIdChanged);
        m_CacheHistory?.Unregister(SaveBattleHistoryCache);
    }

    public void LoadBattleHistoryCache()
    {
        if (m_BattleHistory == null)
            return;
        m_LoadedFor = m_PlayerId?.value ?? string.Empty;
        string key = m_LoadedFor + m_BattleHistoryKey;
        if (!StoredSettings.HasKey(key))
        {
            m_BattleHistory.Initialize();
            return;
        }
        var stored = BattleHistoryTableDataConverter.FromJson(StoredSettings.GetString(key), out string problem);
        if (stored is null || !BattleHistoryTableData.IsValidRing(stored.m_Data, stored.m_StartIndex, stored.m_Count, out problem))
        {
            // The text stays until the next save replaces it.
            Log.Error($"{nameof(BattleHistoryCache)}::{nameof(LoadBattleHistoryCache)} the stored battle history cannot be read ({problem}); it starts empty", this);
            m_BattleHistory.Initialize();
            return;
        }
        m_BattleHistory.SetMatchData(stored.m_Data!, stored.m_StartIndex, stored.m_Count);
    }

    public void SaveBattleHistoryCache()
    {
        if (m_BattleHistory == null || m_LoadedFor is null || m_BattleHistory.count == 0)
            return;
        StoredSettings.SetString(m_LoadedFor + m_BattleHistoryKey, BattleHistoryTableDataConverter.ToJson(m_BattleHistory));
        StoredSettings.Save();
    }

    private void OnPlayerIdChanged()
    {
        SaveBattleHistoryCache();
        LoadBattleHistoryCache();
    }
}
