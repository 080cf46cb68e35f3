using Desktop.Tests.Rendering;
using Engine.UI;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>What the popup window tests share: the backend's command line on the test's folder, a popup's fade, pixel counts.</summary>
internal static class PopupScreens
{
    /// <summary>The embedded backend's command line on the data folder; its exit code and what it wrote.</summary>
    public static (int Code, string Output, string Errors) Backend(string folder, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run([.. args, "--data", folder], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    public static PopupDisplay? Shown(string popup) => MenuDriver.Find("PopupCanvas/" + popup)?.GetComponent<PopupDisplay>();

    /// <summary>The popup shows the record of that id (any, when none is named) and has faded in completely.</summary>
    public static bool FadedIn(string popup, string? id = null) =>
        Shown(popup) is { } display && (id == null || display.data?.id == id)
        // a window without a fade of its own is shown at once
        && (MenuDriver.Find($"PopupCanvas/{popup}/Window")?.GetComponent<CanvasGroup>()?.alpha ?? 1f) >= 0.999f;

    public static int LightPixels(RgbaImage image, int top, int bottom, int left, int right)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }

    /// <summary>Pixels that are neither grey nor the window's colour: icons.</summary>
    public static int ColouredPixels(RgbaImage image, int top, int bottom, int left, int right)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80)
                    count++;
            }
        return count;
    }
}
