/*
 * Closes the generic response list over EnumValueVariable as a serializable type.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents;

[Serializable]
public class EnumValueVariableResponse : ResponseList<EnumValueVariable>
{
}
