/*
 * A short channel; TrasferValue stores the other's value, then raises.
 */
namespace SOEvents;

public class ShortEvent : BaseEvent<short>
{
    public void TrasferValue(ShortEvent other) => value = other.value;
}
