namespace Velmora;

/// <summary>The platform-neutral entry of the device queries.</summary>
public static class SystemUtils
{
    public static long GetDiskAvailableSpaceInBytes() => DiskMemoryAndroid.CheckAvailableSpace(true) * DiskMemoryAndroid.s_ConvertToBytes;
}
