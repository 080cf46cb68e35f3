using Engine.Content;

namespace Fennick.Utils;

/// <summary>Hooks called whenever the asset layer stores or releases a handle; empty, kept as a place to trace handles.</summary>
public static class AddressableHandleDebug
{
    public static void AddHandle<T>(ContentHandle<T> handle)
    {
    }

    public static void AddHandle(ContentHandle handle)
    {
    }

    public static void RemoveHandle<T>(ContentHandle<T> handle)
    {
    }

    public static void RemoveHandle(ContentHandle handle)
    {
    }
}
