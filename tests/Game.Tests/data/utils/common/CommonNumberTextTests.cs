/*
 * Checks the helpers that turn store price texts into display strings and whole hundredths, that
 * compute bonus amounts, and that format dates. Price texts arrive with varying symbols, spaces
 * and decimal marks, so the cases pin down how each separator is read. The two bonus helpers round
 * halves differently, and their cases are chosen to land on halves.
 */
using System.Globalization;
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class CommonNumberTextTests
{
    /// <summary>
    /// The symbol in the text is dropped and one chosen by the code goes in front; PLN and RUB show
    /// the code itself. Spaces inside the amount and around the code are removed.
    /// </summary>
    [Theory]
    [InlineData("USD", "US$ 1,299.00", "$1,299.00")]
    [InlineData("EUR", "4,99 €", "€4,99")]
    [InlineData("GBP", "£0.99", "£0.99")]
    [InlineData("JPY", "¥1,200", "¥1,200")]
    [InlineData("CNY", "CN¥12.00", "¥12.00")]
    [InlineData("PLN", "12,50 zł", "PLN12,50")]
    [InlineData(" RUB ", "1 299,00 ₽", "RUB1299,00")]
    public void CurrencyStringPutsSymbolBeforeKeptAmount(string code, string amount, string expected)
    {
        Assert.Equal(expected, Common.GetCurrencyString(code, amount));
    }

    /// <summary>
    /// When both marks occur, the later one is the decimal mark. A single mark followed by three
    /// digits groups thousands, so USD 1.500 gives 150000, unless the whole part is 0 or the
    /// currency has three decimals, as KWD 1.500 gives 150. Extra digits are cut, not rounded:
    /// 0,999 gives 99.
    /// </summary>
    [Theory]
    [InlineData("$4.99", 499)] // float arithmetic once truncated 498.99997 to 498
    [InlineData("4,99 €", 499)] // a decimal comma was once read as a group separator: 49,900
    [InlineData("1.99", 199)]
    [InlineData("4,99", 499)]
    [InlineData("0.07", 7)]
    [InlineData("US$ 1,299.00", 129900)]
    [InlineData("1.299,00 €", 129900)]
    [InlineData("1 299,99 zł", 129999)]
    [InlineData("¥1,200", 120000)]
    [InlineData("1.000.000", 100000000)]
    [InlineData("₩12,000", 1200000)]
    [InlineData("0,999", 99)]
    [InlineData(".99", 99)]
    [InlineData("19", 1900)]
    [InlineData("-4.99", -499)]
    [InlineData("21474836.47", int.MaxValue)]
    [InlineData("KWD 1.500", 150)] // three-decimal currencies once came out a thousand times too large
    [InlineData("BHD 0.750", 75)]
    [InlineData("OMR 12,345", 1234)]
    [InlineData("1.250 JOD", 125)]
    [InlineData("tnd 2.000", 200)]
    [InlineData("KWD 1,500.250", 150025)]
    [InlineData("KWD 1.000.000", 100000000)]
    [InlineData("USD 1.500", 150000)]
    public void SimplePriceIsHundredthsInTheTextsOwnDecimalMark(string amount, int expected)
    {
        Assert.Equal(expected, Common.GetSimplePrice(amount));
    }

    /// <summary>
    /// Values whose hundredths do not fit an int also end as a format error: -21474837 would become
    /// -2147483700.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("US$")]
    [InlineData("free")]
    [InlineData("12:30")]
    [InlineData("99999999999")]
    [InlineData("79228162514264337593543950335")]
    [InlineData("-21474837")]
    public void SimplePriceOfNoNumberIsFormatError(string amount)
    {
        Assert.Throws<FormatException>(() => Common.GetSimplePrice(amount));
    }

    /// <summary>
    /// These results fit whole thousands of the base times the bonus per thousand, rounded first:
    /// 2500 at 0.0125 is 2 * 12 = 24, as 12.5 rounds to the even 12. A base under 1000 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2500L, 0.0125, 24L)]
    [InlineData(999L, 0.5, 0L)]
    [InlineData(3600000L, 0.1, 360000L)]
    [InlineData(7000L, 0.0135, 98L)]
    [InlineData(7999L, 0.0145, 98L)]
    [InlineData(5000L, 0.0, 0L)]
    public void BonusCompensationRoundsHalvesToEven(long baseValue, double bonus, long expected)
    {
        Assert.Equal(expected, Common.GetBonusCompensation(baseValue, bonus));
    }

    /// <summary>
    /// The second bonus applies to the base plus the rounded first one: 10 * 0.25 = 2.5 becomes 3,
    /// then 13 * 0.5 = 6.5 becomes 7.
    /// </summary>
    [Theory]
    [InlineData(10, 0.25, 0.5, 3L, 7L)]
    [InlineData(100, 0.1, 0.2, 10L, 22L)]
    [InlineData(0, 0.5, 0.5, 0L, 0L)]
    [InlineData(-10, 0.25, 0.5, -3L, -7L)]
    public void BonusRoundRoundsHalvesAwayFromZero(int baseValue, double standard, double victory, long expectedStandard, long expectedVictory)
    {
        var (s, v) = Common.GetBonusRound(baseValue, standard, victory);
        Assert.Equal(expectedStandard, s);
        Assert.Equal(expectedVictory, v);
    }

    [Fact]
    public void DateStringIsInLocalTimeWithTheGivenCulture()
    {
        long ms = new DateTimeOffset(2024, 3, 10, 12, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The expected text is converted to the machine's own zone, so the test does not depend on
        // where it runs.
        var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2024, 3, 10, 12, 30, 0, DateTimeKind.Utc), TimeZoneInfo.Local);
        var german = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal(local.ToString("dd MMMM yyyy HH:mm", german), Common.GetDateString(ms, "dd MMMM yyyy HH:mm", german));
        Assert.Contains("März", Common.GetDateString(ms, "MMMM", german));
    }
}
