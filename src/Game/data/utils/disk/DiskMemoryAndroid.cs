namespace Velmora;

/// <summary>The phone's disk-space query: free MiB of external or internal storage.</summary>
public static class DiskMemoryAndroid
{
    public static long s_ConvertToBytes = 1048576;

    public static string s_ClassName = "com.velmora.diskmemory.DiskMemory";

    public static int CheckAvailableSpace(bool external) => Platform.DiskSpace.GetFreeMiB(external);
}
