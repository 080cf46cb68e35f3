using Desktop.Tests.Rendering;
using Engine;

namespace Desktop.Tests.UI;

/// <summary>Counts the pixels of a screenshot inside an element's canvas box (y up) that match a colour test.</summary>
internal static class ScreenBox
{
    public static int Count(RgbaImage image, Rect box, Func<(byte r, byte g, byte b), bool> match)
    {
        int count = 0;
        for (int y = (int)(image.height - box.yMax); y < (int)(image.height - box.yMin); y++)
            for (int x = (int)box.xMin; x < (int)box.xMax; x++)
                if (x >= 0 && y >= 0 && x < image.width && y < image.height && match(image.Pixel(x, y)))
                    count++;
        return count;
    }
}
