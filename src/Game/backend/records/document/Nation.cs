/*
 * Carries only the inherited purchase state; Nations.unlocks holds these under the nation's name.
 */
namespace Fennick.VarnexData;

public class Nation : Item
{
}
