/*
 * Creates, feeds and releases the game's subscriptions. Channel subscriptions are turned into
 * subscribe and unsubscribe commands, which join the ordinary queue and are sent by SendCommands;
 * their events return through DeliverChannel. Room discovery and room watching send no commands:
 * they only set state on their instances, which DeliverSocial reads at the next pump. All state
 * changes happen under m_lock.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    public nint BaseSubscription_BaseSubscription(string? channel) => Add(new LocalSubscriptionFactory { Channel = channel }).Handle;

    public string? BaseSubscription_GetChannel(nint subscription) => Get<LocalSubscriptionFactory>(subscription)?.Channel;

    /// <summary>
    /// instanceRef is the game's own value, kept untouched and handed back as the first argument of
    /// onEvent; it is not the handle returned here.
    /// </summary>
    public nint SubscriptionInstance_SubscriptionInstance(nint instanceRef, delegate* unmanaged<nint, byte*, void> onEvent, string? channel)
        => Add(new LocalSubscriptionInstance { Reference = instanceRef, OnEvent = (nint)onEvent, Channel = channel }).Handle;

    /// <summary>Starts (or renews) the subscription: the library sends its own subscribe command for it.</summary>
    public void SubscriptionInstance_Update(nint instance, string? json)
    {
        lock (m_lock)
        {
            if (Get<LocalSubscriptionInstance>(instance) is not { } found)
            {
                return;
            }
            found.Arguments = json;
            // From here on DeliverChannel counts the instance as a listener, even before the
            // subscribe command has been sent. Calling Update again replaces the arguments and
            // queues another subscribe.
            found.Active = true;
            QueueSubscription("subscribe", found);
        }
    }

    // Called under the lock.
    private void QueueSubscription(string name, LocalSubscriptionInstance instance)
    {
        var command = Named($"command:{name}", () => new LocalCommand { Name = name, Type = 0, BuiltIn = true });
        JToken? arguments = null;
        try
        {
            arguments = instance.Arguments == null ? null : JToken.Parse(instance.Arguments);
        }
        catch (Newtonsoft.Json.JsonReaderException)
        {
            // Arguments that don't parse are logged but don't stop the command: it is queued with
            // null arguments, just as when none were given.
            Console(Varnex.Local.Server.LogLevels.Basic, $"Varnex.Local: the arguments of a \"{instance.Channel}\" subscription are not JSON");
        }
        var payload = AccountStore.Compact(new JObject { ["channel"] = instance.Channel, ["arguments"] = arguments });
        // Force makes the next unpaused pump send the whole queue without the flush delay. The
        // command is stamped with the last pump's clock, which TakeWhere measures its age against.
        m_queue.Add(new QueuedCommand
        {
            Command = command,
            Request = new CommandRequest { Name = name, BuiltIn = true, Payload = payload },
            Force = true,
            QueuedAt = m_backendPumpMillis,
        });
    }

    public string? SubscriptionInstance_GetChannel(nint instance) => Get<LocalSubscriptionInstance>(instance)?.Channel;

    /// <summary>Releases any subscription instance; 0 and unknown handles are ignored.</summary>
    public void SubscriptionInstance_Release(nint instance)
    {
        lock (m_lock)
        {
            // Looked up by the base type, because one release call serves three kinds of instance;
            // the checks below keep handles of other objects from being removed.
            var found = Get<LocalObject>(instance);
            // Only an active subscription has a subscribe to undo. The command gets its channel
            // and arguments now, so the instance can be dropped from the table right after.
            if (found is LocalSubscriptionInstance { Active: true } subscription)
            {
                subscription.Active = false;
                QueueSubscription("unsubscribe", subscription);
            }
            if (found is LocalSubscriptionInstance or LocalDiscoverRoomsInstance or LocalWatchRoomInstance)
            {
                m_objects.Remove(instance);
                // Needed when the instance was a room watcher; for the other kinds it merely
                // causes one rebuild of the same list.
                WatchesChanged();
            }
        }
    }

    /// <summary>
    /// The factory only has to be a valid handle; its channel isn't used. The new instance gets no
    /// rows until WatchSelf is called.
    /// </summary>
    public nint Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(nint factory)
        => Get<LocalSubscriptionFactory>(factory) != null ? Add(new LocalDiscoverRoomsInstance()).Handle : 0;

    public void Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf(nint instance)
    {
        lock (m_lock)
        {
            if (Get<LocalDiscoverRoomsInstance>(instance) is { } found)
            {
                // DeliverSocial picks the instance up from the next pump on.
                found.WatchingSelf = true;
            }
        }
    }

    public void Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register(
        nint owner, ulong id, delegate* unmanaged<ulong, byte*, byte*, int, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            Get<LocalDiscoverRoomsInstance>(owner)?.RoomDiscovered.Add(id, (nint)callback, callOnce);
        }
    }

    public void Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(nint instance)
    {
        lock (m_lock)
        {
            if (Get<LocalDiscoverRoomsInstance>(instance) != null)
            {
                // No WatchesChanged here: discovery instances add nothing to the watched rooms,
                // and their list is rebuilt in every pump anyway.
                m_objects.Remove(instance);
            }
        }
    }

    public nint Plugins_Chat_Subscriptions_WatchRoom_Create(nint factory)
        => Get<LocalSubscriptionFactory>(factory) != null ? Add(new LocalWatchRoomInstance()).Handle : 0;

    public void Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(nint instance, string? roomId)
    {
        lock (m_lock)
        {
            // A null room is ignored. Rooms belong to the instance, so two watchers may hold the
            // same room and each gets its posts.
            if (roomId != null)
            {
                Get<LocalWatchRoomInstance>(instance)?.Rooms.Add(roomId);
                WatchesChanged();
            }
        }
    }

    public void Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom(nint instance, string? roomId)
    {
        lock (m_lock)
        {
            if (roomId != null)
            {
                // Takes effect at once, even in the middle of a delivery, since DeliverPost checks
                // Rooms before each watcher's callbacks.
                Get<LocalWatchRoomInstance>(instance)?.Rooms.Remove(roomId);
                WatchesChanged();
            }
        }
    }

    public void Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register(
        nint owner, ulong id, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void> callback, bool callOnce)
    {
        lock (m_lock)
        {
            // Registering is independent of watching: DeliverPost calls these only for rooms the
            // instance holds.
            Get<LocalWatchRoomInstance>(owner)?.RoomMessageChange.Add(id, (nint)callback, callOnce);
        }
    }

    public void Plugins_Chat_Subscriptions_WatchRoomInstance_Release(nint instance)
    {
        lock (m_lock)
        {
            if (Get<LocalWatchRoomInstance>(instance) != null)
            {
                m_objects.Remove(instance);
                // Without this the released watcher's rooms would stay in the cached list and the
                // feed would go on being read for them.
                WatchesChanged();
            }
        }
    }
}
