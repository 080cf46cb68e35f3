namespace Fennick.VarnexData;

public class OfferData
{
    /// <summary>The current special offer.</summary>
    public int? id;
    public int? tr;
}
