/*
 * Closes the generic response list over IntEventContainer as a serializable type.
 */
using Engine;
using Fennick.Configs.Containers;

namespace SOEvents;

[Serializable]
public class IntEventContainerResponse : ResponseList<IntEventContainer>
{
}
