/*
 * A channel holding an IntEventContainer; only assigning the container raises it.
 */
using Fennick.Configs.Containers;

namespace SOEvents;

public class IntEventContainerEvent : BaseEvent<IntEventContainer>
{
}
