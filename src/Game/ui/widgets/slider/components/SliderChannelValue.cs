using System.Globalization;
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Reads a number out of any channel wired to a slider; a plain channel or a text that is no number gives none.</summary>
internal static class SliderChannelValue
{
    public static bool TryRead(SOEvent? channel, string owner, out float number)
    {
        number = 0f;
        var value = channel?.ToObject();
        if (value == null)
            return false;
        try
        {
            number = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"{owner}::OnValueChange cannot read a number from {channel!.name}: {e.Message}");
            return false;
        }
    }
}
