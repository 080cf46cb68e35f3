namespace Varnex.Local.Server;

/// <summary>What the backend has to tell the library's callers, delivered by the pump in its order of kinds.</summary>
internal abstract record BackendEvent;

/// <summary>
/// The signed-in player's document. A command's copy of the stored text lies in a pooled buffer until the pump has
/// delivered it (<see cref="Release"/>), so a changed document costs no string of its own.
/// </summary>
internal sealed record DocumentEvent : BackendEvent
{
    private string? m_json;
    private char[]? m_pooled;
    private int m_length;

    public DocumentEvent(string json, bool sessionChanged)
    {
        m_json = json;
        SessionChanged = sessionChanged;
    }

    private DocumentEvent(char[] pooled, int length, bool sessionChanged)
    {
        m_pooled = pooled;
        m_length = length;
        SessionChanged = sessionChanged;
    }

    /// <summary>An event holding a copy of <paramref name="text"/> in a pooled buffer.</summary>
    public static DocumentEvent Pooled(ReadOnlySpan<char> text, bool sessionChanged)
    {
        var pooled = System.Buffers.ArrayPool<char>.Shared.Rent(text.Length);
        text.CopyTo(pooled);
        return new DocumentEvent(pooled, text.Length, sessionChanged);
    }

    public bool SessionChanged { get; }

    /// <summary>The text, until the event is released.</summary>
    public ReadOnlySpan<char> Text => m_json != null ? m_json.AsSpan() : m_pooled.AsSpan(0, m_length);

    public string Json => m_json ??= new string(Text);

    /// <summary>Gives a pooled buffer back once the text is delivered; the event is empty from then on.</summary>
    public void Release()
    {
        if (m_pooled != null && m_json == null)
        {
            System.Buffers.ArrayPool<char>.Shared.Return(m_pooled);
            m_pooled = null;
            m_length = 0;
        }
    }
}

internal sealed record ChannelEvent(string Channel, string Json) : BackendEvent;

internal sealed record BlobEvent(string Name, byte[] Data) : BackendEvent;

internal sealed record LogEvent(int Level, string Line) : BackendEvent;

/// <summary>Console levels: a line goes out when its level is at most the level set.</summary>
internal static class LogLevels
{
    public const int Basic = 1;
    public const int Detailed = 2;
    public const int All = 3;
}
