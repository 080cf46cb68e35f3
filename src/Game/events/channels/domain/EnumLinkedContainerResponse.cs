/*
 * Closes the generic response list over EnumLinkedContainer as a serializable type.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents;

[Serializable]
public class EnumLinkedContainerResponse : ResponseList<EnumLinkedContainer>
{
}
