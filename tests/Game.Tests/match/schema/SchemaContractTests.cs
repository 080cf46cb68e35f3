/*
 * Holds the generated FlatBuffers types, and the bytes they write, against SchemaContract, which
 * lists the tables, structs and enums expected. The theories use ReflectedSchema to build and read
 * a message by table and field name, so they run per table or per field; the later facts call
 * generated methods directly for widths, defaults and inline structs. VTable reads slots and sizes
 * straight from the bytes, so the layout is checked apart from the generated accessors, which
 * could be wrong in the same way when writing and reading.
 */
using System.Globalization;
using System.Reflection;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;
using Fennick.TestFixtures.Match.Schema;

namespace Game.Tests.Match.Schema;

public class SchemaContractTests
{
    public static TheoryData<string> TableNames() => new(SchemaContract.Tables.Select(t => t.Name));

    /// <summary>
    /// One case per table and field, so a failure names the exact field.
    /// </summary>
    public static TheoryData<string, string> Fields()
    {
        var data = new TheoryData<string, string>();
        foreach (var table in SchemaContract.Tables)
            foreach (var (_, name, _) in table.Ids())
                data.Add(table.Name, name);
        return data;
    }

    [Fact]
    public void GeneratedTypesAreExactlyTheContractsTablesStructsAndEnums()
    {
        Type[] types = typeof(FB.ClientData).Assembly.GetTypes().Where(t => t.Namespace == "Fennick.FlatBuffers").ToArray();
        string[] Names(Func<Type, bool> pick) => types.Where(pick).Select(t => t.Name).Order().ToArray();

        // A generated type shows its kind by its private __p field, of type Table or Struct.
        // Helper classes in the same namespace have neither and are not enums, so they drop out of
        // the comparison.
        Assert.Equal(SchemaContract.Tables.Select(t => t.Name).Order(), Names(t => HasField(t, "__p", typeof(Table))));
        Assert.Equal(SchemaContract.Structs.Select(s => s.Name).Order(), Names(t => HasField(t, "__p", typeof(Struct))));
        Assert.Equal(SchemaContract.Enums.Select(e => e.Name).Order(), Names(t => t.IsEnum));
        // Pins the number itself, since a table missing from both the contract and the generated
        // code would pass the comparison above.
        Assert.Equal(38, SchemaContract.Tables.Length);
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void EveryTableHasTheContractsFieldsAndNoOthers(string table)
    {
        Type type = ReflectedSchema.TypeOf(table);
        // The generator writes one static Add method per field, so cutting three letters gives the
        // field's name: AddPosture gives Posture.
        string[] adders = type.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("Add", StringComparison.Ordinal)).Select(m => m.Name[3..]).Order().ToArray();
        Assert.Equal(SchemaContract.Find(table).Ids().Select(f => f.Name).Order(), adders);
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void EveryFieldSetRoundTrips(string table)
    {
        byte[] bytes = ReflectedSchema.BuildRoot(table);

        object root = ReflectedSchema.Root(table, new ByteBuffer(bytes));

        ReflectedSchema.VerifyFull(root, SchemaContract.Find(table), 0, table);
        var (slots, _) = VTable(bytes);
        // Reading the right values is not enough, because an absent field reads as its default. A
        // slot of 0 marks a field that was not written, so none may be 0.
        Assert.Equal(SchemaContract.Find(table).Fields.Length, slots.Length);
        Assert.All(slots, s => Assert.NotEqual(0, s));
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void EveryFieldAbsentReadsAsDefault(string table)
    {
        byte[] bytes = ReflectedSchema.BuildRoot(table, include: _ => false);

        object root = ReflectedSchema.Root(table, new ByteBuffer(bytes));

        ReflectedSchema.VerifyAbsent(root, SchemaContract.Find(table), table);
        // With nothing set, the vtable shrinks to its two size entries and no slots are left.
        Assert.Empty(VTable(bytes).Slots);
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void EachFieldLandsInTheSlotOfItsIdWithItsWireWidth(string table, string field)
    {
        var contract = SchemaContract.Find(table);
        var (id, _, type) = contract.Ids().Single(f => f.Name == field);

        byte[] bytes = ReflectedSchema.BuildRoot(table, include: name => name == field);

        var (slots, objectSize) = VTable(bytes);
        // The builder trims absent fields only behind the last one set, so a lone field with id 2
        // gives three slots, the first two 0.
        Assert.Equal(id + 1, slots.Length);
        Assert.All(slots.Take(id), s => Assert.Equal(0, s));
        Assert.NotEqual(0, slots[id]);
        // Alone in a fresh builder, an inline field ends the table: what follows its start is its width.
        if (ReflectedSchema.IsInline(type))
            Assert.Equal(ReflectedSchema.WidthOf(type), objectSize - slots[id]);

        object root = ReflectedSchema.Root(table, new ByteBuffer(bytes));
        ReflectedSchema.VerifyField(root, contract, id, field, type, 0, $"{table}.{field}");
        // Setting one field must leave the others at their defaults.
        ReflectedSchema.VerifyAbsent(root, contract, table, except: field);
    }

    [Theory]
    [InlineData("Integer")]
    [InlineData("Float")]
    [InlineData("Long")]
    [InlineData("Boolean")]
    [InlineData("ProgressableStep")]
    public void StructsHaveTheirSizeAndFieldOffsets(string name)
    {
        // Each entry of fields holds a byte offset, a type and a property name parted by colons;
        // 4:float:StepTime would mean a float four bytes in.
        var (_, size, fields) = SchemaContract.Structs.Single(s => s.Name == name);
        Type type = ReflectedSchema.TypeOf(name);
        var builder = new FlatBufferBuilder(64);
        // The seed changes with the index, so neighbouring fields of one type need not share a
        // value.
        object?[] values = fields.Select((f, i) => ReflectedSchema.ScalarValue(f.Split(':')[1], i + 3)).ToArray();

        type.GetMethod("Create" + name)!.Invoke(null, [builder, .. values]);

        // Nothing is finished: the struct is all the builder holds.
        Assert.Equal(size, builder.Offset);
        // The builder writes from the end of its buffer, so an 8-byte struct in 64 bytes lies at
        // 56 to 63.
        byte[] bytes = builder.DataBuffer.ToArray<byte>(builder.DataBuffer.Length - builder.Offset, builder.Offset);
        var buffer = new ByteBuffer(bytes);
        for (int i = 0; i < fields.Length; i++)
        {
            string[] parts = fields[i].Split(':');
            int offset = int.Parse(parts[0], CultureInfo.InvariantCulture);
            // Every field is read twice: here straight from its offset, which proves the layout,
            // and below through the generated struct placed at 0, which proves the accessor.
            object raw = parts[1] switch
            {
                "int" => buffer.GetInt(offset),
                "float" => buffer.GetFloat(offset),
                "long" => buffer.GetLong(offset),
                "bool" => buffer.Get(offset) != 0,
                _ => throw new ArgumentException(parts[1]),
            };
            Assert.Equal(values[i], raw);
            object view = Activator.CreateInstance(type)!;
            view = type.GetMethod("__assign")!.Invoke(view, [0, buffer])!;
            Assert.Equal(values[i], ReflectedSchema.Get(view, parts[2]));
        }
    }

    [Fact]
    public void EnumerationsHaveTheirMembersValuesAndWidths()
    {
        foreach (var (name, underlying, members) in SchemaContract.Enums)
        {
            Type type = ReflectedSchema.TypeOf(name);
            Assert.Equal(underlying, Enum.GetUnderlyingType(type));
            Assert.Equal(members, Enum.GetNames(type));
            // Enum.GetNames and Enum.GetValues both sort by value, so the members must run from 0
            // without gaps in the contract's order.
            Assert.Equal(Enumerable.Range(0, members.Length), Enum.GetValues(type).Cast<object>().Select(Convert.ToInt32));
        }
    }

    [Fact]
    public void BoostTypeTakesFourBytesAndActionTypeOne()
    {
        var builder = new FlatBufferBuilder(64);
        FB.BoostData.StartBoostData(builder);
        // The value has four different bytes; a narrower field would cut it, to 0x04 if only one
        // byte were kept.
        FB.BoostData.AddType(builder, (FB.BoostType)0x01020304);
        builder.Finish(FB.BoostData.EndBoostData(builder).Value);
        var boost = FB.BoostData.GetRootAsBoostData(new ByteBuffer(builder.SizedByteArray()));
        Assert.Equal((FB.BoostType)0x01020304, boost.Type);

        builder = new FlatBufferBuilder(64);
        FB.CooldownData.StartCooldownData(builder);
        FB.CooldownData.AddType(builder, (FB.ActionType)(-2));
        builder.Finish(FB.CooldownData.EndCooldownData(builder).Value);
        byte[] bytes = builder.SizedByteArray();
        var (slots, size) = VTable(bytes);
        // Type is the field with id 1 and, set alone, ends the table, so the distance from its
        // start to the end is its width. The value -2 must also survive in that one byte, as a
        // signed number.
        Assert.Equal(1, size - slots[1]);
        Assert.Equal((FB.ActionType)(-2), FB.CooldownData.GetRootAsCooldownData(new ByteBuffer(bytes)).Type);
    }

    /// <summary>
    /// The schema default for the posture is _size, so a spawn without one can be told from a
    /// standing one.
    /// </summary>
    [Fact]
    public void AbsentPostureIsSizeNotStanding()
    {
        var builder = new FlatBufferBuilder(64);
        FB.PlayerSpawn.StartPlayerSpawn(builder);
        builder.Finish(FB.PlayerSpawn.EndPlayerSpawn(builder).Value);
        Assert.Equal(FB.PostureState._size, FB.PlayerSpawn.GetRootAsPlayerSpawn(new ByteBuffer(builder.SizedByteArray())).Posture);

        builder = new FlatBufferBuilder(64);
        FB.PlayerSpawn.StartPlayerSpawn(builder);
        FB.PlayerSpawn.AddPosture(builder, FB.PostureState.Standing);
        builder.Finish(FB.PlayerSpawn.EndPlayerSpawn(builder).Value);
        byte[] standing = builder.SizedByteArray();
        Assert.Equal(FB.PostureState.Standing, FB.PlayerSpawn.GetRootAsPlayerSpawn(new ByteBuffer(standing)).Posture);
        // The builder drops a field equal to its default, so a slot here shows that Standing is
        // really written.
        Assert.NotEmpty(VTable(standing).Slots);
    }

    [Fact]
    public void ProgressableStepIsEightBytesInlineInShotData()
    {
        var builder = new FlatBufferBuilder(64);
        FB.ShotData.StartShotData(builder);
        // A struct is stored inline, so it has to be created while the ShotData table is open,
        // right where it is added. Strings and tables must be created before.
        FB.ShotData.AddRecoilProgress(builder, FB.ProgressableStep.CreateProgressableStep(builder, 7, 0.5f));
        builder.Finish(FB.ShotData.EndShotData(builder).Value);
        byte[] bytes = builder.SizedByteArray();

        var (slots, size) = VTable(bytes);
        var buffer = new ByteBuffer(bytes);
        // The first int of a finished message is the root table's position, and slots count from
        // there. The step index lies at the slot and the time four bytes on, which makes up the
        // eight bytes.
        int table = buffer.GetInt(0);
        Assert.Equal(8, size - slots[1]);
        Assert.Equal(7, buffer.GetInt(table + slots[1]));
        Assert.Equal(0.5f, buffer.GetFloat(table + slots[1] + 4));
        var step = FB.ShotData.GetRootAsShotData(buffer).RecoilProgress!.Value;
        Assert.Equal((7, 0.5f), (step.StepIndex, step.StepTime));
    }

    /// <summary>The root table's vtable: field slots (trailing absent ones are trimmed by the builder) and inline size.</summary>
    internal static (int[] Slots, int ObjectSize) VTable(byte[] bytes)
    {
        var buffer = new ByteBuffer(bytes);
        int table = buffer.GetInt(0);
        // A table begins with the signed distance back to its vtable. The vtable holds its own
        // size, the table's inline size and then one ushort per field, so a size of 10 gives (10 -
        // 4) / 2 = 3 slots.
        int vtable = table - buffer.GetInt(table);
        int vtableSize = buffer.GetUshort(vtable);
        int[] slots = Enumerable.Range(0, (vtableSize - 4) / 2).Select(i => (int)buffer.GetUshort(vtable + 4 + 2 * i)).ToArray();
        return (slots, buffer.GetUshort(vtable + 2));
    }

    /// <summary>
    /// A type without such a field gives null, which equals no field type, so the result is false
    /// and not an error.
    /// </summary>
    private static bool HasField(Type type, string name, Type fieldType) =>
        type.GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)?.FieldType == fieldType;
}
