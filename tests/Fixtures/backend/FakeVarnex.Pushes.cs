/*
 * Queues backend events and delivers them into the game's unmanaged callbacks. Each push adds a
 * closure to m_pushes; Pump takes the waiting batch and runs it on the pumping thread, so blobs,
 * registrations and function pointers are looked up at delivery, not at queueing. A delivery goes
 * either to a slot of the manager's callback table or to functions held on a FakeObject, and both
 * end in the Invoke that logs and counts it. m_lock guards the shared state but is let go before a
 * callback runs, so the game can call back into the fake from any thread.
 */
using System.Runtime.InteropServices;
using Varnex.Local.Boundary;

namespace Fennick.TestFixtures.Backend;

public sealed unsafe partial class FakeVarnex
{
    private readonly List<Action> m_pushes = new();
    /// <summary>
    /// Unmanaged copy of each blob's bytes, keyed by blob handle. The dictionary owns the blocks:
    /// one is freed when its blob gets new bytes or when FreeBlobBlocks runs.
    /// </summary>
    private readonly Dictionary<nint, nint> m_blobBlocks = new();
    private readonly List<bool> m_logResults = new();
    /// <summary>
    /// Function pointers by slot, 0 to 5 as the EnqueueManager calls number them. While it is
    /// empty, every manager push ends as a recorded fault.
    /// </summary>
    private nint[] m_managerCallbacks = [];
    private FakeObject? m_manager;

    /// <summary>What the game's log callback answered for each pushed line.</summary>
    public IReadOnlyList<bool> LogResults
    {
        get
        {
            lock (m_lock)
            {
                return m_logResults.ToArray();
            }
        }
    }

    /// <summary>Pushes waiting for the next pump.</summary>
    public int QueuedPushes
    {
        get
        {
            lock (m_lock)
            {
                return m_pushes.Count;
            }
        }
    }

    /// <summary>
    /// Flags cross the C boundary as an int, here 1 for a changed session and 0 otherwise; the
    /// other pushes do the same.
    /// </summary>
    public void PushDocument(string? json, bool sessionChanged)
        => EnqueueManager(0, "OnDataUpdate", fn => WithText(json, t => ((delegate* unmanaged<byte*, int, void>)fn)((byte*)t, sessionChanged ? 1 : 0)));

    public void PushActiveAnotherPlayer()
        => EnqueueManager(1, "OnActiveAnotherPlayer", fn => ((delegate* unmanaged<void>)fn)());

    /// <summary>
    /// The sender is made with NewObject at delivery and not lent, so unlike the request data below
    /// its handle stays usable after the callback.
    /// </summary>
    public void PushStart()
        => EnqueueManager(2, "OnStart", fn => ((delegate* unmanaged<nint, void>)fn)(NewObject(FakeObjectKind.RequestSender, "requestSender").Handle));

    /// <summary>
    /// The request data is lent: its handle ends when the callback returns, and using it later
    /// through Use records a fault.
    /// </summary>
    public void PushBeforeSend()
        => EnqueueManager(3, "OnBeforeSend", fn => Lend(FakeObjectKind.RequestData, null, h => ((delegate* unmanaged<nint, void>)fn)(h)));

    public void PushDLCUpdate(bool fromCache)
        => EnqueueManager(4, "OnDLCUpdate", fn => Lend(FakeObjectKind.DLC, null, h => ((delegate* unmanaged<nint, int, void>)fn)(h, fromCache ? 1 : 0)));

    public void PushLogsRequest()
        => EnqueueManager(5, "OnLogsRequest", fn => ((delegate* unmanaged<void>)fn)());

    public void PushPlayerIdentifierState(int state, string? playerIdentifier)
        => Enqueue(() => DeliverToRegistrations(Session, "PlayerIdentifierState", r =>
            WithText(playerIdentifier, t => ((delegate* unmanaged<ulong, int, byte*, void>)r.Function)(r.Id, state, (byte*)t))));

    /// <summary>The backend's new value of the named blob (the one made last under that name).</summary>
    public void PushBlobUpdate(string name, byte[] bytes, bool fromCache) => Enqueue(() =>
    {
        // Runs at the pump, so a blob made after the push but before the pump is still found. The
        // bytes array is read then too, so the caller must leave it unchanged until that time.
        var blob = BlobNamed(name);
        if (blob == null)
        {
            return;
        }
        // Stored before the callback, so a handler that reads the blob already gets the new bytes.
        StoreBlobBytes(blob, bytes);
        DeliverBlob(blob, "BlobDataUpdate", fromCache);
    });

    public void PushBlobSuccess(string name, bool fromCache) => Enqueue(() =>
    {
        var blob = BlobNamed(name);
        if (blob != null)
        {
            DeliverBlob(blob, "BlobSuccess", fromCache);
        }
    });

    public void PushBlobFail(string name, bool fromCache) => Enqueue(() =>
    {
        var blob = BlobNamed(name);
        if (blob != null)
        {
            DeliverBlob(blob, "BlobFail", fromCache);
        }
    });

    /// <summary>A data item of a module ("Leaderboard", "Offer", "Reward"); push its creation to announce it.</summary>
    public FakeObject AddItem(string module, string identifier, params (string Key, object? Value)[] values)
    {
        // Takes effect at once, without the queue. The "Module" value set here is what PushItem
        // reads later to choose the factory whose registrations hear about the item.
        var item = NewObject(FakeObjectKind.Item, identifier);
        Set(item, "Module", module);
        foreach (var (key, value) in values)
        {
            Set(item, key, value);
        }
        return item;
    }

    public void PushItemCreated(FakeObject item, bool cached) => PushItem(item, "ItemCreated", cached);

    public void PushItemUpdated(FakeObject item, bool cached) => PushItem(item, "ItemUpdated", cached);

    /// <summary>The item is gone once its removal was delivered.</summary>
    public void PushItemRemoved(FakeObject item, bool cached)
    {
        // Two queue entries in this order: the handle must still be alive while the removal
        // callbacks run, and ends only after the last of them.
        PushItem(item, "ItemRemoved", cached);
        Enqueue(() =>
        {
            lock (m_lock)
            {
                item.Alive = false;
            }
        });
    }

    public void PushWarning(uint code) => Enqueue(() =>
    {
        var module = Singleton(FakeObjectKind.Module, "Warning");
        // Each registration is lent its own warning object, with Code set before the call, so one
        // handler's object has ended before the next handler runs.
        DeliverToRegistrations(module, "Warning", r => Lend(FakeObjectKind.Warning, null,
            h => ((delegate* unmanaged<ulong, nint, void>)r.Function)(r.Id, h), ("Code", code)));
    });

    /// <summary>An event on a channel, to every live game-made instance of that channel.</summary>
    public void PushSubscriptionEvent(string channel, string? json) => Enqueue(() =>
    {
        // Objects returns a snapshot, but Alive is tested as the loop reaches each instance. One
        // that ended during an earlier callback is skipped, and one made during a callback is not
        // visited.
        foreach (var instance in Objects(FakeObjectKind.SubscriptionInstance).Where(i => i.Alive && i.Name == channel))
        {
            nint reference, function;
            lock (m_lock)
            {
                // Both properties must hold a boxed nint, since a null would throw at the cast.
                // The callback gets this reference as its first argument, where registrations get
                // their id.
                reference = (nint)instance.Get("Reference")!;
                function = (nint)instance.Get("OnEvent")!;
            }
            Invoke(instance, "SubscriptionInstanceOnEvent",
                () => WithText(json, t => ((delegate* unmanaged<nint, byte*, void>)function)(reference, (byte*)t)));
        }
    });

    public void PushRoomDiscovered(string? player, string? roomId, bool state) => Enqueue(() =>
    {
        foreach (var instance in Objects(FakeObjectKind.DiscoverRoomsInstance).Where(i => i.Alive))
        {
            DeliverToRegistrations(instance, "RoomDiscovered", r => WithText(player, p => WithText(roomId, room =>
                ((delegate* unmanaged<ulong, byte*, byte*, int, void>)r.Function)(r.Id, (byte*)p, (byte*)room, state ? 1 : 0))));
        }
    });

    /// <summary>A message change, to every live room-watch instance watching the room.</summary>
    public void PushRoomMessage(string roomId, uint index, string? author, double time, string? content, bool edited) => Enqueue(() =>
    {
        foreach (var instance in Objects(FakeObjectKind.WatchRoomInstance).Where(i => i.Alive))
        {
            bool watching;
            lock (m_lock)
            {
                // The room list is read under the lock because the game may change it. An instance
                // whose Rooms is not set to a list counts as watching nothing.
                watching = instance.Get("Rooms") is List<object?> rooms && rooms.Contains(roomId);
            }
            if (!watching)
            {
                continue;
            }
            // The three texts are nested so that all of their blocks stay allocated until the
            // innermost call has returned.
            DeliverToRegistrations(instance, "RoomMessageChange", r => WithText(roomId, room => WithText(author, who => WithText(content, text =>
                ((delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void>)r.Function)(r.Id, (byte*)room, index, (byte*)who, time, (byte*)text, edited ? 1 : 0)))));
        }
    });

    /// <summary>One of the library's own log lines, to the game's log callback.</summary>
    public void PushLog(string? line) => Enqueue(() =>
    {
        var console = Console;
        nint function;
        lock (m_lock)
        {
            // With no log callback set, the line is dropped: no fault, no delivery and no entry in
            // LogResults.
            function = console.Get("OnLog") is nint f ? f : 0;
        }
        if (function == 0)
        {
            return;
        }
        var result = false;
        // Any nonzero answer counts as true. The closure writes the local, which is added to the
        // results only after the callback has returned.
        Invoke(console, "LogCallback", () => WithText(line, t => result = ((delegate* unmanaged<byte*, int>)function)((byte*)t) != 0));
        lock (m_lock)
        {
            m_logResults.Add(result);
        }
    });

    /// <summary>Delivers every queued push, on the pumping thread; pushes queued meanwhile wait for the next pump.</summary>
    private void Pump()
    {
        Action[] batch;
        lock (m_lock)
        {
            // Copied and cleared in one lock, so no push is lost or run twice. With three queued
            // and the first queueing a fourth, this batch runs three and leaves one in m_pushes.
            batch = m_pushes.ToArray();
            m_pushes.Clear();
        }
        foreach (var push in batch)
        {
            push();
        }
    }

    private void Enqueue(Action push)
    {
        lock (m_lock)
        {
            m_pushes.Add(push);
        }
    }

    private void EnqueueManager(int slot, string kind, Action<nint> call) => Enqueue(() =>
    {
        nint function;
        lock (m_lock)
        {
            // The bounds check turns an unfilled table into 0, the same as an empty slot, so both
            // take the fault path below.
            function = slot < m_managerCallbacks.Length ? m_managerCallbacks[slot] : 0;
        }
        if (function == 0)
        {
            RecordFault($"{kind} pushed before Varnex_Manager_Manager");
            return;
        }
        Invoke(m_manager!, kind, () => call(function));
    });

    private void PushItem(FakeObject item, string kind, bool cached) => Enqueue(() =>
    {
        string? module;
        lock (m_lock)
        {
            module = item.Get("Module") as string;
        }
        // Registrations sit on one factory per module: an item of "Offer" reaches those on the
        // factory named "Offer". An item without a module falls to a factory named "?".
        var factory = Singleton(FakeObjectKind.Factory, module ?? "?");
        DeliverToRegistrations(factory, kind,
            r => ((delegate* unmanaged<ulong, nint, int, void>)r.Function)(r.Id, item.Handle, cached ? 1 : 0));
    });

    private void DeliverBlob(FakeObject blob, string kind, bool fromCache)
        => DeliverToRegistrations(blob, kind, r => ((delegate* unmanaged<ulong, nint, int, void>)r.Function)(r.Id, blob.Handle, fromCache ? 1 : 0));

    private List<FakeRegistration> RegistrationsOf(FakeObject owner, string kind)
    {
        lock (m_lock)
        {
            // The copy lets a callback add or remove registrations without breaking the caller's
            // loop. One added during a delivery is first called at the next.
            return owner.Registrations.Where(r => r.Kind == kind).ToList();
        }
    }

    private void DeliverToRegistrations(FakeObject owner, string kind, Action<FakeRegistration> call)
    {
        foreach (var registration in RegistrationsOf(owner, kind))
        {
            Invoke(owner, registration, () => call(registration));
        }
    }

    /// <summary>Calls one registered callback outside the fake's lock; a call-once registration ends with it.</summary>
    private void Invoke(FakeObject owner, FakeRegistration registration, Action call)
    {
        // The registration is removed after the call, so it is still listed while its own callback
        // runs.
        Invoke(owner, registration.Kind, call);
        if (registration.CallOnce)
        {
            lock (m_lock)
            {
                owner.Registrations.Remove(registration);
            }
        }
    }

    private void Invoke(FakeObject owner, string kind, Action call)
    {
        lock (m_lock)
        {
            // Logged and counted before the call, so a callback that does not come back still
            // shows its kind and thread, and leaves the delivered count above the returned one.
            m_deliveries.Add((kind, Environment.CurrentManagedThreadId));
        }
        Interlocked.Increment(ref m_callbacksDelivered);
        call();
        Interlocked.Increment(ref m_callbacksReturned);
    }

    /// <summary>A text the library owns and lends for one callback.</summary>
    private static void WithText(string? text, Action<nint> use)
    {
        // The block is freed as soon as the callback returns, so the game must copy the text
        // inside it. It never enters m_outstandingTexts, so a game that frees it raises
        // ForeignFrees.
        var block = Utf8.Alloc(text);
        try
        {
            use((nint)block);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    /// <summary>An object that lives for one callback only.</summary>
    private void Lend(FakeObjectKind kind, string? name, Action<nint> use, params (string Key, object? Value)[] values)
    {
        var lent = NewObject(kind, name);
        foreach (var (key, value) in values)
        {
            Set(lent, key, value);
        }
        try
        {
            use(lent.Handle);
        }
        finally
        {
            lock (m_lock)
            {
                // The object stays in m_objects, so Use can report a late access as "used after it
                // ended" and not as an unknown handle.
                lent.Alive = false;
            }
        }
    }

    private FakeObject? BlobNamed(string name)
    {
        var blob = Objects(FakeObjectKind.Blob).LastOrDefault(b => b.Name == name);
        if (blob == null)
        {
            RecordFault($"push for blob \"{name}\", which the game never made");
        }
        return blob;
    }

    private void StoreBlobBytes(FakeObject blob, byte[] bytes)
    {
        // At least one byte is allocated, so even an empty array gets a real address and
        // BlobBlock's 0 can mean that nothing was stored.
        var block = (nint)NativeMemory.Alloc((nuint)Math.Max(bytes.Length, 1));
        bytes.CopyTo(new Span<byte>((void*)block, bytes.Length));
        lock (m_lock)
        {
            // Freeing the old block ends any address BlobBlock gave out for this blob before.
            if (m_blobBlocks.Remove(blob.Handle, out var old))
            {
                NativeMemory.Free((void*)old);
            }
            m_blobBlocks[blob.Handle] = block;
            // A managed copy, so later changes to the caller's array do not show in the property.
            blob.Properties["Bytes"] = bytes.ToArray();
        }
    }

    /// <summary>
    /// Returns a borrowed address, valid until the blob's next update or Dispose; 0 for a null blob
    /// or one without stored bytes.
    /// </summary>
    private nint BlobBlock(FakeObject? blob)
    {
        if (blob == null)
        {
            return 0;
        }
        lock (m_lock)
        {
            return m_blobBlocks.GetValueOrDefault(blob.Handle);
        }
    }

    private void FreeBlobBlocks()
    {
        lock (m_lock)
        {
            foreach (var block in m_blobBlocks.Values)
            {
                NativeMemory.Free((void*)block);
            }
            // Cleared so that a further call cannot free the same blocks twice.
            m_blobBlocks.Clear();
        }
    }
}
