/*
 * Turns parsed JSON into .NET values by walking the tokens and the declared types together through
 * reflection. Populate and ReadValue both lead to Read, which picks a conversion by type;
 * ReadObject with PopulateFields, and ReadItems for collections, call Read again one level deeper.
 * A failed read adds an entry to the caller's error list and returns the Missing marker, so
 * reading goes on with the next field. Set file and asset before reading, because they go into
 * each error as it is added. The hook after loading runs for nested objects; Populate does not run
 * it for its own target.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Reads stored fields from JSON into objects. Every problem becomes a <see cref="ContentError"/>; the field keeps its default.</summary>
public sealed class ContentReader
{
    /// <summary>
    /// Counted per step into a value: a field of the populated object is level 1, an item of its
    /// list level 2, a field of that item level 3. Level 32 is still read and 33 is refused.
    /// ContentWriter counts the same way with the same limit, so change both together.
    /// </summary>
    private const int k_MaxDepth = 32;
    private readonly IContentReferences m_References;
    private readonly List<ContentError> m_Errors;

    public ContentReader(IContentReferences references, List<ContentError> errors)
    {
        m_References = references;
        m_Errors = errors;
    }

    /// <summary>The file being read, for error reports.</summary>
    public string file { get; set; } = "";

    /// <summary>The asset or object being read, for error reports.</summary>
    public string asset { get; set; } = "";

    public IReadOnlyList<ContentError> errors => m_Errors;

    /// <summary>Fills the stored fields of <paramref name="target"/> from <paramref name="json"/>; keys in <paramref name="reserved"/> belong to the caller.</summary>
    public void Populate(object target, JObject json, IReadOnlySet<string>? reserved = null, string path = "")
    {
        PopulateFields(target, json, reserved, path, 0);
    }

    /// <summary>Reads a single value of <paramref name="type"/>.</summary>
    public object? ReadValue(JToken token, Type type, string field) => Read(token, type, field, 0);

    internal void AddError(string field, string message) => m_Errors.Add(new ContentError(file, asset, field, message));

    /// <summary>
    /// Walks the keys of the JSON, not the fields of the type, so a field the file leaves out keeps
    /// the value it has in target. A key without a stored field is an error, but the remaining keys
    /// are still read.
    /// </summary>
    private void PopulateFields(object target, JObject json, IReadOnlySet<string>? reserved, string path, int depth)
    {
        var type = target.GetType();
        foreach (var property in json.Properties())
        {
            if (reserved is not null && reserved.Contains(property.Name)) continue;
            var fieldPath = path.Length == 0 ? property.Name : path + "." + property.Name;
            var field = StoredFields.Find(type, property.Name);
            if (field is null)
            {
                AddError(fieldPath, $"{ContentTypeRegistry.NameOf(type)} has no stored field \"{property.Name}\"");
                continue;
            }
            var value = Read(property.Value, field.FieldType, fieldPath, depth + 1);
            // null is a value a field may really get, so a failed read needs its own marker.
            if (value is Missing) continue;
            try
            {
                // A struct arrives here boxed and is changed inside its box; ReadObject returns
                // that same box with the fields filled.
                field.SetValue(target, value);
            }
            catch (ArgumentException e)
            {
                AddError(fieldPath, e.Message);
            }
        }
    }

    /// <summary>Marks a value that could not be read, so the field keeps what it held.</summary>
    private sealed class Missing
    {
        public static readonly Missing Value = new();
    }

    /// <summary>
    /// Returns the value, null, or Missing after adding an error. The type tests run from special
    /// to general, and ReadObject takes whatever is left.
    /// </summary>
    private object? Read(JToken token, Type type, string field, int depth)
    {
        if (depth > k_MaxDepth)
        {
            AddError(field, "values are nested too deeply");
            return Missing.Value;
        }
        // An int? is read as int, since a boxed int can be stored in an int? field. The wrapper is
        // remembered to let null through below.
        var underlying = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            // Stored collections are never none after a load: readers count and index them without checks.
            if (type.IsArray) return System.Array.CreateInstance(type.GetElementType()!, 0);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(type);
            if (!type.IsValueType || underlying is not null) return null;
            AddError(field, $"null is not a {type.Name}");
            return Missing.Value;
        }
        type = underlying ?? type;

        // The conversions below can throw when a token has the right kind but its value does not
        // fit, such as 300 for a byte. The catch turns that into an error and Missing, so the
        // other fields are still read.
        try
        {
            if (type == typeof(string))
                return token.Type == JTokenType.String ? (string?)token : Fail(field, "expected a text");
            if (type == typeof(bool))
                return token.Type == JTokenType.Boolean ? (bool)token : Fail(field, "expected true or false");
            if (type.IsEnum) return ReadEnum(token, type, field);
            if (type == typeof(char))
                return token.Type == JTokenType.String && ((string)token!).Length == 1 ? ((string)token!)[0] : Fail(field, "expected a text of one character");
            // bool and char count as primitive too, so their tests have to stand above this one;
            // decimal does not, so it is named.
            if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(token, type, field);
            if (type == typeof(Vector2)) return ReadFloats(token, field, "xy") is { } v2 ? new Vector2(v2[0], v2[1]) : Missing.Value;
            if (type == typeof(Vector3)) return ReadFloats(token, field, "xyz") is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : Missing.Value;
            if (type == typeof(Vector4)) return ReadFloats(token, field, "xyzw") is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Missing.Value;
            if (type == typeof(Quaternion)) return ReadFloats(token, field, "xyzw") is { } q ? new Quaternion(q[0], q[1], q[2], q[3]) : Missing.Value;
            if (type == typeof(Color)) return ReadColor(token, field);
            if (type == typeof(Rect))
                return ReadFloats(token, field, "x", "y", "width", "height") is { } r ? new Rect(r[0], r[1], r[2], r[3]) : Missing.Value;
            if (type.IsArray) return ReadArray(token, type, field, depth);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(token, type, field, depth);
            // Engine objects are read as references, not built from inline JSON, so this test must
            // come before ReadObject.
            if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(token, type, field);
            // The short form, a text holding only the key, as ContentWriter writes it; an object
            // token goes on to ReadObject.
            if (typeof(AssetReference).IsAssignableFrom(type) && token.Type == JTokenType.String)
                return AssetReference.FromKey(type, (string)token!);
            return ReadObject(token, type, field, depth);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            AddError(field, $"cannot read {type.Name}: {e.Message}");
            return Missing.Value;
        }
    }

    private object Fail(string field, string message)
    {
        AddError(field, message);
        return Missing.Value;
    }

    private object ReadNumber(JToken token, Type type, string field)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float))
            return Fail(field, $"expected a number for {type.Name}");
        var isInteger = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        if (isInteger && token.Type == JTokenType.Float)
        {
            // 3.0 is taken for an int field and 2.5 is refused; without this check
            // Convert.ChangeType would round 2.5 to 2 and report nothing.
            var d = (double)token;
            if (d != Math.Floor(d)) return Fail(field, $"expected a whole number for {type.Name}");
        }
        return Convert.ChangeType(((JValue)token).Value!, type, CultureInfo.InvariantCulture);
    }

    private object ReadEnum(JToken token, Type type, string field)
    {
        if (token.Type == JTokenType.Integer)
        {
            // Converting to the underlying type also checks the range: 300 for an enum over byte
            // overflows, and Read reports it.
            var raw = Convert.ChangeType(((JValue)token).Value!, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture);
            var number = Enum.ToObject(type, raw);
            // a flag set may combine values; a plain enumeration must name one of them
            if (type.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(type, number)) return number;
            return Fail(field, $"{token} is not a value of {type.Name}");
        }
        // Enum.TryParse also accepts numbers written as text, so "3" is refused by its first
        // character. That look at index 0 must come last: an empty text fails TryParse before
        // reaching it. Names must match in case, and "A, B" combines flags.
        if (token.Type == JTokenType.String && Enum.TryParse(type, (string)token!, false, out var value) && !char.IsDigit(((string)token!)[0]))
            return value!;
        return Fail(field, $"\"{token}\" is not a value of {type.Name}");
    }

    /// <summary>
    /// Takes [1, 2] or {"x": 1, "y": 2} for the names x and y. A null result means the error is
    /// already added, so callers return Missing without reporting again.
    /// </summary>
    private float[]? ReadFloats(JToken token, string field, params string[] names)
    {
        // A single text is a run of one-letter names, so "xyz" becomes "x", "y", "z"; Rect passes
        // its four names separately.
        if (names.Length == 1) names = names[0].Select(c => c.ToString()).ToArray();
        var result = new float[names.Length];
        if (token is JArray array)
        {
            if (array.Count != names.Length)
            {
                AddError(field, $"expected {names.Length} numbers");
                return null;
            }
            for (int i = 0; i < names.Length; i++)
            {
                if (array[i].Type is not (JTokenType.Integer or JTokenType.Float))
                {
                    AddError(field, $"expected {names.Length} numbers");
                    return null;
                }
                result[i] = (float)array[i];
            }
            return result;
        }
        if (token is JObject obj)
        {
            for (int i = 0; i < names.Length; i++)
            {
                var part = obj[names[i]];
                if (part is null || part.Type is not (JTokenType.Integer or JTokenType.Float))
                {
                    AddError(field, $"missing number \"{names[i]}\"");
                    return null;
                }
                result[i] = (float)part;
            }
            return result;
        }
        AddError(field, $"expected an array of {names.Length} numbers");
        return null;
    }

    private object ReadColor(JToken token, string field)
    {
        if (token.Type == JTokenType.String)
        {
            var text = (string)token!;
            if (TryParseHexColor(text, out var parsed)) return parsed;
            return Fail(field, $"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        // Three numbers mean an opaque colour with alpha 1. Any other array, or an object, needs
        // all four parts, so an object without "a" is an error.
        if (token is JArray { Count: 3 } rgb)
        {
            var c = ReadFloats(rgb, field, "rgb");
            return c is null ? Missing.Value : new Color(c[0], c[1], c[2], 1f);
        }
        var f = ReadFloats(token, field, "rgba");
        return f is null ? Missing.Value : new Color(f[0], f[1], f[2], f[3]);
    }

    internal static bool TryParseHexColor(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Moves RRGGBB up one byte and adds full alpha, so both lengths unpack alike: "#FF8000"
        // becomes 0xFF8000FF, giving r 1, g 128/255, b 0, a 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private object ReadArray(JToken token, Type type, string field, int depth)
    {
        if (token is not JArray array) return Fail(field, "expected an array");
        var elementType = type.GetElementType()!;
        if (type.GetArrayRank() != 1) return Fail(field, "only one-dimensional arrays are stored");
        var items = ReadItems(array, elementType, field, depth);
        var result = Array.CreateInstance(elementType, items.Count);
        for (int i = 0; i < items.Count; i++) result.SetValue(items[i], i);
        return result;
    }

    private object ReadList(JToken token, Type type, string field, int depth)
    {
        if (token is not JArray array) return Fail(field, "expected an array");
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in ReadItems(array, elementType, field, depth)) list.Add(item);
        return list;
    }

    private List<object?> ReadItems(JArray array, Type elementType, string field, int depth)
    {
        var items = new List<object?>(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            var value = Read(array[i], elementType, $"{field}[{i}]", depth + 1);
            // A failed item becomes the default instead of being dropped, so later items keep
            // their index: [1, "x", 3] read as int gives 1, 0, 3 and an error for item 1.
            items.Add(value is Missing ? DefaultOf(elementType) : value);
        }
        return items;
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private object? ReadReference(JToken token, Type type, string field)
    {
        if (token.Type != JTokenType.String) return Fail(field, $"a {type.Name} is referenced by a text");
        var text = (string)token!;
        // An empty text means no reference and is not an error.
        if (text.Length == 0) return null;
        if (!m_References.TryResolve(text, type, out var value, out var error)) return Fail(field, error);
        return value;
    }

    private object ReadObject(JToken token, Type type, string field, int depth)
    {
        if (token is not JObject obj) return Fail(field, $"expected an object for {type.Name}");
        var actual = type;
        var typeToken = obj["type"];
        if (typeToken is not null)
        {
            if (typeToken.Type != JTokenType.String) return Fail(field + ".type", "the type is a text");
            // TryResolve checks that the named type fits the declared one. It also knows assets
            // and components, which the second test turns away; error is then empty, so the
            // message is made here.
            if (!ContentTypeRegistry.TryResolve((string)typeToken!, type, out actual, out var error)
                || !ContentTypeRegistry.IsSerializableValueType(actual))
                return Fail(field + ".type", error.Length > 0 ? error : $"\"{typeToken}\" is not a stored value type");
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            return Fail(field, $"{type.Name} is abstract: the element needs a \"type\"");
        }
        if (!ContentTypeRegistry.IsSerializableValueType(actual))
            return Fail(field, $"{actual.Name} is not a stored type (mark it [Serializable])");
        object instance;
        try
        {
            // A private constructor without parameters is enough. What it throws arrives wrapped
            // in TargetInvocationException, so the message below comes from the inner exception.
            instance = Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MemberAccessException)
        {
            return Fail(field, $"cannot construct {actual.Name}: {(e.InnerException ?? e).Message}");
        }
        // depth is passed unchanged because PopulateFields adds the level for the fields. "type"
        // is reserved here, or it would be reported as an unknown field.
        PopulateFields(instance, obj, s_TypeKey, field, depth);
        // Runs once the fields are filled, so inner objects finish their hooks before the outer
        // one. A failure drops the whole instance and returns Missing.
        return SerializationHookRunner.AfterDeserialize(instance) is { } failure ? Fail(field, failure) : instance;
    }

    private static readonly IReadOnlySet<string> s_TypeKey = new HashSet<string> { "type" };
}
