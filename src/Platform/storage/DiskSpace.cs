using Engine.Content;

namespace Platform;

/// <summary>
/// Free storage in MiB, as the phone's disk-space query answers it. Both storages are the data folder's disk here,
/// read through the content layer so its low-space switch for tests applies to both.
/// </summary>
public static class DiskSpace
{
    public static int GetFreeMiB(bool external)
    {
        long bytes = RemoteContent.GetAvailableDiskSpace();
        long mib = bytes / (1024 * 1024);
        return mib > int.MaxValue ? int.MaxValue : (int)System.Math.Max(0, mib);
    }
}
