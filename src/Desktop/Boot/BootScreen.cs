/*
 * Lays out and paints one boot frame from nothing but the window size and a progress value, so a
 * resize needs no extra call. Draw takes its positions from the static layout methods, which other
 * code can call without an instance. It must run between raylib's BeginDrawing and EndDrawing, and
 * the fonts passed in are only kept here, not unloaded.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Boot;

/// <summary>What the window shows while the game starts: the title and a progress bar.</summary>
public sealed class BootScreen
{
    public const string Title = "FENNICK";
    public const string Subtitle = "Loading · Chargement · Caricamento · Laden · Cargando · Загрузка";

    public const string TitleFontFile = "DejaVuSans-Bold.ttf";
    public const int TitleFontSize = 96;
    public const string TextFontFile = "DejaVuSans.ttf";
    public const int TextFontSize = 32;

    public static readonly Color Background = new(18, 22, 28, 255);
    public static readonly Color TitleColour = new(236, 230, 214, 255);
    public static readonly Color BarFrame = new(200, 160, 60, 255);
    public static readonly Color BarFill = new(230, 190, 80, 255);

    private readonly Font m_TitleFont;
    private readonly Font m_TextFont;

    public BootScreen(Font titleFont, Font textFont)
    {
        m_TitleFont = titleFont;
        m_TextFont = textFont;
    }

    /// <summary>The bar's rectangle for a window size; also used by the screenshot checks.</summary>
    public static Rectangle BarRect(int width, int height)
    {
        float barWidth = width * 0.5f;
        return new Rectangle((width - barWidth) / 2f, height * 0.68f, barWidth, 18f);
    }

    /// <summary>
    /// The floor of 32 takes over below a height of about 267; at 720 the size is 86.4.
    /// </summary>
    public static float TitleSize(int height) => MathF.Max(32f, height * 0.12f);

    public static Vector2 TitlePosition(Font font, int width, int height)
    {
        float size = TitleSize(height);
        // Size and spacing (2) must match those Draw passes to DrawTextEx, or the title sits off
        // centre.
        Vector2 measured = Raylib.MeasureTextEx(font, Title, size, 2f);
        return new Vector2((width - measured.X) / 2f, height * 0.30f);
    }

    public void Draw(int width, int height, float progress)
    {
        Raylib.ClearBackground(Background);

        float titleSize = TitleSize(height);
        Raylib.DrawTextEx(m_TitleFont, Title, TitlePosition(m_TitleFont, width, height), titleSize, 2f, TitleColour);

        float textSize = MathF.Max(14f, height * 0.035f);
        Vector2 measured = Raylib.MeasureTextEx(m_TextFont, Subtitle, textSize, 1f);
        // The subtitle hangs from the title's top by 1.25 title sizes: at height 720, 216 + 108 =
        // 324.
        var textPos = new Vector2((width - measured.X) / 2f, height * 0.30f + titleSize * 1.25f);
        Raylib.DrawTextEx(m_TextFont, Subtitle, textPos, textSize, 1f, TitleColour);

        Rectangle bar = BarRect(width, height);
        // Progress outside 0 to 1 would draw the fill past the frame or with a negative width.
        float clamped = Math.Clamp(progress, 0f, 1f);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * clamped, bar.Height), BarFill);
        Raylib.DrawRectangleLinesEx(bar, 2f, BarFrame);
    }
}
