/*
 * Serializes an object and what it reaches into a stream of tagged bytes. WriteGraph puts the
 * magic first and hands the root to WriteValue, which picks a form by runtime type and recurses
 * depth-first through elements and fields. WriteType names element, enumeration and record types,
 * while the small Write methods emit little-endian numbers and length-prefixed texts. The id table
 * and the scratch buffer are shared by the whole walk, so an instance serves one graph on one
 * thread.
 */
using System.Buffers.Binary;
using System.Collections;

namespace Fennick.Backend;

/// <summary>Writes one object graph; an object reached twice is written once and then referred to by its number.</summary>
internal sealed class ObjectGraphWriter
{
    private readonly Stream m_Stream;
    /// <summary>
    /// Ids count up from 0 in order of first visit. Comparison is by reference, so two equal but
    /// separate records stay two objects.
    /// </summary>
    private readonly Dictionary<object, int> m_Ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Overwritten by each number written, so its content matters only until the Stream.Write that
    /// follows the fill.
    /// </summary>
    private readonly byte[] m_Scratch = new byte[16];

    public ObjectGraphWriter(Stream stream) => m_Stream = stream;

    /// <summary>
    /// An unsupported type or excess depth throws part-way, after the magic and perhaps more has
    /// gone out, so the caller must discard the stream's content on an exception.
    /// </summary>
    public void WriteGraph(object? graph)
    {
        m_Stream.Write(ObjectGraph.Magic);
        WriteValue(graph, 0);
    }

    private void WriteValue(object? value, int depth)
    {
        // Tested before the depth limit, so a null just below the deepest allowed level is still
        // written.
        if (value is null)
        {
            WriteTag(ObjectGraphTag.Null);
            return;
        }
        if (depth > ObjectGraph.MaxDepth) throw new NotSupportedException($"ObjectGraph::Write the graph is nested deeper than {ObjectGraph.MaxDepth} levels");
        var type = value.GetType();
        // Texts leave here too, before the id lookup: a string reached twice is written twice and
        // takes no id.
        if (ObjectGraphTypes.TryGetSimpleTag(type, out var tag))
        {
            WriteTag(tag);
            WriteSimple(tag, value);
            return;
        }
        if (type.IsEnum)
        {
            if (!ObjectGraphTypes.IsAllowedNamed(type)) throw Unsupported(type);
            WriteTag(ObjectGraphTag.Enum);
            WriteType(type);
            // Whatever the enumeration's underlying width, the number takes eight bytes: a
            // byte-based member with value 3 is written as 03 and seven zero bytes.
            WriteInt64(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // Boxed structs have no shared identity, so they are written in full each time and take no
        // id.
        if (!type.IsValueType && m_Ids.TryGetValue(value, out var id))
        {
            WriteTag(ObjectGraphTag.Reference);
            WriteInt32(id);
            return;
        }
        if (type.IsArray || ObjectGraphTypes.IsList(type))
        {
            if (!ObjectGraphTypes.IsAllowedDeclared(type)) throw Unsupported(type);
            // Numbered before its elements are written, so a cycle ends in a reference: a
            // List<object> root holding itself gets id 0, and its element is written as Reference
            // 0. The count is read before the insertion, which makes the first id 0.
            m_Ids[value] = m_Ids.Count;
            var list = (IList)value;
            WriteTag(type.IsArray ? ObjectGraphTag.Array : ObjectGraphTag.List);
            // the collection itself is the first level of its type
            WriteType(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0], 1);
            WriteInt32(list.Count);
            // Elements carry their own tags even though the element type is already named, which
            // lets nulls and derived records sit in the list. An int[] holding 5 becomes 16, 0, 6,
            // then count 1 in four bytes, then 6 and the value in four bytes: 12 bytes in all.
            for (int i = 0; i < list.Count; i++) WriteValue(list[i], depth + 1);
            return;
        }
        if (!ObjectGraphTypes.IsAllowedNamed(type)) throw Unsupported(type);
        // As with collections, the id must exist before the fields are visited, or a record
        // pointing back to itself would recurse until the depth limit throws.
        if (!type.IsValueType) m_Ids[value] = m_Ids.Count;
        var fields = ObjectGraphTypes.FieldsOf(type);
        WriteTag(ObjectGraphTag.Object);
        WriteType(type);
        WriteInt32(fields.Length);
        // FieldsOf covers the whole base chain, so a base and a derived class can each bring a
        // private field of the same name. The stream holds the bare name without its declaring
        // class, so such a pair is refused.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (!names.Add(field.Name)) throw new NotSupportedException($"ObjectGraph::Write {type.FullName} has two fields named {field.Name}");
            // Checks the declared type even when the value is null, so an unsupported field fails
            // whatever the data. WriteValue then checks the runtime type, which may differ, as in
            // a field declared object.
            if (!ObjectGraphTypes.IsAllowedDeclared(field.FieldType)) throw Unsupported(field.FieldType);
            WriteString(field.Name);
            // Reflection boxes a nullable field as either null or its plain value, so nullables
            // need no form of their own.
            WriteValue(field.GetValue(value), depth + 1);
        }
    }

    private static NotSupportedException Unsupported(Type type) =>
        new($"ObjectGraph::Write cannot store a {type.FullName}: only primitives, texts, enumerations, arrays, lists and [Serializable] records of the game are stored");

    /// <summary>
    /// nesting counts the arrays and lists already entered. For a List&lt;int[]&gt; value the call
    /// starts with int[] at 1 and reaches int at 2.
    /// </summary>
    private void WriteType(Type type, int nesting = 0)
    {
        if (nesting > ObjectGraph.MaxTypeNesting) throw new NotSupportedException($"ObjectGraph::Write a type nests more than {ObjectGraph.MaxTypeNesting} arrays or lists");
        // Nullability is dropped from the name: a list of int? names Int32, and its empty elements
        // show up as Null tags.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(object))
        {
            m_Stream.WriteByte((byte)ObjectGraphTypeKind.Any);
        }
        else if (ObjectGraphTypes.TryGetSimpleTag(underlying, out var tag))
        {
            m_Stream.WriteByte((byte)ObjectGraphTypeKind.Simple);
            WriteTag(tag);
        }
        else if (underlying.IsArray)
        {
            m_Stream.WriteByte((byte)ObjectGraphTypeKind.Array);
            WriteType(underlying.GetElementType()!, nesting + 1);
        }
        else if (ObjectGraphTypes.IsList(underlying))
        {
            m_Stream.WriteByte((byte)ObjectGraphTypeKind.List);
            WriteType(underlying.GetGenericArguments()[0], nesting + 1);
        }
        else
        {
            if (!ObjectGraphTypes.IsAllowedNamed(underlying)) throw Unsupported(underlying);
            m_Stream.WriteByte((byte)ObjectGraphTypeKind.Named);
            WriteString(underlying.FullName!);
            WriteString(underlying.Assembly.GetName().Name!);
        }
    }

    private void WriteTag(ObjectGraphTag tag) => m_Stream.WriteByte((byte)tag);

    /// <summary>
    /// The tag must come from the value's own runtime type, because unboxing casts demand an exact
    /// match: a boxed short cast to int would throw.
    /// </summary>
    private void WriteSimple(ObjectGraphTag tag, object value)
    {
        switch (tag)
        {
            case ObjectGraphTag.Boolean: m_Stream.WriteByte((bool)value ? (byte)1 : (byte)0); break;
            case ObjectGraphTag.Byte: m_Stream.WriteByte((byte)value); break;
            // Keeps the bit pattern, so -1 is stored as 255.
            case ObjectGraphTag.SByte: m_Stream.WriteByte(unchecked((byte)(sbyte)value)); break;
            case ObjectGraphTag.Int16: BinaryPrimitives.WriteInt16LittleEndian(m_Scratch, (short)value); m_Stream.Write(m_Scratch, 0, 2); break;
            case ObjectGraphTag.UInt16: BinaryPrimitives.WriteUInt16LittleEndian(m_Scratch, (ushort)value); m_Stream.Write(m_Scratch, 0, 2); break;
            case ObjectGraphTag.Char: BinaryPrimitives.WriteUInt16LittleEndian(m_Scratch, (char)value); m_Stream.Write(m_Scratch, 0, 2); break;
            case ObjectGraphTag.Int32: WriteInt32((int)value); break;
            case ObjectGraphTag.UInt32: BinaryPrimitives.WriteUInt32LittleEndian(m_Scratch, (uint)value); m_Stream.Write(m_Scratch, 0, 4); break;
            case ObjectGraphTag.Int64: WriteInt64((long)value); break;
            case ObjectGraphTag.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(m_Scratch, (ulong)value); m_Stream.Write(m_Scratch, 0, 8); break;
            case ObjectGraphTag.Single: BinaryPrimitives.WriteSingleLittleEndian(m_Scratch, (float)value); m_Stream.Write(m_Scratch, 0, 4); break;
            case ObjectGraphTag.Double: BinaryPrimitives.WriteDoubleLittleEndian(m_Scratch, (double)value); m_Stream.Write(m_Scratch, 0, 8); break;
            case ObjectGraphTag.Decimal:
                // GetBits returns four ints, low, middle and high part and then the sign and
                // scale, so a decimal takes 16 bytes.
                foreach (var part in decimal.GetBits((decimal)value)) WriteInt32(part);
                break;
            case ObjectGraphTag.String: WriteString((string)value); break;
        }
    }

    private void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(m_Scratch, value);
        m_Stream.Write(m_Scratch, 0, 4);
    }

    private void WriteInt64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(m_Scratch, value);
        m_Stream.Write(m_Scratch, 0, 8);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" has length 2. An empty text is just four
    /// zero bytes.
    /// </summary>
    private void WriteString(string value)
    {
        var bytes = ObjectGraph.Utf8.GetBytes(value);
        WriteInt32(bytes.Length);
        m_Stream.Write(bytes);
    }
}
