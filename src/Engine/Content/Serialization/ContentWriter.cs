/*
 * Turns the stored fields of an object into JSON that ContentReader can take back. WriteFields
 * lists the fields of the runtime type and hands each to Write, which picks a JSON form by the
 * value and calls WriteFields or itself again for nested objects and items. A value that cannot be
 * written becomes a JSON null plus an entry in the caller's error list, so check that list before
 * keeping the result. Set file and asset first, as they go into each error.
 */
using System.Collections;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Writes stored fields to JSON, the reverse of <see cref="ContentReader"/>.</summary>
public sealed class ContentWriter
{
    private const int k_MaxDepth = 32;
    private readonly IContentReferences m_References;
    private readonly List<ContentError> m_Errors;

    public ContentWriter(IContentReferences references, List<ContentError> errors)
    {
        m_References = references;
        m_Errors = errors;
    }

    public string file { get; set; } = "";
    public string asset { get; set; } = "";

    /// <summary>Appends the stored fields of <paramref name="source"/> to <paramref name="json"/>.</summary>
    public void WriteFields(object source, JObject json, string path = "")
    {
        WriteFields(source, json, path, 0);
    }

    public JToken WriteValue(object? value, Type declaredType, string field) => Write(value, declaredType, field, 0);

    private void WriteFields(object source, JObject json, string path, int depth)
    {
        // The hook must run before the fields are listed, so that what it changes is what gets
        // written. It runs for the outermost object as well as for nested ones.
        if (source is ISerializationHooks hooks) hooks.OnBeforeSerialize();
        foreach (var f in StoredFields.Of(source.GetType()))
        {
            var fieldPath = path.Length == 0 ? f.Name : path + "." + f.Name;
            json[f.Name] = Write(f.GetValue(source), f.FieldType, fieldPath, depth + 1);
        }
    }

    private void AddError(string field, string message) => m_Errors.Add(new ContentError(file, asset, field, message));

    private JToken Write(object? value, Type type, string field, int depth)
    {
        if (depth > k_MaxDepth)
        {
            AddError(field, "values are nested too deeply");
            return JValue.CreateNull();
        }
        if (value is null) return JValue.CreateNull();
        // A boxed int? is a plain int, so the declared type is unwrapped to match. Otherwise a
        // struct in a nullable field would look like another type below and get a needless "type"
        // key.
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case string s: return new JValue(s);
            case bool b: return new JValue(b);
            case Enum e: return WriteEnum(e);
            case float f: return new JValue(f);
            case double d: return new JValue(d);
            case Vector2 v2: return new JArray(v2.X, v2.Y);
            case Vector3 v3: return new JArray(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return new JArray(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: return new JArray(q.X, q.Y, q.Z, q.W);
            case Color c: return new JArray(c.r, c.g, c.b, c.a);
            case Rect r: return new JArray(r.x, r.y, r.width, r.height);
        }
        var actual = value.GetType();
        if (actual.IsPrimitive || actual == typeof(decimal)) return new JValue(value);
        if (value is Array array)
        {
            var result = new JArray();
            var elementType = actual.GetElementType()!;
            for (int i = 0; i < array.Length; i++) result.Add(Write(array.GetValue(i), elementType, $"{field}[{i}]", depth + 1));
            return result;
        }
        if (actual.IsGenericType && actual.GetGenericTypeDefinition() == typeof(List<>))
        {
            var result = new JArray();
            var elementType = actual.GetGenericArguments()[0];
            int i = 0;
            foreach (var item in (IList)value) result.Add(Write(item, elementType, $"{field}[{i++}]", depth + 1));
            return result;
        }
        if (value is EngineObject obj)
        {
            // An object whose own truth test says no is written as null without an error, unlike a
            // live one that cannot be named.
            if (!obj) return JValue.CreateNull();
            if (m_References.TryName(obj, type, out var text, out var error)) return new JValue(text);
            AddError(field, error);
            return JValue.CreateNull();
        }
        // The short form keeps only the key, so it is used just where nothing else is lost: no
        // further stored field, and no derived type the reader could not guess from the field.
        if (value is AssetReference reference && StoredFields.Of(actual).Count == 1 && actual == type)
            return new JValue(reference.key);
        if (!ContentTypeRegistry.IsSerializableValueType(actual))
        {
            AddError(field, $"{actual.Name} is not a stored type");
            return JValue.CreateNull();
        }
        var json = new JObject();
        // The reader builds the declared type unless told otherwise. A field declared Shape that
        // holds a Circle needs "type": "Circle"; one that holds a plain Shape does not.
        if (actual != type) json["type"] = ContentTypeRegistry.NameOf(actual);
        WriteFields(value, json, field, depth);
        return json;
    }

    // a value without a name (flag bits nobody named) is written as its number, which the reader accepts for flag sets
    private static JValue WriteEnum(Enum value)
    {
        // For flags A = 1 and B = 2, the value 3 gives "A, B" and is written as text, while an
        // unnamed 8 gives "8" and is written as the number 8.
        var text = value.ToString();
        return text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-')
            ? new JValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture))
            : new JValue(text);
    }
}
