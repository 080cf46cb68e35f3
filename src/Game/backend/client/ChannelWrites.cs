using SOEvents;

namespace Fennick.Backend;

internal static class ChannelWrites
{
    /// <summary>Writes a channel the editor may have left unset.</summary>
    public static void Write<T>(BaseEvent<T>? channel, T value)
    {
        if (channel != null)
        {
            channel.value = value;
        }
    }
}
