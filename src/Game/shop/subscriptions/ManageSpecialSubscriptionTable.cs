/*
 * Keeps a list of pooled rows in step with the running flags and the saved subscriptions. Enabling
 * the table first drops finished rows and adds missing ones, then listens to the flags; disabling
 * stops the listening but keeps the rows. A flag reports only true or false and not its key, so
 * each change makes a pass over the whole set. Both passes can be repeated without harm.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Subscriptions;

namespace Fennick.UI.MainMenu;

/// <summary>The management popup's rows: one per running subscription, kept while one that ran out still renews.</summary>
public class ManageSpecialSubscriptionTable : SceneComponent
{
    public class Item
    {
        public string id = string.Empty;
        public SceneObject? obj;
    }

    [SerializeField] private SimpleSubscriptionDictionary? m_Saves;
    [SerializeField] private RuntimeBoolEventDictionary? m_RunningSubscriptions;
    [SerializeField] private SceneObjectPool? m_Pool;

    // Keyed rows: the pool reorders its objects when one is freed, so a row is never found by its place in the pool.
    [NonSerialized] private readonly List<Item> m_ActiveObjects = new();
    /// <summary>
    /// The flags actually registered on, so OnDisable leaves exactly those even if the dictionary
    /// has changed meanwhile.
    /// </summary>
    [NonSerialized] private readonly List<Events.BoolEvent> m_Listened = new();
    [NonSerialized] private Action<bool>? m_OnRunning;

    public IReadOnlyList<Item> rows => m_ActiveObjects;

    protected override void OnEnable()
    {
        RemoveFinished();
        AddRunning();
        if (m_RunningSubscriptions == null)
            return;
        foreach (var flag in m_RunningSubscriptions.dictionary.Values)
        {
            if (flag == null)
                continue;
            flag.RegisterListener(m_OnRunning ??= RecheckRunning);
            m_Listened.Add(flag);
        }
    }

    protected override void OnDisable()
    {
        // m_OnRunning cannot be null here: a flag enters the list only after the delegate was
        // created.
        foreach (var flag in m_Listened)
            flag.UnregisterListener(m_OnRunning!);
        m_Listened.Clear();
    }

    public void RecheckRunning(bool running)
    {
        if (running)
            AddRunning();
        else
            RemoveFinished();
    }

    private void RemoveFinished()
    {
        long now = Utils.Time.GetCurrentTimeMillis();
        // Runs backwards because RemoveAt shifts later rows down: removing index 1 of three moves
        // the last row to 1, and that row has been checked already.
        for (int i = m_ActiveObjects.Count - 1; i >= 0; i--)
        {
            var item = m_ActiveObjects[i];
            var save = m_Saves?.Get(item.id);
            // A row stays while its save is unexpired or still renews; it goes when the save is
            // missing, or is expired with renewal off.
            if (save != null && !(SubscriptionKeys.Expired(save, now) && !save.renew))
                continue;
            if (item.obj != null)
                m_Pool?.FreeObject(item.obj);
            m_ActiveObjects.RemoveAt(i);
        }
    }

    private void AddRunning()
    {
        if (m_RunningSubscriptions == null || m_Pool == null)
            return;
        foreach (var (key, flag) in m_RunningSubscriptions.dictionary)
        {
            // The search by key prevents a second row for a subscription already shown, since each
            // pass visits all flags.
            if (flag is not { value: true } || Find(key) != null)
                continue;
            var row = m_Pool.GetObject();
            m_ActiveObjects.Add(new Item { id = key, obj = row });
            row.GetComponent<ManageSpecialSubscriptionRow>()?.SetKey(key);
        }
    }

    private Item? Find(string key)
    {
        foreach (var item in m_ActiveObjects)
        {
            if (string.Equals(item.id, key, StringComparison.Ordinal))
                return item;
        }
        return null;
    }
}
