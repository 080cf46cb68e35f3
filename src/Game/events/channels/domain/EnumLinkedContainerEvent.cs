/*
 * A channel holding the current EnumLinkedContainer; each assignment raises it.
 */
using Fennick.Configs;

namespace SOEvents;

public class EnumLinkedContainerEvent : BaseEvent<EnumLinkedContainer>
{
}
