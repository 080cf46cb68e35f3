/*
 * Turns one analytics event into a line of JSON and appends it to the journal file. Append formats
 * the text first and takes the lock only for the file write, so callers on several threads sharing
 * an instance cannot collide in the file. Write failures reach the caller; BuyCommands.Note, for
 * one, catches IOException so that a purchase stands without its record.
 */
using Newtonsoft.Json;

namespace Varnex.Local.Server;

/// <summary>Analytics events, one JSON object a line, appended to the journal of the data directory.</summary>
internal sealed class AnalyticsJournal
{
    private readonly object m_lock = new();
    private readonly string m_path;

    public AnalyticsJournal(string dataDirectory) => m_path = System.IO.Path.Combine(dataDirectory, DataLocation.JournalName);

    public string FilePath => m_path;

    public void Append(long time, string? player, string? type, string? className, string? eventName, string? modifier, string? action, int value)
    {
        using var text = new StringWriter();
        // Disposed before the text is read, so everything is flushed. Line breaks inside values
        // are escaped, which keeps one event on one line; null strings become JSON null.
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            writer.WritePropertyName("time");
            writer.WriteValue(time);
            writer.WritePropertyName("player");
            writer.WriteValue(player);
            writer.WritePropertyName("type");
            writer.WriteValue(type);
            writer.WritePropertyName("class");
            writer.WriteValue(className);
            writer.WritePropertyName("event");
            writer.WriteValue(eventName);
            writer.WritePropertyName("modifier");
            writer.WriteValue(modifier);
            writer.WritePropertyName("action");
            writer.WriteValue(action);
            writer.WritePropertyName("value");
            writer.WriteValue(value);
            writer.WriteEndObject();
        }
        lock (m_lock)
        {
            File.AppendAllText(m_path, text + "\n");
        }
    }
}
