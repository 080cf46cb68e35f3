/*
 * Keeps recent log lines in a queue and rewrites the whole on-screen text from it after each Log
 * or Clear. The text element is looked up on demand and cached until it is destroyed or the engine
 * resets. While none exists, lines still collect in the queue and appear at the first refresh that
 * finds one.
 */
using System.Text;
using Engine;
using Engine.UI;

namespace Fennick;

/// <summary>The on-screen log: the last 16 lines, mirrored into the text element tagged "Debug". Main thread only.</summary>
public static class DebugLogger
{
    private static Text? m_Text;
    private static readonly int m_MaxLogs = 16;
    private static readonly Queue<string> m_Logs = new();
    /// <summary>
    /// Mirrors the queue's length, so it must change together with every enqueue, dequeue and
    /// clear.
    /// </summary>
    private static int m_CurrentCount;

    static DebugLogger()
    {
        // a fresh world has no text element; the lines of a run stay
        EngineHost.resetting += () => m_Text = null;
    }

    internal static int count => m_CurrentCount;

    public static void Log(string text)
    {
        Engine.Log.Debug(text);
        m_CurrentCount++;
        m_Logs.Enqueue(text);
        // The 17th line pushes out the oldest, bringing the count back to 16.
        if (m_CurrentCount > m_MaxLogs)
        {
            m_Logs.Dequeue();
            m_CurrentCount--;
        }
        Refresh();
    }

    public static void Clear()
    {
        m_CurrentCount = 0;
        m_Logs.Clear();
        Refresh();
    }

    private static void Refresh()
    {
        // The second test catches an element that was destroyed while the reference remained.
        if (m_Text is null || !m_Text)
        {
            m_Text = Find();
            if (m_Text is null)
                return;
            m_Text.text = string.Empty;
        }
        var builder = new StringBuilder();
        foreach (var line in m_Logs)
            builder.Append(line).Append('\n');
        m_Text.text = builder.ToString();
    }

    private static Text? Find()
    {
        // Tagged objects without a text component are passed over.
        foreach (var candidate in SceneObject.FindObjectsWithTag("Debug"))
        {
            if (candidate.GetComponent<Text>() is { } text)
                return text;
        }
        return null;
    }
}
