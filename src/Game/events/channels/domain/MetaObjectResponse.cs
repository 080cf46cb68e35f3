/*
 * Closes the generic response list over MetaObject as a serializable type.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents;

[Serializable]
public class MetaObjectResponse : ResponseList<MetaObject>
{
}
