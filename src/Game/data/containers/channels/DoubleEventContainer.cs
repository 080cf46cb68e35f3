using SOEvents;

namespace Fennick.Configs.Containers;

public class DoubleEventContainer : GenericContainer<DoubleEvent>
{
    /// <summary>Sets every channel, in index order; each set raises its channel.</summary>
    public void ResetToDefault()
    {
        foreach (var channel in data ?? Array.Empty<DoubleEvent>())
        {
            if (channel != null)
                channel.value = 0;
        }
    }
}
