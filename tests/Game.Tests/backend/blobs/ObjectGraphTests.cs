/*
 * Pins the byte format of ObjectGraph and the graphs it must refuse. Some tests send objects
 * through ToBytes and Read and compare the results; others build the bytes by hand from the small
 * helpers, so that the reader meets content the writer would not produce. Refusals differ by side:
 * writing throws NotSupportedException, reading throws InvalidDataException. The tests share
 * nothing but the helpers and the constant header.
 */
using Fennick.Tutorial;
using Fennick.Backend;

namespace Game.Tests.Backend.Blobs;

public class ObjectGraphTests
{
    private static byte[] Bytes(params int[] values) => values.Select(v => (byte)v).ToArray();

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// A text is a four-byte count followed by its UTF-8 bytes. The count is in bytes, not
    /// characters: "x" gives 1, while a letter such as 'ж' gives 2.
    /// </summary>
    private static byte[] Text(string s) => Concat(BitConverter.GetBytes(System.Text.Encoding.UTF8.GetByteCount(s)), System.Text.Encoding.UTF8.GetBytes(s));

    private static readonly byte[] s_Magic = Bytes('F', 'O', 'G', 1);

    [Fact]
    public void ARecordIsWrittenAsItsTypeAndNamedFields()
    {
        var bytes = ObjectGraph.ToBytes(new TutorialStates.State { states = new[] { 1, 2 } });

        // Spelled out by hand so that a change of layout fails here even if writer and reader
        // change together. After the four header bytes come the type and assembly names, a field
        // count of 1, the field name, and then the array: its element type, a count of 2, and the
        // elements, each with its own tag 6.
        var expected = Concat(s_Magic,
            Bytes(18, 1), Text("Fennick.Tutorial.TutorialStates+State"), Text("Fennick"), BitConverter.GetBytes(1),
            Text("states"), Bytes(16, 0, 6), BitConverter.GetBytes(2), Bytes(6, 1, 0, 0, 0), Bytes(6, 2, 0, 0, 0));
        Assert.Equal(expected, bytes);
        Assert.Equal(Concat(s_Magic, Bytes(6, 1, 0, 0, 0)), ObjectGraph.ToBytes(1));
        Assert.Equal(Concat(s_Magic, Bytes(0)), ObjectGraph.ToBytes(null));
    }

    [Fact]
    public void SharedAndCyclicReferencesComeBackAsOneObject()
    {
        var shared = new GraphNode { m_Name = "shared" };
        var root = new DerivedNode
        {
            m_Name = "root",
            m_Children = { shared, shared, new GraphNode { m_Name = null } },
            m_Anything = new object[] { 5L, "five", TestState.On, shared },
            m_State = TestState.On,
            m_Maybe = 7,
            m_Price = 12.345m,
            m_Ratio = double.NegativeInfinity,
            m_Letter = 'ж',
            m_Flag = true,
            m_Raw = new byte[] { 0, 255 },
            m_Big = ulong.MaxValue,
            m_RunTimeOnly = 99,
        };
        // These links are set after the initializer because root cannot refer to itself while it
        // is being built. They make two cycles: root to itself, and root through its children to
        // shared and back.
        root.m_Next = root;
        shared.m_Next = root;

        var read = Assert.IsType<DerivedNode>(ObjectGraph.Read(ObjectGraph.ToBytes(root)));

        Assert.Same(read, read.m_Next);
        Assert.Same(read.m_Children[0], read.m_Children[1]);
        Assert.Same(read, read.m_Children[0].m_Next);
        Assert.Null(read.m_Children[2].m_Name);
        var anything = Assert.IsType<object[]>(read.m_Anything);
        // An object array says nothing about its elements' types, so the long, the text and the
        // enum value must each carry their own type in the bytes.
        Assert.Equal(new object[] { 5L, "five", TestState.On }, anything[..3]);
        Assert.Same(read.m_Children[0], anything[3]);
        Assert.Equal((TestState.On, (int?)7, 12.345m, double.NegativeInfinity, 'ж', true, ulong.MaxValue),
            (read.m_State, read.m_Maybe, read.m_Price, read.m_Ratio, read.m_Letter, read.m_Flag, read.m_Big));
        Assert.Equal(new byte[] { 0, 255 }, read.m_Raw);
        // The field is marked NonSerialized, so the 99 set above is not stored and the default
        // comes back.
        Assert.Equal(0, read.m_RunTimeOnly);
    }

    public static TheoryData<string, byte[]> DamagedContent()
    {
        var good = ObjectGraph.ToBytes(new ReadPositions { m_Rooms = new[] { new ReadPosition { m_Room = "global", m_Position = 3 } } });
        var hugeCount = ObjectGraph.ToBytes(new int[] { 1 });
        // The header fills bytes 0 to 3, the tag is byte 4 and the element type bytes 5 and 6, so
        // the count starts at 7. FF FF FF 7F, lowest byte first, is 2147483647, far more elements
        // than the content holds.
        hugeCount[7] = 0xFF; // the element count, right after the tag and element type
        hugeCount[8] = 0xFF;
        hugeCount[9] = 0xFF;
        hugeCount[10] = 0x7F;
        return new TheoryData<string, byte[]>
        {
            { "not an object graph", System.Text.Encoding.UTF8.GetBytes("{\"m_States\":[1]}") },
            { "ends", good[..^3] },
            { "follow the graph", Concat(good, Bytes(0)) },
            { "claims 2147483647 elements", hugeCount },
            { "is not a stored record type here", Concat(s_Magic, Bytes(18, 1), Text("System.IO.FileInfo"), Text("System.Private.CoreLib"), BitConverter.GetBytes(0)) },
            { "is not a stored record type here", Concat(s_Magic, Bytes(18, 1), Text("Game.Tests.Backend.Blobs.Unmarked"), Text("Game.Tests"), BitConverter.GetBytes(0)) },
            { "cannot stand where a System.Int32[] is stored", Concat(s_Magic, Bytes(18, 1), Text("Fennick.Tutorial.TutorialStates+State"), Text("Fennick"), BitConverter.GetBytes(1), Text("states"), Bytes(14), Text("x")) },
            { "names no earlier object", Concat(s_Magic, Bytes(19), BitConverter.GetBytes(0)) },
            { "is not a value tag", Concat(s_Magic, Bytes(200)) },
            { "is not a boolean", Concat(s_Magic, Bytes(1, 2)) },
            { "a text is not UTF-8", Concat(s_Magic, Bytes(14), BitConverter.GetBytes(1), Bytes(0xFF)) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void ContentThatIsNotOneWholeGraphIsAnError(string reason, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => ObjectGraph.Read(bytes));
        // The prefix shows that the reader itself reported the problem, and the reason shows that
        // it stopped at the intended damage and not at an earlier one.
        Assert.StartsWith("ObjectGraph::Read", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void DeepNestingIsRefusedOnBothSides()
    {
        var node = new GraphNode();
        // Wraps the first node 100 times, giving a chain of 101 nodes without any cycle, so depth
        // alone causes the refusal.
        for (int i = 0; i < 100; i++) node = new GraphNode { m_Next = node };
        Assert.Throws<NotSupportedException>(() => ObjectGraph.ToBytes(node));

        // The same depth built without the writer: 100 arrays of one element, each inside the
        // last, with a null at the centre. At six bytes a level, small content can still nest
        // deeply.
        var nested = Concat(s_Magic, Concat(Enumerable.Repeat(Concat(Bytes(16, 4), BitConverter.GetBytes(1)), 100).ToArray()), Bytes(0));
        Assert.Contains("nested deeper", Assert.Throws<InvalidDataException>(() => ObjectGraph.Read(nested)).Message);
    }

    /// <summary>
    /// A value tag, then one type with <paramref name="levels"/> array (2) or list (3) kinds around int, then an empty
    /// collection: 4 KB of array kinds once aborted the process, 35,000 overflowed the stack, 10,000 list kinds loaded
    /// as many generic types.
    /// </summary>
    [Theory]
    [InlineData(16, 2, 4_090)]
    [InlineData(16, 2, 35_000)]
    [InlineData(17, 3, 10_000)]
    [InlineData(17, 3, 9)]
    [InlineData(16, 2, 9)]
    public void ATypeNestedDeeperThanEightArraysOrListsIsRefused(int tag, int kind, int levels)
    {
        // The tag itself counts as the outermost array or list, hence levels - 1 kind bytes after
        // it. With 9 levels that is the tag plus 8 kinds, one over the limit. The element count is
        // 0, so the refusal must come from the type alone.
        var blob = Concat(s_Magic, Bytes(tag), Enumerable.Repeat((byte)kind, levels - 1).ToArray(), Bytes(0, 6), BitConverter.GetBytes(0));

        var error = Assert.Throws<InvalidDataException>(() => ObjectGraph.Read(blob));

        Assert.Contains("nests more than 8 arrays or lists", error.Message);
    }

    [Fact]
    public void EightNestedArraysAreStoredAndReadBackAndNineAreNotStored()
    {
        var eight = new int[][][][][][][][] { new[] { new[] { new[] { new[] { new[] { new[] { new[] { 7 } } } } } } } };
        var read = Assert.IsType<int[][][][][][][][]>(ObjectGraph.Read(ObjectGraph.ToBytes(eight)));
        Assert.Equal(7, read[0][0][0][0][0][0][0][0]);

        // Arrays and lists count towards one limit: a list around eight arrays makes nine.
        var nine = new List<int[][][][][][][][]> { eight };
        Assert.Contains("nests more than 8", Assert.Throws<NotSupportedException>(() => ObjectGraph.ToBytes(nine)).Message);
    }

    /// <summary>
    /// The refused type may be the root, a field of a marked record, or a value behind an object
    /// field. The last row has storable types throughout, but its text is a lone surrogate, which
    /// has no UTF-8 form.
    /// </summary>
    public static TheoryData<object> Unstorable() => new()
    {
        new HoldsADictionary(),
        new Unmarked(),
        new Dictionary<string, int>(),
        new Action(() => { }),
        new System.IO.FileInfo("x"),
        new GraphNode { m_Anything = new Unmarked() },
        new GraphNode { m_Name = "\ud800" },
    };

    [Theory]
    [MemberData(nameof(Unstorable))]
    public void AGraphOfATypeTheFormatDoesNotStoreIsRefusedWhenWritten(object graph)
    {
        Assert.StartsWith("ObjectGraph::Write", Assert.Throws<NotSupportedException>(() => ObjectGraph.ToBytes(graph)).Message);
    }
}
