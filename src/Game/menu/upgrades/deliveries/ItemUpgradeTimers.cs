using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The running delivery ends of one upgrade slot of one item kind, by item key, and each frame the items whose
/// delivery has ended, announced one by one. The dictionary is rebuilt from every received player document.
/// </summary>
public class ItemUpgradeTimers : SceneComponent
{
    [SerializeField] private MetaObjectContainer?[] m_NationItems = System.Array.Empty<MetaObjectContainer?>();
    [SerializeField] private OwnedItemUpgrade? m_Upgrades;
    [SerializeField] private EWeaponUpgradeType m_UpgradeType;
    [SerializeField] private StringLongDictionary? m_UpgradeEndTimestamps;
    [SerializeField] private MetaObjectEvent? m_UpgradeFinishedItem;
    [SerializeField] private BoolEvent? m_SceneSwitchInProgress;
    [SerializeField] private BoolEvent? m_PlayerDataReceived;

    // kept between frames so the walk allocates nothing
    [NonSerialized] private readonly List<string> m_Finished = new();
    [NonSerialized] private Action? m_OnDataUpdateReceived;
    [NonSerialized] private bool m_Registered;

    private Action onDataUpdateReceived => m_OnDataUpdateReceived ??= OnDataUpdateReceived;

    protected override void Start()
    {
        m_PlayerDataReceived?.Register(onDataUpdateReceived);
        m_Registered = true;
        ReadUpgrades();
    }

    protected override void OnDestroy()
    {
        if (m_Registered)
            m_PlayerDataReceived?.Unregister(onDataUpdateReceived);
        m_Registered = false;
    }

    /// <summary>Adds every delivery of the watched slot still running; a later option of one item overwrites an earlier one.</summary>
    public void ReadUpgrades()
    {
        if (m_Upgrades == null || m_UpgradeEndTimestamps == null || !Utils.Time.HasClockSource)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        int slot = (int)m_UpgradeType;
        for (int i = 0; i < m_Upgrades.count; i++)
        {
            var entry = m_Upgrades[i];
            if (entry == null || slot < 0 || slot >= entry.count || entry[slot] is not { } options)
                continue;
            for (int option = 0; option < options.count; option++)
            {
                if (options[option] is { } data && now < data.delivery)
                    m_UpgradeEndTimestamps.Set(entry.m_Key, data.delivery);
            }
        }
    }

    /// <summary>Only a received document rebuilds the dictionary; the flag's reset before one leaves it as it is.</summary>
    public void OnDataUpdateReceived()
    {
        if (m_PlayerDataReceived == null || !m_PlayerDataReceived.value || m_UpgradeEndTimestamps == null)
            return;
        m_UpgradeEndTimestamps.dictionary.Clear();
        ReadUpgrades();
    }

    protected override void Update()
    {
        if (m_UpgradeEndTimestamps == null || (m_SceneSwitchInProgress != null && m_SceneSwitchInProgress.value) || !Utils.Time.HasClockSource)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        foreach (var entry in m_UpgradeEndTimestamps.dictionary)
        {
            if (now >= entry.Value)
                m_Finished.Add(entry.Key);
        }
        if (m_Finished.Count == 0)
            return;
        // announced after the walk: a listener may start or finish a delivery, which writes the dictionary
        for (int i = 0; i < m_Finished.Count; i++)
            AddToFinishedNotifications(m_Finished[i]);
        for (int i = 0; i < m_Finished.Count; i++)
            m_UpgradeEndTimestamps.Remove(m_Finished[i]);
        m_Finished.Clear();
    }

    /// <summary>The first nation list holding the item announces it; a key no list holds is dropped silently.</summary>
    public void AddToFinishedNotifications(string key)
    {
        foreach (var items in m_NationItems)
        {
            if (items?.Find(key) is { } item)
            {
                m_UpgradeFinishedItem?.SetValue(item);
                return;
            }
        }
    }
}
