/*
 * An int channel; TrasferValue raises this channel, not the source.
 */
namespace SOEvents;

public class IntEvent : BaseEvent<int>
{
    public void TrasferValue(IntEvent other) => value = other.value;
}
