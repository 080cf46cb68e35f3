namespace Varnex.Local.Boundary;

internal sealed unsafe partial class LocalLibrary
{
    public nint Blob_Blob(string? name, bool compressed, bool cached)
        => Add(new LocalBlob { Name = name, Compressed = compressed, Cached = cached }).Handle;

    /// <summary>Keeps a copy of the new value and reports success in the next pump.</summary>
    public bool Blob_Update(nint blob, byte* data, ulong length)
    {
        LocalBlob? found;
        lock (m_lock)
        {
            found = Get<LocalBlob>(blob);
            if (found == null || (data == null && length > 0))
            {
                return false;
            }
            found.Store(data, length);
        }
        Later(() => DeliverBlob(found, found.Success, fromCache: false));
        return true;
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
