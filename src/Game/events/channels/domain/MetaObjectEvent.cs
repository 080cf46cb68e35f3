/*
 * A channel holding one MetaObject, used per equipment item by NationEquippedItemEvents.
 */
using Fennick.Configs;

namespace SOEvents;

public class MetaObjectEvent : BaseEvent<MetaObject>
{
}
