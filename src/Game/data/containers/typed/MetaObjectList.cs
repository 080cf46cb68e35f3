/*
 * Fixes GenericList to MetaObject, inheriting its change callbacks.
 */
namespace Fennick.Configs.Containers;

public class MetaObjectList : GenericList<MetaObject> { }
