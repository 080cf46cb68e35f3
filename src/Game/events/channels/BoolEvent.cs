/*
 * A bool channel; Toggle and TrasferValue raise through the value setter.
 */
namespace SOEvents;

public class BoolEvent : BaseEvent<bool>
{
    public void TrasferValue(BoolEvent other) => value = other.value;

    public void Toggle() => value = !value;
}
