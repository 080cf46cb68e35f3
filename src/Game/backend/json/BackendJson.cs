using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Newtonsoft.Json;

namespace Fennick.Backend;

/// <summary>
/// The one JSON configuration for the player document, command payloads, answers and events.
/// Reading binds keys to members exactly or else ignoring case, skips unknown keys and leaves
/// absent members at their defaults; writing is indented by two spaces with "\n" line ends,
/// nulls included and enumerations as numbers.
/// </summary>
public static class BackendJson
{
    public const string NewLine = "\n";

    private static readonly BackendContractResolver s_Resolver = new BackendContractResolver();

    // A serializer keeps no state between calls, so the worker and main threads share this one.
    private static readonly JsonSerializer s_Serializer = JsonSerializer.Create(CreateSettings());

    /// <summary>The shared serializer, for readers of token trees; never change its settings.</summary>
    public static JsonSerializer Serializer => s_Serializer;

    /// <summary>A fresh copy of the settings, for code that needs its own serializer.</summary>
    public static JsonSerializerSettings CreateSettings()
    {
        return new JsonSerializerSettings
        {
            ContractResolver = s_Resolver,
            Formatting = Formatting.Indented,
            NullValueHandling = NullValueHandling.Include,
            DefaultValueHandling = DefaultValueHandling.Include,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            TypeNameHandling = TypeNameHandling.None,
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
            CheckAdditionalContent = true,
        };
    }

    // Commands are written again and again: each thread keeps its writer, its text and their buffers.
    [ThreadStatic]
    private static TextWriterSet? t_Writer;

    // A huge text is not kept for the rest of the run.
    private const int KeptCapacity = 16 * 1024;

    /// <summary>
    /// Builds the contracts of a record type and of every type reachable through its members, so the first real
    /// read does not pay for the reflection.
    /// </summary>
    public static void WarmContracts(Type root)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (!seen.Add(type) || type.IsPrimitive || type == typeof(string))
            {
                continue;
            }
            var contract = s_Resolver.ResolveContract(type);
            switch (contract)
            {
                case Newtonsoft.Json.Serialization.JsonObjectContract record:
                    foreach (var property in record.Properties)
                    {
                        if (property.PropertyType != null)
                        {
                            pending.Push(property.PropertyType);
                        }
                    }
                    break;
                case Newtonsoft.Json.Serialization.JsonArrayContract list when list.CollectionItemType != null:
                    pending.Push(list.CollectionItemType);
                    break;
                case Newtonsoft.Json.Serialization.JsonDictionaryContract map:
                    if (map.DictionaryKeyType != null)
                    {
                        pending.Push(map.DictionaryKeyType);
                    }
                    if (map.DictionaryValueType != null)
                    {
                        pending.Push(map.DictionaryValueType);
                    }
                    break;
            }
            if (Nullable.GetUnderlyingType(type) is { } inner)
            {
                pending.Push(inner);
            }
        }
    }

    /// <summary>Writes a value as the indented text sent to the backend.</summary>
    public static string Serialize(object? value)
    {
        using var text = Write(value);
        return text.Chars.ToString();
    }

    /// <summary>
    /// Writes a value as <see cref="Serialize"/> does into the thread's own buffer, lent until the result is disposed,
    /// so a payload handed on at once needs no string of its own.
    /// </summary>
    public static WrittenText Write(object? value)
    {
        // Taken while in use: a write inside another (a converter's, or a callback's) gets a writer of its own.
        var set = t_Writer ?? new TextWriterSet();
        t_Writer = null;
        try
        {
            set.Text.Clear();
            if (value != null && FlatRecord.For(value.GetType(), s_Resolver) is { CanWrite: true } flat)
            {
                flat.Write(set.Json, value);
            }
            else
            {
                s_Serializer.Serialize(set.Json, value);
            }
            return new WrittenText(set, keep: set.Json.WriteState == WriteState.Start);
        }
        catch
        {
            // A write that failed half-way leaves its writer inside a value: it is not used again.
            set.Json.Close();
            throw;
        }
    }

    /// <summary>A text written into a thread's buffer; read <see cref="Chars"/> before disposing, never after.</summary>
    public ref struct WrittenText
    {
        private TextWriterSet? m_Set;
        private readonly bool m_Keep;

        internal WrittenText(TextWriterSet set, bool keep)
        {
            m_Set = set;
            m_Keep = keep;
        }

        public readonly ReadOnlySpan<char> Chars => m_Set == null ? default : m_Set.Chars();

        public void Dispose()
        {
            if (m_Set == null)
            {
                return;
            }
            var set = m_Set;
            m_Set = null;
            if (m_Keep && set.Text.Capacity <= KeptCapacity && set.Scratch.Length <= KeptCapacity)
            {
                t_Writer = set;
            }
            else
            {
                set.Json.Close();
            }
        }
    }

    // Kept for the thread's life, or closed when dropped: never disposed as a whole.
#pragma warning disable CA1001
    internal sealed class TextWriterSet
#pragma warning restore CA1001
    {
        public readonly System.Text.StringBuilder Text = new(256);
        public readonly JsonTextWriter Json;
        public char[] Scratch = [];

        public TextWriterSet()
        {
            var chars = new StringWriter(Text, CultureInfo.InvariantCulture) { NewLine = NewLine };
            Json = new JsonTextWriter(chars)
            {
                Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ', ArrayPool = JsonCharPool.Instance, CloseOutput = false,
                AutoCompleteOnClose = false, Culture = CultureInfo.InvariantCulture,
            };
        }

        /// <summary>The text in one span: the builder's only chunk, or a copy when it has grown into several.</summary>
        public ReadOnlySpan<char> Chars()
        {
            ReadOnlyMemory<char> only = default;
            int chunks = 0;
            foreach (var chunk in Text.GetChunks())
            {
                only = chunk;
                if (++chunks > 1)
                {
                    break;
                }
            }
            if (chunks <= 1)
            {
                return only.Span;
            }
            if (Scratch.Length < Text.Length)
            {
                Scratch = new char[Text.Length];
            }
            Text.CopyTo(0, Scratch, Text.Length);
            return Scratch.AsSpan(0, Text.Length);
        }
    }

    /// <summary>
    /// Reads a record; malformed text throws (a <see cref="JsonException"/>, or the error of a
    /// member converter). Text holding JSON null reads as none.
    /// </summary>
    public static T? Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var reader = new JsonTextReader(new StringReader(json)) { ArrayPool = JsonCharPool.Instance };
        return s_Serializer.Deserialize<T>(reader);
    }

    /// <summary>
    /// Reads a record from UTF-8 text as <see cref="Deserialize{T}(string)"/> does; a flat record is read in place,
    /// without a string of the whole text or the serializer's objects.
    /// </summary>
    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8)
    {
        if (FlatRecord.For(typeof(T), s_Resolver) is { CanRead: true } flat && flat.TryRead(utf8, out var record))
        {
            return (T?)record;
        }
        return Deserialize<T>(System.Text.Encoding.UTF8.GetString(utf8));
    }

    /// <summary>
    /// Reads a record member by member: a value that cannot be read is logged with its path and left out, the rest
    /// of the record is still read. Malformed text as a whole still fails (logged, false). The paths of the values
    /// left out are returned so the caller can keep what they would have replaced.
    /// </summary>
    public static bool TryDeserializeLenient<T>(string? json, [NotNullWhen(true)] out T? value, out List<string> skipped,
        string className = nameof(BackendJson), string methodName = nameof(TryDeserializeLenient))
        where T : class
    {
        var paths = skipped = new List<string>();
        var settings = CreateSettings();
        settings.Error = (_, args) =>
        {
            if (ReferenceEquals(args.CurrentObject, args.ErrorContext.OriginalObject))
            {
                paths.Add(args.ErrorContext.Path ?? string.Empty);
                Engine.Log.Error($"{className}::{methodName} {typeof(T).Name}: the value at \"{args.ErrorContext.Path}\" cannot be read ({args.ErrorContext.Error.Message}); it is left out");
            }
            args.ErrorContext.Handled = true;
        };
        return TryRead(json, out value, className, methodName, text =>
        {
            // The text is checked whole first, so broken text is never taken for a record with values left out.
            Newtonsoft.Json.Linq.JToken tree;
            using (var reader = new JsonTextReader(new StringReader(text))
                   {
                       ArrayPool = JsonCharPool.Instance, DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double,
                   })
            {
                tree = Newtonsoft.Json.Linq.JToken.ReadFrom(reader);
                if (reader.Read())
                {
                    throw new JsonReaderException($"additional text after the value at {reader.Path}");
                }
            }
            using var values = tree.CreateReader();
            return JsonSerializer.Create(settings).Deserialize<T>(values);
        });
    }

    /// <summary>
    /// Reads a record without throwing: bad or empty text is logged with the caller's class and
    /// method and gives false, leaving <paramref name="value"/> none.
    /// </summary>
    public static bool TryDeserialize<T>(string? json, [NotNullWhen(true)] out T? value, string className = nameof(BackendJson), string methodName = nameof(TryDeserialize))
        where T : class
        => TryRead(json, out value, className, methodName, Deserialize<T>);

    private static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? value, string className, string methodName, Func<string, T?> read)
        where T : class
    {
        value = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            Engine.Log.Error($"{className}::{methodName} empty JSON for {typeof(T).Name}");
            return false;
        }
        try
        {
            value = read(json);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{className}::{methodName} cannot read {typeof(T).Name}: {e.Message}");
            return false;
        }
        if (value == null)
        {
            Engine.Log.Error($"{className}::{methodName} JSON null for {typeof(T).Name}");
            return false;
        }
        return true;
    }
}
