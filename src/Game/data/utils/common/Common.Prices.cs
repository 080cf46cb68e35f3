using System.Globalization;
using System.Text;

namespace Fennick.Utils;

public static partial class Common
{
    /// <summary>"$" + "1,299.00" for USD; an unlisted code is written as its own letters (PLN12,50).</summary>
    public static string GetCurrencyString(string currencyCode, string amount)
    {
        string code = KeepLetters(currencyCode);
        string symbol = code switch
        {
            "USD" => "$",
            "EUR" => "€",
            "GBP" => "£",
            "JPY" or "CNY" => "¥",
            _ => code,
        };
        return symbol + KeepNumberCharacters(amount);
    }

    /// <summary>
    /// A store price text in whole hundredths ("$4.99" and "4,99 €" both give 499). The decimal mark is the
    /// one the text uses: the last of '.' and ',' when both occur; a lone mark followed by exactly three
    /// digits, or a mark that repeats, groups thousands ("1,299" is 1299, "1.000.000" a million), except where
    /// the text names a currency of three decimals ("KWD 1.500" is 150).
    /// </summary>
    /// <exception cref="FormatException">The text holds no number, or one beyond 32-bit hundredths.</exception>
    public static int GetSimplePrice(string amount)
    {
        string kept = KeepNumberCharacters(amount);
        string normalised = NormaliseDecimalMark(kept, NamesThreeDecimalCurrency(amount));
        if (!decimal.TryParse(normalised, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out decimal value))
        {
            throw new FormatException($"Common::GetSimplePrice not a price: \"{amount}\"");
        }
        // Checked before scaling: a value near the decimal's own limit would overflow the product.
        if (value < int.MinValue / 100m || value > int.MaxValue / 100m)
        {
            throw new FormatException($"Common::GetSimplePrice price out of range: \"{amount}\"");
        }
        return (int)decimal.Truncate(value * 100m);
    }

    // ISO 4217 currencies with three minor digits.
    private static readonly string[] s_threeDecimalCurrencies = ["BHD", "IQD", "JOD", "KWD", "LYD", "OMR", "TND"];

    private static bool NamesThreeDecimalCurrency(string amount)
    {
        int i = 0;
        while (i < amount.Length)
        {
            if (!char.IsAsciiLetter(amount[i]))
            {
                i++;
                continue;
            }
            int start = i;
            while (i < amount.Length && char.IsAsciiLetter(amount[i]))
            {
                i++;
            }
            string word = amount[start..i].ToUpperInvariant();
            if (System.Array.IndexOf(s_threeDecimalCurrencies, word) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    private static string NormaliseDecimalMark(string text, bool threeDecimals)
    {
        int lastPoint = text.LastIndexOf('.');
        int lastComma = text.LastIndexOf(',');
        char? decimalMark;
        if (lastPoint >= 0 && lastComma >= 0)
        {
            decimalMark = lastPoint > lastComma ? '.' : ',';
        }
        else if (lastPoint >= 0 || lastComma >= 0)
        {
            char mark = lastPoint >= 0 ? '.' : ',';
            int last = System.Math.Max(lastPoint, lastComma);
            bool repeats = text.IndexOf(mark) != last;
            bool thousandsGroup = !threeDecimals && text.Length - last - 1 == 3 && HasNonZeroDigit(text.AsSpan(0, last));
            decimalMark = repeats || thousandsGroup ? null : mark;
        }
        else
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        int decimalAt = decimalMark == '.' ? lastPoint : decimalMark == ',' ? lastComma : -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (i == decimalAt)
            {
                result.Append('.');
            }
            else if (c != '.' && c != ',')
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }

    private static bool HasNonZeroDigit(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (char.IsDigit(c) && c != '0')
            {
                return true;
            }
        }
        return false;
    }

    // Digits and punctuation stay; blanks, letters and currency signs go.
    private static string KeepNumberCharacters(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsDigit(c) || char.IsPunctuation(c))
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }

    private static string KeepLetters(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsLetter(c))
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }
}
