/*
 * Carries only the inherited purchase state, as the value of the document's roles map.
 */
namespace Fennick.VarnexData;

public class Role : Item
{
}
