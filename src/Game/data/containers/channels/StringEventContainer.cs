using SOEvents;

namespace Fennick.Configs.Containers;

public class StringEventContainer : GenericContainer<StringEvent>
{
    /// <summary>Sets every channel, in index order; each set raises its channel.</summary>
    public void ResetValues()
    {
        foreach (var channel in data ?? Array.Empty<StringEvent>())
        {
            if (channel != null)
                channel.value = string.Empty;
        }
    }
}
