/*
 * Asks the containers in array order and returns the first hit, so an earlier list wins when a
 * name occurs twice; null slots are skipped.
 */
namespace Fennick.Configs.Containers;

/// <summary>Several item lists searched together.</summary>
public class MetaObjectContainerContainer : GenericContainer<MetaObjectContainer>
{
    public MetaObject? FindItem(string id)
    {
        foreach (var container in data ?? Array.Empty<MetaObjectContainer>())
        {
            var found = container?.Find(id);
            if (found != null)
                return found;
        }
        return null;
    }
}
