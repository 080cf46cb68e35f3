/*
 * Closes the generic response list over MetaObjectContainer as a serializable type.
 */
using Engine;
using Fennick.Configs.Containers;

namespace SOEvents;

[Serializable]
public class MetaObjectContainerResponse : ResponseList<MetaObjectContainer>
{
}
