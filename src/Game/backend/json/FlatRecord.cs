using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Utf8Reader = System.Text.Json.Utf8JsonReader;
using Utf8Token = System.Text.Json.JsonTokenType;

namespace Fennick.Backend;

/// <summary>
/// A record whose members are all texts, whole numbers or flags, written and read by hand so that a small command's
/// payload and answer cost only their own text and record, not the serializer's objects of each call. Only what the
/// serializer does the same way is taken: a type with converters, callbacks, required or default-value rules is not
/// flat, and a read that meets anything else (another kind of value, an escaped or "$" key, a case-folded key that
/// is not ASCII, comments, invalid UTF-8) gives up, and the caller reads the text with the serializer.
/// </summary>
internal sealed class FlatRecord
{
    private enum Kind : byte
    {
        Text,
        Int32,
        Int64,
        Boolean,
    }

    private sealed class Member
    {
        public required string Name { get; init; }
        public required byte[] Utf8Name { get; init; }
        public bool Ignored { get; init; }
        public Kind Kind { get; init; }
        public bool NullIgnored { get; init; }
        public Delegate? Getter { get; init; }
        public Delegate? Setter { get; init; }
        public MemberInfo? Source { get; init; }
    }

    private static readonly ConcurrentDictionary<Type, FlatRecord?> s_Plans = new();

    // Deeper than any flat answer nests; a text past it is left to the serializer and its own limit.
    private const int MaxDepth = 32;

    private readonly Member[] m_Members;
    private readonly Func<object>? m_Create;

    private FlatRecord(Member[] members, bool canWrite, Func<object>? create)
    {
        m_Members = members;
        CanWrite = canWrite;
        m_Create = create;
    }

    public bool CanWrite { get; }

    public bool CanRead => m_Create != null;

    /// <summary>The plan of a type, or none when the type is not flat; built once per type.</summary>
    public static FlatRecord? For(Type type, IContractResolver resolver)
    {
        if (s_Plans.TryGetValue(type, out var plan))
        {
            return plan;
        }
        FlatRecord? built;
        try
        {
            built = Build(type, resolver);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or MemberAccessException or NotSupportedException)
        {
            // A member the hand accessors cannot reach: the serializer keeps the type.
            built = null;
        }
        return s_Plans.GetOrAdd(type, built);
    }

    public void Write(JsonWriter writer, object value)
    {
        writer.WriteStartObject();
        foreach (var member in m_Members)
        {
            if (!member.Ignored)
            {
                WriteMember(writer, member, value);
            }
        }
        writer.WriteEndObject();
    }

    private static void WriteMember(JsonWriter writer, Member member, object value)
    {
        try
        {
            switch (member.Kind)
            {
                case Kind.Text:
                    var text = ((Func<object, string?>)member.Getter!)(value);
                    if (text == null && member.NullIgnored)
                    {
                        return;
                    }
                    writer.WritePropertyName(member.Name);
                    writer.WriteValue(text);
                    return;
                case Kind.Int32:
                    var number = ((Func<object, int>)member.Getter!)(value);
                    writer.WritePropertyName(member.Name);
                    writer.WriteValue(number);
                    return;
                case Kind.Int64:
                    var wide = ((Func<object, long>)member.Getter!)(value);
                    writer.WritePropertyName(member.Name);
                    writer.WriteValue(wide);
                    return;
                case Kind.Boolean:
                    var flag = ((Func<object, bool>)member.Getter!)(value);
                    writer.WritePropertyName(member.Name);
                    writer.WriteValue(flag);
                    return;
            }
        }
        catch (Exception e) when (e is not JsonException)
        {
            // What a getter throws reaches the caller as the serializer reports it.
            throw new JsonSerializationException(string.Format(CultureInfo.InvariantCulture, "Error getting value from '{0}' on '{1}'.",
                member.Source!.Name, member.Source.DeclaringType), e);
        }
    }

    /// <summary>Reads the record from UTF-8 text; false when the text is not one this plan reads the serializer's way.</summary>
    public bool TryRead(ReadOnlySpan<byte> utf8, out object? record)
    {
        record = null;
        if (m_Create == null || !System.Text.Unicode.Utf8.IsValid(utf8) || utf8.StartsWith("\uFEFF"u8))
        {
            return false;
        }
        try
        {
            var reader = new Utf8Reader(utf8, new System.Text.Json.JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read() || reader.TokenType != Utf8Token.StartObject)
            {
                return false;
            }
            var target = m_Create();
            while (true)
            {
                if (!reader.Read())
                {
                    return false;
                }
                if (reader.TokenType == Utf8Token.EndObject)
                {
                    break;
                }
                if (!TryMatch(ref reader, out var member) || !reader.Read())
                {
                    return false;
                }
                if (member == null || member.Ignored)
                {
                    reader.Skip();
                    continue;
                }
                if (!TrySet(member, ref reader, target))
                {
                    return false;
                }
            }
            // Anything after the record but white space throws here.
            if (reader.Read())
            {
                return false;
            }
            record = target;
            return true;
        }
        catch (Exception)
        {
            // Text the hand reader refuses (a string escape with no UTF-16 form, say, which the serializer reads as it
            // is) or a setter that threw: the serializer reads it again and decides, with its own errors.
            return false;
        }
    }

    /// <summary>
    /// The member a key names as the serializer finds it: the exact name, else the first that matches ignoring case;
    /// none for an unknown key. False when the key is escaped, metadata or a non-ASCII key that matched nothing exactly.
    /// </summary>
    private bool TryMatch(ref Utf8Reader reader, out Member? match)
    {
        match = null;
        var key = reader.ValueSpan;
        if (reader.ValueIsEscaped || (key.Length > 0 && key[0] == (byte)'$'))
        {
            return false;
        }
        foreach (var member in m_Members)
        {
            if (key.SequenceEqual(member.Utf8Name))
            {
                match = member;
                return true;
            }
        }
        if (!Ascii.IsValid(key))
        {
            return false;
        }
        foreach (var member in m_Members)
        {
            if (Ascii.EqualsIgnoreCase(key, member.Utf8Name))
            {
                match = member;
                return true;
            }
        }
        return true;
    }

    private static bool TrySet(Member member, ref Utf8Reader reader, object target)
    {
        switch (member.Kind)
        {
            case Kind.Text when reader.TokenType == Utf8Token.Null:
                if (!member.NullIgnored)
                {
                    ((Action<object, string?>)member.Setter!)(target, null);
                }
                return true;
            case Kind.Text when reader.TokenType == Utf8Token.String:
                ((Action<object, string?>)member.Setter!)(target, reader.GetString());
                return true;
            case Kind.Int32 when reader.TokenType == Utf8Token.Number && reader.TryGetInt32(out var number):
                ((Action<object, int>)member.Setter!)(target, number);
                return true;
            case Kind.Int64 when reader.TokenType == Utf8Token.Number && reader.TryGetInt64(out var wide):
                ((Action<object, long>)member.Setter!)(target, wide);
                return true;
            case Kind.Boolean when reader.TokenType is Utf8Token.True or Utf8Token.False:
                ((Action<object, bool>)member.Setter!)(target, reader.TokenType == Utf8Token.True);
                return true;
            default:
                // Numbers as text, text as numbers, nulls for values: the serializer's conversions and errors decide.
                return false;
        }
    }

    private static FlatRecord? Build(Type type, IContractResolver resolver)
    {
        if (!type.IsClass || type.IsAbstract || type == typeof(object) || type == typeof(string)
            || resolver.ResolveContract(type) is not JsonObjectContract contract
            || contract.Converter != null || contract.ItemConverter != null || contract.IsReference == true
            || contract.ExtensionDataGetter != null || contract.ExtensionDataSetter != null
            || contract.OnSerializingCallbacks.Count + contract.OnSerializedCallbacks.Count + contract.OnDeserializingCallbacks.Count
               + contract.OnDeserializedCallbacks.Count + contract.OnErrorCallbacks.Count > 0
            || contract.ItemRequired is not (null or Required.Default)
            || contract.MissingMemberHandling == MissingMemberHandling.Error)
        {
            return null;
        }
        bool canWrite = true, canRead = contract.DefaultCreator != null && !contract.DefaultCreatorNonPublic && contract.OverrideCreator == null;
        var members = new List<Member>(contract.Properties.Count);
        foreach (var property in contract.Properties)
        {
            if (property.PropertyName is not { } name)
            {
                return null;
            }
            var utf8Name = Encoding.UTF8.GetBytes(name);
            // Keys are matched as bytes: a name folding to another case outside ASCII, or metadata, is the serializer's.
            if (!Ascii.IsValid(utf8Name) || name.StartsWith('$'))
            {
                canRead = false;
            }
            if (property.Ignored)
            {
                members.Add(new Member { Name = name, Utf8Name = utf8Name, Ignored = true });
                continue;
            }
            Kind? kind = property.PropertyType == typeof(string) ? Kind.Text
                : property.PropertyType == typeof(int) ? Kind.Int32
                : property.PropertyType == typeof(long) ? Kind.Int64
                : property.PropertyType == typeof(bool) ? Kind.Boolean
                : null;
            var member = FindMember(property);
            if (kind == null || member == null
                || property.Converter != null || property.ShouldSerialize != null || property.ShouldDeserialize != null
                || property.GetIsSpecified != null || property.SetIsSpecified != null
                || property.Required != Required.Default
                || (property.DefaultValueHandling ?? DefaultValueHandling.Include) != DefaultValueHandling.Include
                || resolver.ResolveContract(property.PropertyType!) is not JsonPrimitiveContract { Converter: null })
            {
                return null;
            }
            canWrite &= property.Readable && IsReadable(member);
            bool writable = property.Writable && IsWritable(member);
            canRead &= writable;
            members.Add(new Member
            {
                Name = name,
                Utf8Name = utf8Name,
                Kind = kind.Value,
                NullIgnored = (property.NullValueHandling ?? contract.ItemNullValueHandling ?? NullValueHandling.Include) == NullValueHandling.Ignore,
                Getter = property.Readable && IsReadable(member) ? Getter(type, member, property.PropertyType!) : null,
                Setter = writable ? Setter(type, member, property.PropertyType!) : null,
                Source = member,
            });
        }
        Func<object>? create = canRead ? contract.DefaultCreator : null;
        if (!canWrite && create == null)
        {
            return null;
        }
        return new FlatRecord(members.ToArray(), canWrite, create);
    }

    private static MemberInfo? FindMember(JsonProperty property)
    {
        if (property.DeclaringType is not { } declaring || property.UnderlyingName is not { } name)
        {
            return null;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        try
        {
            return (MemberInfo?)declaring.GetField(name, flags) ?? declaring.GetProperty(name, flags);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
    }

    private static bool IsReadable(MemberInfo member) => member is FieldInfo || member is PropertyInfo { CanRead: true } property && property.GetIndexParameters().Length == 0;

    private static bool IsWritable(MemberInfo member)
        => member is FieldInfo { IsInitOnly: false, IsLiteral: false } || member is PropertyInfo { CanWrite: true } property && property.GetIndexParameters().Length == 0;

    private static Delegate Getter(Type type, MemberInfo member, Type valueType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        return Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), valueType), access, target).Compile();
    }

    private static Delegate Setter(Type type, MemberInfo member, Type valueType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(valueType, "value");
        var assign = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, type), member), value);
        return Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(object), valueType), assign, target, value).Compile();
    }
}
