/*
 * Adds nothing to Item; the separate type keeps crest entries from mixing with other items.
 */
namespace Fennick.VarnexData;

public class Crest : Item
{
}
