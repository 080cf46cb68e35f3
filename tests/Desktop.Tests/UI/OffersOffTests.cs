using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>The window tests start the game with the offer kept from asking the backend, and one test may let it ask.</summary>
public class OffersOffTests
{
    [Fact]
    public void TheOfferAsksNothingUnlessATestAllowsIt()
    {
        var off = SpecialOffer.s_SendNextOffer;
        using (OffersOff.Allow())
            Assert.NotSame(off, SpecialOffer.s_SendNextOffer);
        Assert.Same(off, SpecialOffer.s_SendNextOffer);
    }
}
