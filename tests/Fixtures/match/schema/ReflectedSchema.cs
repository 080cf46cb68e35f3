/*
 * Produces FlatBuffers data for any table in the contract, reads it back through the generated
 * accessors and compares the two, with reflection in place of typed calls. No expected data is
 * stored: writer and checker both derive each value from the field's type, its id and the nesting
 * depth, so the two sides must change together. Build writes recursively and VerifyFull follows
 * the same path down, while VerifyAbsent covers tables or fields that were left out. Walk compares
 * nothing; it reads whatever a damaged buffer offers, within limits. A mismatch ends the check
 * with an exception that carries the path to the field.
 */
using System.Reflection;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.TestFixtures.Match.Schema;

/// <summary>
/// Writes, checks and walks any table of the generated code by its contract description, so one
/// test covers every table and field without a hand-written case for each.
/// </summary>
public static class ReflectedSchema
{
    /// <summary>Nested tables deeper than this are written empty; every table also gets its own root-level pass.</summary>
    public const int FullDepth = 1;

    private const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;
    /// <summary>
    /// Generated types are looked up in the assembly that holds ClientData.
    /// </summary>
    private static readonly Assembly s_assembly = typeof(FB.ClientData).Assembly;

    /// <summary>
    /// Maps the contract's type names to CLR types. Mind the signs: "byte" is the signed sbyte and
    /// "ubyte" is byte. A scalar name missing here is not recognised by IsScalar.
    /// </summary>
    private static readonly Dictionary<string, Type> s_scalars = new()
    {
        ["bool"] = typeof(bool), ["byte"] = typeof(sbyte), ["ubyte"] = typeof(byte), ["int"] = typeof(int),
        ["long"] = typeof(long), ["float"] = typeof(float), ["double"] = typeof(double),
    };

    /// <summary>
    /// The name is case-sensitive and must match the generated class, struct or enum exactly.
    /// </summary>
    public static Type TypeOf(string name) =>
        s_assembly.GetType("Fennick.FlatBuffers." + name) ?? throw new InvalidOperationException($"no generated type {name}");

    public static bool IsVector(string type) => type.StartsWith('[');
    /// <summary>
    /// Cuts off the first and last character, so "[int]" gives "int". Call it for vector types
    /// alone: it does not check, and a plain "int" would give "n".
    /// </summary>
    public static string ElementOf(string type) => type[1..^1];
    public static bool IsScalar(string type) => s_scalars.ContainsKey(type);
    /// <summary>
    /// A new enum in the contract also needs a case in ScalarValue, which throws ArgumentException
    /// for a type it does not know.
    /// </summary>
    public static bool IsEnum(string type) => SchemaContract.Enums.Any(e => e.Name == type);
    public static bool IsStruct(string type) => SchemaContract.Structs.Any(s => s.Name == type);
    /// <summary>
    /// Inline values lie in the table itself. Strings, vectors and tables are stored as a 4-byte
    /// offset, which is the last case of WidthOf.
    /// </summary>
    public static bool IsInline(string type) => IsScalar(type) || IsEnum(type) || IsStruct(type);
    public static bool IsTable(string type) => SchemaContract.Tables.Any(t => t.Name == type);

    public static Type ClrTypeOf(string type) => s_scalars.TryGetValue(type, out Type? t) ? t : TypeOf(type);

    /// <summary>Bytes of one inline field on the wire.</summary>
    public static int WidthOf(string type) => type switch
    {
        "bool" or "byte" or "ubyte" => 1,
        "int" or "float" => 4,
        "long" or "double" => 8,
        _ when IsEnum(type) => System.Runtime.InteropServices.Marshal.SizeOf(Enum.GetUnderlyingType(TypeOf(type))),
        _ when IsStruct(type) => SchemaContract.Structs.Single(s => s.Name == type).Size,
        _ => 4,
    };

    // ---- values --------------------------------------------------------------------------------

    /// <summary>A value unlike the default and unlike its neighbours, wide enough to show truncation.</summary>
    public static object ScalarValue(string type, int salt) => type switch
    {
        "bool" => true,
        "byte" => (sbyte)(-salt - 1),
        "ubyte" => (byte)(200 + salt % 50),
        "int" => -100_000 - 1_000 * salt,
        "long" => (0x7_0000_0000L + salt) * -3,
        "float" => salt + 0.25f,
        "double" => salt * 1e10 + 0.5,
        "ActionType" => FB.ActionType.HitShoot,
        "BoostType" => FB.BoostType.BehindCoverDamage,
        "TeamType" => FB.TeamType.Blue,
        "PostureState" => FB.PostureState.Standing, // not the default
        "SpecialObjectType" => FB.SpecialObjectType.CptSnowman,
        _ => throw new ArgumentException(type),
    };

    /// <summary>
    /// Scalars get three neighbouring salts: an int vector with salt 4 holds -104000, -105000 and
    /// -106000. For tables just the count of two matters, because the elements are built from the
    /// depth and not from these numbers, so both have the same content.
    /// </summary>
    private static object[] VectorValues(string element, int salt) => element switch
    {
        "ActionType" => [FB.ActionType.Shoot, FB.ActionType.HitShoot, FB.ActionType.CoverOut],
        "string" => [$"first-{salt}", $"zweite-{salt}-ü"],
        _ when IsScalar(element) => [ScalarValue(element, salt), ScalarValue(element, salt + 1), ScalarValue(element, salt + 2)],
        _ => [salt, salt + 1], // tables: salts of the elements
    };

    /// <summary>
    /// Each contract field is a text split at colons, with the type in part 1 and the accessor name
    /// in part 2. Field i gets salt + i, so three floats with salt 4 become 4.25, 5.25 and 6.25 and
    /// swapped members show up. The order must be that of the generated Create method's parameters.
    /// </summary>
    private static object?[] StructArgs(string structName, int salt) =>
        SchemaContract.Structs.Single(s => s.Name == structName).Fields
            .Select((f, i) => ScalarValue(f.Split(':')[1], salt + i))
            .ToArray();

    /// <summary>
    /// Names its own table and field, so a string read from the wrong slot is recognisable. The two
    /// last characters take two and three bytes in UTF-8, which tests lengths counted in bytes
    /// against characters.
    /// </summary>
    private static string StringValue(string table, string field, int salt) => $"{table}.{field}#{salt} é€";

    /// <summary>
    /// Field id 3 gives 4 at depth 0 and 44 at depth 1; as an int that is -104000 and -144000. The
    /// step of 40 keeps neighbouring depths apart as long as ids stay below 40.
    /// </summary>
    private static int SaltOf(int fieldId, int depth, int element = 0) => 1 + fieldId + 40 * depth + 7 * element;

    // ---- writing -------------------------------------------------------------------------------

    public static byte[] BuildRoot(string table, Func<string, bool>? include = null, int depth = 0, int fullDepth = FullDepth)
    {
        var builder = new FlatBufferBuilder(1024);
        // The include filter reaches the root's own fields and no deeper: nested tables are built
        // with all their fields.
        int root = Build(builder, SchemaContract.Find(table), depth, include ?? (_ => true), fullDepth);
        builder.Finish(root);
        return builder.SizedByteArray();
    }

    /// <summary>Writes the table with the fields that <paramref name="include"/> picks and returns its offset.</summary>
    public static int Build(FlatBufferBuilder builder, SchemaContract.Table table, int depth, Func<string, bool> include, int fullDepth = FullDepth)
    {
        Type type = TypeOf(table.Name);
        // With the default limit, depths 0 and 1 are filled and depth 2 is written without fields.
        // This also ends the recursion for tables that contain themselves.
        var fields = depth > fullDepth ? [] : table.Ids().Where(f => include(f.Name)).ToList();

        // Strings, vectors and tables are finished before the table that refers to them starts.
        var prepared = new Dictionary<string, object>();
        foreach (var (id, name, fieldType) in fields)
        {
            // Inline values need no preparation. A struct in particular must not be created here,
            // as it has to be written inside the open table.
            if (IsInline(fieldType))
                continue;
            prepared[name] = Prepare(builder, table, type, id, name, fieldType, depth, fullDepth);
        }

        Call(type, "Start" + table.Name, builder);
        foreach (var (id, name, fieldType) in fields)
        {
            // The salt comes from the field's id and not from its place in the list, so a field
            // keeps its value when include drops others.
            int salt = SaltOf(id, depth);
            // FlatBuffers demands that a struct be written right before it is added, with nothing
            // in between, hence the Create call at this point.
            object value = IsStruct(fieldType)
                ? Call(TypeOf(fieldType), "Create" + fieldType, [builder, .. StructArgs(fieldType, salt)])!
                : IsInline(fieldType) ? ScalarValue(fieldType, salt) : prepared[name];
            Call(type, "Add" + name, builder, value);
        }
        object end = Call(type, "End" + table.Name, builder)!;
        // The End method returns an Offset of the table's own type, unknown at compile time, so
        // its int is fetched through the Value field.
        return (int)end.GetType().GetField("Value")!.GetValue(end)!;
    }

    private static object Prepare(FlatBufferBuilder builder, SchemaContract.Table table, Type type, int id, string name, string fieldType, int depth, int fullDepth)
    {
        int salt = SaltOf(id, depth);
        if (fieldType == "string")
            return builder.CreateString(StringValue(table.Name, name, salt));
        if (IsTable(fieldType))
            return OffsetOf(fieldType, Build(builder, SchemaContract.Find(fieldType), depth + 1, _ => true, fullDepth));
        // This field is a byte vector that holds a complete, separately finished buffer. It must
        // be caught before the general vector code, which would fill it with arbitrary bytes. The
        // depth goes up by one, as for a nested table, so that VerifyField finds the same values.
        if (table.Name == "ServerData" && name == "CommonData")
            return FB.ServerData.CreateCommonDataVectorBlock(builder, BuildRoot("CommonData", depth: depth + 1, fullDepth: fullDepth));

        string element = ElementOf(fieldType);
        object[] values = VectorValues(element, salt);
        // The array needs its exact element type, because the Create method below is looked up by
        // that type; an object[] would find no overload.
        Array array;
        if (element == "string")
        {
            array = values.Select(v => builder.CreateString((string)v)).ToArray();
        }
        else if (IsTable(element))
        {
            // Builds the elements before the vector is started, since FlatBuffers cannot write one
            // object inside another that is still open.
            Type offsetType = typeof(Offset<>).MakeGenericType(TypeOf(element));
            array = Array.CreateInstance(offsetType, values.Length);
            for (int i = 0; i < values.Length; i++)
                array.SetValue(OffsetOf(element, Build(builder, SchemaContract.Find(element), depth + 1, _ => true, fullDepth)), i);
        }
        else
        {
            array = Array.CreateInstance(ClrTypeOf(element), values.Length);
            for (int i = 0; i < values.Length; i++)
                array.SetValue(values[i], i);
        }
        // Looked up by parameter types and not by count, so that overloads taking something other
        // than this array are passed over.
        MethodInfo create = type.GetMethod($"Create{name}Vector", Static, [typeof(FlatBufferBuilder), array.GetType()])
            ?? throw new InvalidOperationException($"{table.Name}: no Create{name}Vector({array.GetType().Name})");
        return create.Invoke(null, [builder, array])!;
    }

    /// <summary>
    /// Wraps a bare position in the typed Offset that the generated Add and Create methods require.
    /// </summary>
    private static object OffsetOf(string table, int value) =>
        Activator.CreateInstance(typeof(Offset<>).MakeGenericType(TypeOf(table)), value)!;

    // ---- reading -------------------------------------------------------------------------------

    public static object Root(string table, ByteBuffer buffer) =>
        TypeOf(table).GetMethod("GetRootAs" + table, Static, [typeof(ByteBuffer)])!
            .Invoke(null, BindingFlags.DoNotWrapExceptions, null, [buffer], null)!;

    /// <summary>Checks every field written by <see cref="Build"/> with everything included.</summary>
    public static void VerifyFull(object table, SchemaContract.Table contract, int depth, string path)
    {
        // Uses the constant limit, so a buffer built with another fullDepth does not fit this
        // check.
        if (depth > FullDepth)
        {
            VerifyAbsent(table, contract, path);
            return;
        }
        foreach (var (id, name, fieldType) in contract.Ids())
            VerifyField(table, contract, id, name, fieldType, depth, $"{path}.{name}");
    }

    public static void VerifyField(object table, SchemaContract.Table contract, int id, string name, string fieldType, int depth, string path)
    {
        // Must be the same formula as in Build; the depth passed in therefore has to be the one at
        // which the table was written.
        int salt = SaltOf(id, depth);
        if (IsScalar(fieldType) || IsEnum(fieldType))
        {
            Same(ScalarValue(fieldType, salt), Get(table, name), path);
        }
        else if (IsStruct(fieldType))
        {
            // An optional struct boxes to null when absent and to the plain struct otherwise, so
            // one null test is enough.
            object value = Get(table, name) ?? throw Fail(path, "absent struct");
            object?[] expected = StructArgs(fieldType, salt);
            var fields = SchemaContract.Structs.Single(s => s.Name == fieldType).Fields;
            for (int i = 0; i < fields.Length; i++)
                Same(expected[i], Get(value, fields[i].Split(':')[2]), $"{path}.{fields[i].Split(':')[2]}");
        }
        else if (fieldType == "string")
        {
            Same(StringValue(contract.Name, name, salt), Get(table, name), path);
        }
        else if (IsTable(fieldType))
        {
            object nested = Get(table, name) ?? throw Fail(path, "absent table");
            VerifyFull(nested, SchemaContract.Find(fieldType), depth + 1, path);
        }
        else if (contract.Name == "ServerData" && name == "CommonData")
        {
            // The copied bytes get a ByteBuffer of their own, because offsets inside them count
            // from the start of the embedded buffer.
            byte[] bytes = (byte[])Call(table.GetType(), table, "GetCommonDataArray")!;
            VerifyFull(Root("CommonData", new ByteBuffer(bytes)), SchemaContract.Find("CommonData"), depth + 1, path);
        }
        else
        {
            VerifyVector(table, name, ElementOf(fieldType), salt, depth, path);
        }
    }

    private static void VerifyVector(object table, string name, string element, int salt, int depth, string path)
    {
        object[] expected = VectorValues(element, salt);
        // Checked first, so a wrong length is reported as such before any element is read.
        Same(expected.Length, Get(table, name + "Length"), path + "Length");
        for (int j = 0; j < expected.Length; j++)
        {
            object? actual = Element(table, name, j);
            if (IsTable(element))
                VerifyFull(actual ?? throw Fail($"{path}[{j}]", "absent table"), SchemaContract.Find(element), depth + 1, $"{path}[{j}]");
            else
                Same(expected[j], actual, $"{path}[{j}]");
        }
        // Scalar vectors are compared a second time through the whole-array copy, which is a
        // separate accessor. Enum, string and table vectors are checked by element alone.
        if (IsScalar(element))
        {
            var array = (Array)Call(table.GetType(), table, $"Get{name}Array")!;
            Same(expected.Length, array.Length, $"{path} array");
            for (int j = 0; j < expected.Length; j++)
                Same(expected[j], array.GetValue(j), $"{path} array[{j}]");
        }
    }

    /// <summary>Checks that every field reads as absent or as its default.</summary>
    public static void VerifyAbsent(object table, SchemaContract.Table contract, string path, string? except = null)
    {
        foreach (var (_, name, fieldType) in contract.Ids())
        {
            // Lets a caller write a single field and check that the others still read as unset.
            if (name == except)
                continue;
            string at = $"{path}.{name}";
            // Where the contract names no default, the type's zero value is expected: false, 0 or
            // the enum value 0.
            if (IsScalar(fieldType) || IsEnum(fieldType))
                Same(SchemaContract.DefaultOf(contract.Name, name) ?? Activator.CreateInstance(ClrTypeOf(fieldType)), Get(table, name), at);
            else if (IsVector(fieldType))
                Same(0, Get(table, name + "Length"), at + "Length");
            else
                Same(null, Get(table, name), at);
        }
    }

    // ---- walking damaged buffers ------------------------------------------------------------------

    /// <summary>
    /// Reads every reachable field the way a reader would, by element and through the whole-vector
    /// copies. Offsets in a damaged buffer can point back at their own table, so depth and the
    /// number of reads are bounded.
    /// </summary>
    public static void Walk(object table, SchemaContract.Table contract, int depth, ref int budget)
    {
        // Depths 0 to 12 are read. The depth limit stops cycles, while the budget limits the
        // breadth.
        if (depth > 12)
            return;
        foreach (var (_, name, fieldType) in contract.Ids())
        {
            // The budget is passed by reference and shared by the entire walk. It is charged
            // before the read, so a budget of 1 reads nothing. Struct members, lengths and
            // whole-array copies are not charged.
            if (--budget <= 0)
                return;
            if (IsScalar(fieldType) || IsEnum(fieldType) || fieldType == "string")
            {
                // The result is dropped: the read itself is the point, and an exception from it
                // passes up to the caller.
                Get(table, name);
            }
            else if (IsStruct(fieldType))
            {
                if (Get(table, name) is { } value)
                    foreach (string field in SchemaContract.Structs.Single(s => s.Name == fieldType).Fields)
                        Get(value, field.Split(':')[2]);
            }
            else if (IsTable(fieldType))
            {
                if (Get(table, name) is { } nested)
                    Walk(nested, SchemaContract.Find(fieldType), depth + 1, ref budget);
            }
            else if (contract.Name == "ServerData" && name == "CommonData")
            {
                Copy(table, "GetCommonDataArray");
                byte[] bytes = CopyByElement(table, name, ref budget);
                // Empty bytes have no root offset to follow.
                if (bytes.Length > 0)
                    Walk(Root("CommonData", new ByteBuffer(bytes)), SchemaContract.Find("CommonData"), depth + 1, ref budget);
            }
            else
            {
                string element = ElementOf(fieldType);
                // In a damaged buffer this number can be anything. A negative one skips the loop,
                // and a huge one is cut to 64 elements or to what the budget still allows.
                int length = (int)Get(table, name + "Length")!;
                for (int j = 0; j < Math.Min(length, 64) && --budget > 0; j++)
                {
                    object? value = Element(table, name, j);
                    if (IsTable(element) && value is not null)
                        Walk(value, SchemaContract.Find(element), depth + 1, ref budget);
                }
                if (IsScalar(element))
                    Copy(table, $"Get{name}Array");
            }
        }
    }

    private static void Copy(object table, string method) => Call(table.GetType(), table, method);

    /// <summary>
    /// Reads one byte at a time through the indexed accessor. The result can be shorter than the
    /// stated length if the budget runs out, and the embedded buffer is then walked in that cut
    /// form.
    /// </summary>
    private static byte[] CopyByElement(object table, string name, ref int budget)
    {
        int length = (int)Get(table, name + "Length")!;
        var bytes = new List<byte>();
        for (int j = 0; j < length && --budget > 0; j++)
            bytes.Add((byte)Element(table, name, j)!);
        return [.. bytes];
    }

    // ---- reflection helpers --------------------------------------------------------------------

    private static readonly Dictionary<(Type, string), MethodInfo> s_getters = new();
    /// <summary>
    /// Found accessors are kept by runtime type and name, because a walk asks for the same few over
    /// and over.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo> s_elements = new();

    public static object? Get(object target, string property)
    {
        Type type = target.GetType();
        if (!s_getters.TryGetValue((type, property), out MethodInfo? getter))
            s_getters[(type, property)] = getter = type.GetProperty(property)?.GetMethod
                ?? throw new InvalidOperationException($"{type.Name} has no accessor {property}");
        // DoNotWrapExceptions lets an accessor's own exception through, not a
        // TargetInvocationException, so callers can tell by type what a bad buffer caused.
        return getter.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>
    /// For a vector field the generated accessor is a method with the field's name that takes an
    /// index.
    /// </summary>
    private static object? Element(object target, string method, int index)
    {
        Type type = target.GetType();
        if (!s_elements.TryGetValue((type, method), out MethodInfo? element))
            s_elements[(type, method)] = element = type.GetMethod(method, [typeof(int)])
                ?? throw new InvalidOperationException($"{type.Name} has no element access {method}");
        return element.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [index], null);
    }

    /// <summary>
    /// Picks a static method by name and number of arguments. Single throws if none or several fit,
    /// so an added overload with the same count would surface here.
    /// </summary>
    private static object? Call(Type type, string method, params object?[] args) =>
        type.GetMethods(Static).Single(m => m.Name == method && m.GetParameters().Length == args.Length)
            .Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);

    /// <summary>
    /// The instance form, for accessors without parameters such as the array copies.
    /// </summary>
    private static object? Call(Type type, object target, string method) =>
        type.GetMethod(method, Type.EmptyTypes)!.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);

    private static void Same(object? expected, object? actual, string path)
    {
        // Equals on boxed values also compares the type: an int 5 is not equal to a long 5.
        // Expected values, contract defaults included, must therefore have the accessor's exact
        // CLR type.
        if (!Equals(expected, actual))
            throw Fail(path, $"expected {Show(expected)}, got {Show(actual)}");
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand in a `?? throw`
    /// expression.
    /// </summary>
    private static Exception Fail(string path, string message) => new SchemaMismatchException($"{path}: {message}");

    /// <summary>
    /// Adds the type name, since two values that print alike may differ in type alone, as 5 (Int32)
    /// and 5 (Int64) do. The quotes set the string "null" apart from a real null.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        _ => $"{value} ({value.GetType().Name})",
    };
}
