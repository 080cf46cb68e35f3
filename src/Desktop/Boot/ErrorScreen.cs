using System.Numerics;
using Engine.Content;
using Raylib_cs;

namespace Desktop.Boot;

/// <summary>What the window shows when the game's first scene cannot load: a plain notice naming the file.</summary>
public sealed class ErrorScreen
{
    public const string Title = "The game could not start";

    public static readonly Color Rule = new(200, 70, 60, 255);

    private readonly Font m_TitleFont;
    private readonly Font m_TextFont;

    public ErrorScreen(Font titleFont, Font textFont)
    {
        m_TitleFont = titleFont;
        m_TextFont = textFont;
    }

    /// <summary>The lines below the title: the file, what is wrong with it, and where the details are.</summary>
    public static string[] Lines(ContentError failure, string? logFile) =>
    [
        $"Content file: {failure.File}",
        failure.Message,
        logFile != null ? $"Details are in {logFile}" : "Details are in the log.",
    ];

    /// <summary>The red rule under the title; also used by the screenshot checks.</summary>
    public static Rectangle RuleRect(int width, int height) => new(width * 0.1f, height * 0.34f, width * 0.8f, 4f);

    public void Draw(int width, int height, string[] lines)
    {
        Raylib.ClearBackground(BootScreen.Background);
        float titleSize = MathF.Max(20f, height * 0.07f);
        Raylib.DrawTextEx(m_TitleFont, Title, new Vector2(width * 0.1f, height * 0.22f), titleSize, 1f, BootScreen.TitleColour);
        Raylib.DrawRectangleRec(RuleRect(width, height), Rule);

        float textSize = MathF.Max(12f, height * 0.035f);
        float y = height * 0.40f;
        foreach (string line in lines)
        {
            foreach (string part in Wrap(line, textSize, width * 0.8f))
            {
                Raylib.DrawTextEx(m_TextFont, part, new Vector2(width * 0.1f, y), textSize, 1f, BootScreen.TitleColour);
                y += textSize * 1.4f;
            }
            y += textSize * 0.4f;
        }
    }

    // Long messages (a path, an exception text) break at spaces to fit the width; a word longer than a line stays whole.
    private IEnumerable<string> Wrap(string text, float size, float maxWidth)
    {
        string current = "";
        foreach (string word in text.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(m_TextFont, candidate, size, 1f).X > maxWidth)
            {
                yield return current;
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        if (current.Length > 0)
            yield return current;
    }
}
