/*
 * Wraps the deeds of an answer; deed stays null when the answer has none.
 */
namespace Fennick.VarnexData;

public class DeedsResponseData
{
    public Deeds? deed;
}
