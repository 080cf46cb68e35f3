/*
 * A channel holding a MetaObjectContainer; TrasferValue passes on the reference, not a copy.
 */
using Fennick.Configs.Containers;

namespace SOEvents;

public class MetaObjectContainerEvent : BaseEvent<MetaObjectContainer>
{
    public void TrasferValue(MetaObjectContainerEvent other) => value = other.value;
}
