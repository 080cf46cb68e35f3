/*
 * Keeps the pending requests in a dictionary and tells three separate listener arrays about
 * changes. Assigning the whole map calls the plain listeners, while AddRequest and RemoveRequest
 * pass the affected key to their own listeners only. Listeners run synchronously after the
 * dictionary has changed, so they already see the new content.
 */
using Engine;
using Fennick.Events;
using Fennick.VarnexData;

namespace Fennick.Configs;

/// <summary>The player's pending squad mail requests by key, with listeners for whole changes, additions and removals.</summary>
public class MailRequests : ConfigAsset
{
    [NonSerialized] private Dictionary<string, Mail.RequestData>? m_Requests;
    [NonSerialized] private Action[] m_All = System.Array.Empty<Action>();
    [NonSerialized] private Action<string>[] m_Added = System.Array.Empty<Action<string>>();
    [NonSerialized] private Action<string>[] m_Removed = System.Array.Empty<Action<string>>();

    public Dictionary<string, Mail.RequestData> requests
    {
        get => m_Requests ??= new Dictionary<string, Mail.RequestData>();
        set
        {
            // Null is ignored: the current map stays and no listener runs.
            if (value == null)
            {
                return;
            }
            // The given dictionary is kept, not copied, so later additions and removals change the
            // caller's instance too.
            m_Requests = value;
            foreach (var listener in m_All)
            {
                listener();
            }
        }
    }

    public void AddRequest(string key, Mail.RequestData request)
    {
        // A key already present makes Add throw, so the old request stays and no listener is
        // called.
        requests.Add(key, request);
        foreach (var listener in m_Added)
        {
            listener(key);
        }
    }

    public void RemoveRequest(string key)
    {
        if (m_Requests == null)
        {
            return;
        }
        m_Requests.Remove(key);
        // Listeners are called even when the key was not in the map; only a map that was never
        // created skips them.
        foreach (var listener in m_Removed)
        {
            listener(key);
        }
    }

    /// <summary>Withdraws the join requests the player sent; invitations stay.</summary>
    public void RemoveAllSelfRequests()
    {
        if (m_Requests == null)
        {
            return;
        }
        // Iterates over a copy of the keys, since RemoveRequest changes the dictionary and calls
        // listeners during the loop.
        foreach (var key in m_Requests.Keys.ToArray())
        {
            // A removal listener may have taken out a later key already, hence the fresh lookup.
            if (m_Requests.TryGetValue(key, out var request) && !request.inv)
            {
                RemoveRequest(key);
            }
        }
    }

    public void RegisterAllListener(Action listener) => m_All = CallbackArray.Append(m_All, listener);

    public void UnregisterAllListener(Action listener) => m_All = CallbackArray.RemoveLast(m_All, listener);

    public void RegisterAddListener(Action<string> listener) => m_Added = CallbackArray.Append(m_Added, listener);

    public void UnregisterAddListener(Action<string> listener) => m_Added = CallbackArray.RemoveLast(m_Added, listener);

    public void RegisterRemoveListener(Action<string> listener) => m_Removed = CallbackArray.Append(m_Removed, listener);

    public void UnregisterRemoveListener(Action<string> listener) => m_Removed = CallbackArray.RemoveLast(m_Removed, listener);
}
