/*
 * Checks how the remaining milliseconds become text, and that the text is rebuilt only when the
 * shown second changes, which the display's formats counter reveals.
 */
using Engine;
using Engine.UI;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Offers;

/// <summary>The offer's time left, raised every frame, is written as a text only when the shown second changes.</summary>
public sealed class SpecialOfferTimeLeftTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public SpecialOfferTimeLeftTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void EveryFrameRaisesTheTimeButOnlyANewSecondMakesANewText()
    {
        var left = ConfigAsset.Create<LongEvent>();
        left.value = 7_200_000;
        var holder = new SceneObject("TimeLeft");
        holder.SetActive(false);
        var text = holder.AddComponent<Text>();
        var display = holder.AddComponent<SpecialOfferTimeLeft>().Set("m_OfferLeftTime", left).Set("m_Text", text);
        holder.SetActive(true);
        Assert.Equal("2:00:00", text.text);

        // Part seconds round up, so every value above 7,199,000 still shows 2:00:00 and the count
        // stays at 1.
        for (long ms = 7_199_999; ms > 7_199_000; ms -= 16)
            left.value = ms;
        Assert.Equal(1, display.formats);

        left.value = 7_199_000;
        Assert.Equal(("1:59:59", 2), (text.text, display.formats));
        // 300 ms rounds up to one second; below zero the text stops at 0:00:00.
        left.value = 300;
        Assert.Equal("0:00:01", text.text);
        left.value = -5;
        Assert.Equal("0:00:00", text.text);
        // 90,061 seconds are 86,400 + 3,661: one day, one hour, one minute and one second.
        left.value = 90_061_000;
        Assert.Equal("1d 01:01:01", text.text);
    }
}
