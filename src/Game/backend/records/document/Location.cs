/*
 * Carries only the purchase state inherited from Item, as the value of the document's locations
 * map.
 */
namespace Fennick.VarnexData;

public class Location : Item
{
}
