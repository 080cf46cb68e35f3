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

    // Commands are written on the main thread again and again: each thread keeps one text writer and its buffer.
    [ThreadStatic]
    private static StringWriter? t_Text;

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
        // Taken while in use: a serialisation inside another (a converter's) gets a writer of its own.
        var text = t_Text ?? new StringWriter(new System.Text.StringBuilder(256), CultureInfo.InvariantCulture) { NewLine = NewLine };
        t_Text = null;
        var builder = text.GetStringBuilder();
        try
        {
            builder.Clear();
            using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ', ArrayPool = JsonCharPool.Instance, CloseOutput = false })
            {
                s_Serializer.Serialize(writer, value);
            }
            return builder.ToString();
        }
        finally
        {
            // A huge text is not kept for the rest of the run.
            if (builder.Capacity <= 16 * 1024)
            {
                t_Text = text;
            }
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
