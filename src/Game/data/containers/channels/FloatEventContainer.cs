using SOEvents;

namespace Fennick.Configs.Containers;

public class FloatEventContainer : GenericContainer<FloatEvent>
{
    /// <summary>Sets every channel, in index order; each set raises its channel.</summary>
    public void ResetToDefault()
    {
        foreach (var channel in data ?? Array.Empty<FloatEvent>())
        {
            if (channel != null)
                channel.value = 0;
        }
    }
}
