/*
 * Brings room news to the game once per pump. DeliverSocial first lists the interested instances
 * and the watched rooms under the lock, then reads the feed for the account and those rooms, and
 * passes each row to DeliverDiscovery or DeliverPost outside the lock. The room list is cached as
 * JSON and rebuilt only when m_watchVersion has moved, so each change to a watcher's rooms must go
 * through WatchesChanged.
 */
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using Varnex.Local.Server.Social;

namespace Varnex.Local.Boundary;

/// <summary>
/// Room discovery and watching: the feed rows after the last one delivered reach the discovery callbacks (membership
/// changes of the signed-in player) and the watch callbacks (posts in watched rooms), in sequence order, on the
/// pumping thread. A post written by another process on the same data directory arrives with the next pump.
/// </summary>
internal sealed unsafe partial class LocalLibrary
{
    private readonly List<FeedEvent> m_feedEvents = new();
    /// <summary>
    /// This list and m_watchers are snapshots of the object table, refilled in each pump, so
    /// callbacks may create or release instances during delivery.
    /// </summary>
    private readonly List<LocalDiscoverRoomsInstance> m_discoverers = new();
    private readonly List<LocalWatchRoomInstance> m_watchers = new();
    private readonly HashSet<string> m_watchedRooms = new(StringComparer.Ordinal);
    /// <summary>
    /// The union of all watched rooms in the form the feed takes. It stays valid as long as
    /// m_watchVersionRead equals m_watchVersion.
    /// </summary>
    private string m_watchedRoomsJson = "[]";
    private int m_watchVersion;
    /// <summary>
    /// Starts at -1, unlike m_watchVersion at 0, so the first pass builds the list.
    /// </summary>
    private int m_watchVersionRead = -1;

    // Called under the lock whenever a room is watched or unwatched.
    private void WatchesChanged() => m_watchVersion++;

    private void DeliverSocial()
    {
        var account = m_backend.Account;
        // Returns before the feed is read, so no rows are taken while there is nobody signed in to
        // receive them.
        if (account == null || !m_backend.SessionOpen || m_backend.Unavailable)
        {
            return;
        }
        lock (m_lock)
        {
            m_discoverers.Clear();
            m_watchers.Clear();
            foreach (var found in m_objects.Values)
            {
                if (found is LocalDiscoverRoomsInstance { WatchingSelf: true } discoverer)
                {
                    // Instances that aren't watching yet, and watchers with no rooms, are left out
                    // and cost nothing further on.
                    m_discoverers.Add(discoverer);
                }
                else if (found is LocalWatchRoomInstance { Rooms.Count: > 0 } watcher)
                {
                    m_watchers.Add(watcher);
                }
            }
            if (m_watchVersionRead != m_watchVersion)
            {
                m_watchVersionRead = m_watchVersion;
                m_watchedRooms.Clear();
                foreach (var watcher in m_watchers)
                {
                    m_watchedRooms.UnionWith(watcher.Rooms);
                }
                // Rooms watched by several instances appear once, in ordinal order, so the text
                // doesn't depend on the order of watching: one watcher with b and a and another
                // with b give ["a","b"].
                m_watchedRoomsJson = new JArray(m_watchedRooms.OrderBy(r => r, StringComparer.Ordinal)).ToString(Newtonsoft.Json.Formatting.None);
            }
        }
        m_feedEvents.Clear();
        try
        {
            m_backend.Feed.Read(account, m_watchedRoomsJson, m_feedEvents);
        }
        catch (SqliteException e)
        {
            // A failed read ends the step for this pump; the list is cleared and the read tried
            // again at the next.
            Console(LogLevels.Basic, $"Varnex.Local.Boundary.LocalLibrary.DeliverSocial: the room feed could not be read: {e.Message}");
            return;
        }
        foreach (var feed in m_feedEvents)
        {
            // Kind 0 is a membership change; any other kind is handled as a post.
            if (feed.Kind == 0)
            {
                DeliverDiscovery(account, feed);
            }
            else
            {
                DeliverPost(feed);
            }
        }
    }

    private void DeliverDiscovery(string account, FeedEvent feed)
    {
        // Checked first, so no text is allocated when nobody listens.
        if (m_discoverers.Count == 0)
        {
            return;
        }
        var player = Utf8.Alloc(account);
        var room = Utf8.Alloc(feed.Room);
        try
        {
            foreach (var discoverer in m_discoverers)
            {
                // Due is asked anew for each row, so registrations made or used up by an earlier
                // callback are taken into account.
                foreach (var registration in Due(discoverer.RoomDiscovered))
                {
                    ((delegate* unmanaged<ulong, byte*, byte*, int, void>)registration.Function)(registration.Id, player, room, feed.State);
                }
            }
        }
        finally
        {
            NativeMemory.Free(player);
            NativeMemory.Free(room);
        }
    }

    private void DeliverPost(FeedEvent feed)
    {
        // Allocated when the first watcher wants the post, then shared by the others. They stay
        // null if none does, and freeing null does nothing.
        byte* room = null, author = null, content = null;
        try
        {
            foreach (var watcher in m_watchers)
            {
                bool watched;
                lock (m_lock)
                {
                    // A room unwatched since the snapshot gets nothing more.
                    watched = watcher.Rooms.Contains(feed.Room);
                }
                if (!watched)
                {
                    continue;
                }
                if (room == null)
                {
                    room = Utf8.Alloc(feed.Room);
                    author = Utf8.Alloc(feed.Author);
                    content = Utf8.Alloc(feed.Body);
                }
                foreach (var registration in Due(watcher.RoomMessageChange))
                {
                    ((delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void>)registration.Function)(
                        registration.Id, room, (uint)feed.Index, author, feed.Time, content, 0);
                }
            }
        }
        finally
        {
            NativeMemory.Free(room);
            NativeMemory.Free(author);
            NativeMemory.Free(content);
        }
    }
}
