using System.Globalization;
using Engine;

namespace SOEvents;

/// <summary>Reads a channel's value as a number the way the arithmetic components do.</summary>
internal static class ChannelNumber
{
    /// <summary>
    /// Numbers widen, a bool is 1 or 0, a text is parsed in the current culture, no value is 0. A value that is no
    /// number is logged and skipped (false), so it changes neither a sum nor a product.
    /// </summary>
    public static bool TryRead(SOEvent? channel, string owner, out double number)
    {
        number = 0;
        var value = channel?.ToObject();
        if (value is null)
            return true;
        try
        {
            number = Convert.ToDouble(value, CultureInfo.CurrentCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"{owner}::OnValueChange {channel!.name} holds no number: {e.Message}");
            return false;
        }
    }
}
