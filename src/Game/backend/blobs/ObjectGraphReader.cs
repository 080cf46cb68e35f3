/*
 * Rebuilds an object graph by moving one cursor through the bytes. ReadGraph checks the magic,
 * then ReadValue reads a tag and dispatches to ReadSimple, ReadCollection or ReadRecord, and the
 * last two call it again for their contents. Collections and reference-type records enter
 * m_Objects as they are made, and a later reference tag finds them there by number. The data must
 * therefore be read strictly in order, and every read goes through Take, which guards the end of
 * the content.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fennick.Backend;

/// <summary>
/// Reads one object graph. Every count and length is checked against the bytes left before anything is made, so
/// damaged content fails with <see cref="InvalidDataException"/> instead of allocating what it claims.
/// </summary>
internal ref struct ObjectGraphReader
{
    private readonly ReadOnlySpan<byte> m_Bytes;
    /// <summary>
    /// The index is the number a reference tag names, so the order of additions is part of the
    /// format.
    /// </summary>
    private readonly List<object> m_Objects;
    /// <summary>
    /// Advanced by Take. A copy of this struct would move its own position while sharing m_Objects,
    /// so reading must go on in one instance.
    /// </summary>
    private int m_Position;

    public ObjectGraphReader(ReadOnlySpan<byte> bytes)
    {
        m_Bytes = bytes;
        m_Objects = new List<object>();
        m_Position = 0;
    }

    public object? ReadGraph()
    {
        if (m_Bytes.Length < ObjectGraph.Magic.Length || !m_Bytes[..ObjectGraph.Magic.Length].SequenceEqual(ObjectGraph.Magic))
            throw Damaged("the content is not an object graph of this format");
        m_Position = ObjectGraph.Magic.Length;
        var value = ReadValue(typeof(object), 0);
        // Leftover bytes mean the content is not one whole graph, so even a value that read well
        // is refused.
        if (m_Position != m_Bytes.Length) throw Damaged($"{m_Bytes.Length - m_Position} bytes follow the graph");
        return value;
    }

    private static InvalidDataException Damaged(string message) => new("ObjectGraph::Read " + message);

    /// <summary>
    /// Reads one tagged value and checks that it fits the declared type, so a mismatch fails here
    /// as damaged content and not later in a list, array or field assignment.
    /// </summary>
    private object? ReadValue(Type declared, int depth)
    {
        if (depth > ObjectGraph.MaxDepth) throw Damaged($"the graph is nested deeper than {ObjectGraph.MaxDepth} levels");
        var tag = (ObjectGraphTag)ReadByte();
        object? value;
        switch (tag)
        {
            case ObjectGraphTag.Null:
                value = null;
                break;
            case ObjectGraphTag.Enum:
            {
                var type = ReadType(depth);
                if (!type.IsEnum) throw Damaged($"{type.FullName} is not an enumeration");
                // The number is stored as 64 bits whatever the enum's underlying type; values
                // without a named member are accepted.
                value = Enum.ToObject(type, ReadInt64());
                break;
            }
            case ObjectGraphTag.Array:
            case ObjectGraphTag.List:
                value = ReadCollection(tag == ObjectGraphTag.Array, depth);
                break;
            case ObjectGraphTag.Object:
                value = ReadRecord(depth);
                break;
            case ObjectGraphTag.Reference:
            {
                var id = ReadInt32();
                // The unsigned comparison covers both ends: with 3 objects, ids 0 to 2 pass, while
                // -1 becomes 4294967295 and fails.
                if ((uint)id >= (uint)m_Objects.Count) throw Damaged($"reference {id} names no earlier object");
                value = m_Objects[id];
                break;
            }
            default:
                value = ReadSimple(tag);
                break;
        }
        // Null fits reference types and Nullable, but not other value types; anything else must be
        // an instance of the declared type.
        if (value is null ? declared.IsValueType && Nullable.GetUnderlyingType(declared) is null : !declared.IsInstanceOfType(value))
            throw Damaged($"a {value?.GetType().FullName ?? "null"} cannot stand where a {declared.FullName} is stored");
        return value;
    }

    private object ReadSimple(ObjectGraphTag tag)
    {
        switch (tag)
        {
            case ObjectGraphTag.Boolean:
                return ReadByte() switch
                {
                    0 => false,
                    1 => true,
                    var b => throw Damaged($"{b} is not a boolean"),
                };
            case ObjectGraphTag.Byte: return ReadByte();
            case ObjectGraphTag.SByte: return unchecked((sbyte)ReadByte());
            case ObjectGraphTag.Int16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
            case ObjectGraphTag.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case ObjectGraphTag.Char: return (char)BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case ObjectGraphTag.Int32: return ReadInt32();
            case ObjectGraphTag.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            case ObjectGraphTag.Int64: return ReadInt64();
            case ObjectGraphTag.UInt64: return BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
            case ObjectGraphTag.Single: return BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            case ObjectGraphTag.Double: return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            case ObjectGraphTag.Decimal:
                // The decimal constructor rejects invalid scale and sign bits with
                // ArgumentException. Content that ends early throws InvalidDataException from
                // Take, which passes through this catch.
                try
                {
                    return new decimal(new[] { ReadInt32(), ReadInt32(), ReadInt32(), ReadInt32() });
                }
                catch (ArgumentException)
                {
                    throw Damaged("the bytes are not a decimal");
                }
            case ObjectGraphTag.String: return ReadString();
            default: throw Damaged($"{(byte)tag} is not a value tag");
        }
    }

    private object ReadCollection(bool isArray, int depth)
    {
        // the collection itself is the first level of its type
        var element = ReadType(depth, 1);
        var count = ReadInt32();
        // every element takes at least its tag byte
        if (count < 0 || count > m_Bytes.Length - m_Position) throw Damaged($"a collection claims {count} elements");
        // For an array count is the final length; for a list it is only the capacity, and the list
        // starts empty.
        var collection = isArray ? (IList)System.Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), count)!;
        // Added before its elements are read, so an element that refers back to this collection
        // finds it.
        m_Objects.Add(collection);
        for (int i = 0; i < count; i++)
        {
            var item = ReadValue(element, depth + 1);
            if (isArray) collection[i] = item;
            else collection.Add(item);
        }
        return collection;
    }

    /// <summary>
    /// Reads a type, a field count and then name and value pairs. Fields are matched by name, so
    /// their stored order is free, and a field missing from the bytes keeps what Construct gave it.
    /// </summary>
    private object ReadRecord(int depth)
    {
        var type = ReadType(depth);
        // These types have their own tags or no fields of their own to restore, so as a record
        // type they are treated as damage.
        if (type.IsEnum || type.IsArray || ObjectGraphTypes.IsList(type) || ObjectGraphTypes.TryGetSimpleTag(type, out _) || type == typeof(object))
            throw Damaged($"{type.FullName} is not a record");
        var count = ReadInt32();
        if (count < 0 || count > m_Bytes.Length - m_Position) throw Damaged($"a record claims {count} fields");
        var record = Construct(type);
        // Registered before the fields so that cycles resolve. Value types are left out and take
        // no number, which would otherwise shift later references.
        if (!type.IsValueType) m_Objects.Add(record);
        var fields = ObjectGraphTypes.FieldsOf(type);
        for (int i = 0; i < count; i++)
        {
            var name = ReadString();
            var field = System.Array.Find(fields, f => string.Equals(f.Name, name, StringComparison.Ordinal));
            // a field the record no longer has is read and dropped; one it has is checked against its type
            var value = ReadValue(field?.FieldType ?? typeof(object), depth + 1);
            // A struct is boxed in record, so SetValue changes that box and the filled value is
            // what gets returned.
            field?.SetValue(record, value);
        }
        return record;
    }

    /// <summary>
    /// Runs a parameterless constructor, public or not, when a class has one. Otherwise the object
    /// starts with zeroed fields and its field initializers do not run.
    /// </summary>
    private static object Construct(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// A type, read before any of it is made: every array or list level counts towards the value's depth, and a
    /// type nests at most <see cref="ObjectGraph.MaxTypeNesting"/> of them, so no blob makes the runtime build
    /// (or recurse into) thousands of nested types.
    /// </summary>
    private Type ReadType(int depth, int nesting = 0)
    {
        if (nesting > ObjectGraph.MaxTypeNesting) throw Damaged($"a type nests more than {ObjectGraph.MaxTypeNesting} arrays or lists");
        if (depth + nesting > ObjectGraph.MaxDepth) throw Damaged($"the graph is nested deeper than {ObjectGraph.MaxDepth} levels");
        var kind = (ObjectGraphTypeKind)ReadByte();
        switch (kind)
        {
            case ObjectGraphTypeKind.Any:
                return typeof(object);
            case ObjectGraphTypeKind.Simple:
            {
                var tag = (ObjectGraphTag)ReadByte();
                return ObjectGraphTypes.SimpleType(tag) ?? throw Damaged($"{(byte)tag} is not a simple type");
            }
            case ObjectGraphTypeKind.Array:
                // Outer levels come first: int[][] is stored as Array, Array, Simple, Int32 and
                // reaches nesting 2 at the innermost type.
                return ReadType(depth, nesting + 1).MakeArrayType();
            case ObjectGraphTypeKind.List:
                return typeof(List<>).MakeGenericType(ReadType(depth, nesting + 1));
            case ObjectGraphTypeKind.Named:
            {
                var name = ReadString();
                var assembly = ReadString();
                // Only types that ObjectGraphTypes.Resolve accepts can be named; a null from it
                // ends the read.
                return ObjectGraphTypes.Resolve(name, assembly) ?? throw Damaged($"{name} of {assembly} is not a stored record type here");
            }
            default:
                throw Damaged($"{(byte)kind} is not a type kind");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with the bytes left avoids adding count to the position, which could overflow.
        // Asking for 8 bytes with 3 left reports 5 bytes early.
        if (count < 0 || count > m_Bytes.Length - m_Position) throw Damaged($"the content ends {count - (m_Bytes.Length - m_Position)} bytes early");
        var span = m_Bytes.Slice(m_Position, count);
        m_Position += count;
        return span;
    }

    private byte ReadByte() => Take(1)[0];

    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    private string ReadString()
    {
        var length = ReadInt32();
        try
        {
            // The strict decoder throws a subclass of ArgumentException on invalid bytes. A
            // negative or overlong length is already refused by Take.
            return ObjectGraph.Utf8.GetString(Take(length));
        }
        catch (ArgumentException)
        {
            throw Damaged("a text is not UTF-8");
        }
    }
}
