using Varnex.Local.Server;

namespace Varnex.Local.Boundary;

/// <summary>
/// Blobs keep their value in memory for the caller and in the database per account. A write is stored in the next
/// pump once a player is signed in, then reported (success, then the new value).
/// </summary>
internal sealed unsafe partial class LocalLibrary
{
    private readonly List<(LocalBlob Blob, byte[] Data)> m_blobWrites = new();

    public nint Blob_Blob(string? name, bool compressed, bool cached)
        => Add(new LocalBlob { Name = name, Compressed = compressed, Cached = cached }).Handle;

    public bool Blob_Update(nint blob, byte* data, ulong length)
    {
        lock (m_lock)
        {
            var found = Get<LocalBlob>(blob);
            if (found == null || (data == null && length > 0) || length > int.MaxValue)
            {
                return false;
            }
            found.Store(data, length);
            m_blobWrites.Add((found, new ReadOnlySpan<byte>(data, (int)length).ToArray()));
            return true;
        }
    }

    private void WriteBlobs()
    {
        List<(LocalBlob Blob, byte[] Data)> writes;
        lock (m_lock)
        {
            if (m_playerId == null || !m_backend.KeyAccepted || m_blobWrites.Count == 0)
            {
                return;
            }
            writes = m_blobWrites.ToList();
            m_blobWrites.Clear();
        }
        foreach (var (blob, data) in writes)
        {
            if (blob.Name != null && m_backend.WriteBlob(blob.Name, data))
            {
                DeliverBlob(blob, blob.Success, fromCache: false);
                DeliverBlob(blob, blob.DataUpdate, fromCache: false);
            }
            else
            {
                Console(LogLevels.Basic, $"Varnex.Local: the blob \"{blob.Name}\" could not be stored");
                DeliverBlob(blob, blob.Fail, fromCache: false);
            }
        }
    }

    /// <summary>When a session opens, every blob added to the settings gets its stored value.</summary>
    private IEnumerable<BlobEvent> SessionBlobs()
    {
        string[] names;
        lock (m_lock)
        {
            names = m_settings?.Blobs.Select(h => Get<LocalBlob>(h)?.Name).OfType<string>().Distinct().ToArray() ?? [];
        }
        return names.Select(n => new BlobEvent(n, m_backend.ReadBlob(n) ?? []));
    }

    private void DeliverBlobValue(BlobEvent value)
    {
        LocalBlob[] blobs;
        lock (m_lock)
        {
            blobs = m_settings?.Blobs.Select(Get<LocalBlob>).OfType<LocalBlob>().Where(b => b.Name == value.Name).Distinct().ToArray() ?? [];
            foreach (var blob in blobs)
            {
                fixed (byte* bytes = value.Data)
                {
                    blob.Store(bytes, (ulong)value.Data.Length);
                }
            }
        }
        foreach (var blob in blobs)
        {
            DeliverBlob(blob, blob.DataUpdate, fromCache: false);
        }
    }

    private void DeliverBlob(LocalBlob blob, Registrations registrations, bool fromCache)
    {
        foreach (var registration in Due(registrations))
        {
            ((delegate* unmanaged<ulong, nint, int, void>)registration.Function)(registration.Id, blob.Handle, fromCache ? 1 : 0);
        }
    }

    public string? Blob_GetName(nint blob) => Get<LocalBlob>(blob)?.Name;

    public nint Blob_GetData(nint blob)
    {
        lock (m_lock)
        {
            return Get<LocalBlob>(blob)?.Data ?? 0;
        }
    }

    public ulong Blob_GetDataSize(nint blob)
    {
        lock (m_lock)
        {
            return Get<LocalBlob>(blob)?.Size ?? 0;
        }
    }

    private void RegisterBlob(nint owner, Func<LocalBlob, Registrations> which, ulong id, nint callback, bool callOnce)
    {
        lock (m_lock)
        {
            if (Get<LocalBlob>(owner) is { } blob)
            {
                which(blob).Add(id, callback, callOnce);
            }
        }
    }

    public void Blob_OnDataUpdate_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
        => RegisterBlob(owner, b => b.DataUpdate, id, (nint)callback, callOnce);

    public void Blob_OnSuccess_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
        => RegisterBlob(owner, b => b.Success, id, (nint)callback, callOnce);

    public void Blob_OnFail_Register(nint owner, ulong id, delegate* unmanaged<ulong, nint, int, void> callback, bool callOnce)
        => RegisterBlob(owner, b => b.Fail, id, (nint)callback, callOnce);
}
