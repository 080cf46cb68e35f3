/*
 * A double channel; SetUniqueValue treats 0.0 and -0.0 as equal.
 */
namespace SOEvents;

public class DoubleEvent : BaseEvent<double>
{
    public void TrasferValue(DoubleEvent other) => value = other.value;
}
