/*
 * A channel holding a variable asset; editing that variable's content raises nothing here.
 */
using Fennick.Configs;

namespace SOEvents;

public class EnumValueVariableEvent : BaseEvent<EnumValueVariable>
{
}
