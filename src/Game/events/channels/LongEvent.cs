/*
 * A long channel; TrasferValue copies once and creates no lasting link.
 */
namespace SOEvents;

public class LongEvent : BaseEvent<long>
{
    public void TrasferValue(LongEvent other) => value = other.value;
}
