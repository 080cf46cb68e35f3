/*
 * A text channel; SetUniqueValue compares ordinally, so a case change raises.
 */
namespace SOEvents;

public class StringEvent : BaseEvent<string>
{
    public void TrasferValue(StringEvent other) => value = other.value;
}
