/*
 * A float channel; TrasferValue raises even when both channels already match.
 */
namespace SOEvents;

public class FloatEvent : BaseEvent<float>
{
    public void TrasferValue(FloatEvent other) => value = other.value;
}
