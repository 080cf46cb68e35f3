namespace Platform;

/// <summary>The system clipboard: the desktop installs a writer; without one the text is only kept here (tests read it).</summary>
public static class Clipboard
{
    public static Action<string>? writer { get; set; }

    public static string text { get; private set; } = string.Empty;

    public static void SetText(string value)
    {
        text = value ?? string.Empty;
        writer?.Invoke(text);
    }

    public static void Reset()
    {
        writer = null;
        text = string.Empty;
    }
}
