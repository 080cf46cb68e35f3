/*
 * Checks how a chat post travels as JSON. The post body is a positional array handled by ParseData
 * and ToData, while the cached row and the table of posts go through Json.NET with the BackendJson
 * settings. A cached row carries the body as a string in its data property, so the row tests run
 * through the body format too. Tests of reading a body start from Preset, whose old values show
 * which fields a read touched.
 */
using Engine;
using Fennick.Backend;
using Fennick.Table.Chats;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Tests.UI.Tables.Chats;

/// <summary>The post body, the cached row and the post table as JSON, read and written through their converters.</summary>
public sealed class ChatPostFormatTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    // A row whose optional fields hold values a short body must leave alone.
    private static ChatRowData Preset()
    {
        // Fills only the fields a three-element body leaves out. Level, crest and nick come with
        // every valid body, so a preset there would prove nothing.
        var row = new ChatRowData(1);
        row.m_Message.value = "old message";
        row.m_ReplyNick.value = "old reply";
        row.m_Type.value = 4;
        return row;
    }

    /// <summary>
    /// Level may be a number or a digit string, and a numeric crest becomes text. A seventh element
    /// is ignored. The date-like nick must come through unchanged, although Json.NET by default
    /// turns such strings into date tokens.
    /// </summary>
    public static TheoryData<string, int, string, string, string, string, int> Bodies => new()
    {
        // body, level, crest, nick, message, reply nick, type
        { "[12,3,\"Fox\"]", 12, "3", "Fox", "old message", "old reply", 4 },
        { "[\"12\",\"3\",\"Fox\",\"hi\",\"\"]", 12, "3", "Fox", "hi", "", 4 },
        { "[12,\"x\",\"Fox\",\"hi\",\"Owl\",2]", 12, "x", "Fox", "hi", "Owl", 2 },
        { "[1,0,\"Me\",\"\",\"Me\",1,\"extra\"]", 1, "0", "Me", "", "Me", 1 },
        { "[3,7,\"2026-01-01T00:00:00Z\",\"1.5\"]", 3, "7", "2026-01-01T00:00:00Z", "1.5", "old reply", 4 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ABodyIsReadByPositionAndAbsentElementsLeaveTheirFields(string body, int level, string crest, string nick, string message,
        string reply, int type)
    {
        var row = Preset();

        Assert.True(row.ParseData(body));

        Assert.Equal((level, crest, nick, message, reply, type),
            (row.m_Level.value, row.m_CrestId.value, row.m_Nick.value, row.m_Message.value, row.m_ReplyNick.value, row.m_Type.value));
    }

    /// <summary>
    /// Each case fails at a different point: no text, bad syntax, an object instead of an array,
    /// two elements, an array where the level belongs, and a missing closing bracket.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"level\":1}")]
    [InlineData("[12,3]")]
    [InlineData("[[1],3,\"Fox\"]")]
    [InlineData("[12,3,\"Fox\"")]
    public void ABodyThatIsNotAnArrayOfThreeIsLoggedAndChangesNothing(string body)
    {
        var row = Preset();
        row.m_Nick.value = "kept";
        using var log = Log.Capture();

        Assert.False(row.ParseData(body));

        // In the last two cases a readable nick, Fox, stands in the body, yet the row keeps its
        // own. Fields may therefore be assigned only once the whole body has proved readable.
        Assert.Equal(("kept", "old message", 4), (row.m_Nick.value, row.m_Message.value, row.m_Type.value));
        Assert.Contains(log.Errors, l => l.message.Contains("ChatRowData::ParseData", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBodyIsWrittenAsSixIndentedElementsWithANumericCrestAsANumber()
    {
        var row = new ChatRowData(1);
        row.m_Level.value = 12;
        row.m_CrestId.value = "3";
        row.m_Nick.value = "Fox";
        row.m_Message.value = "hi";
        row.m_ReplyNick.value = "";
        row.m_Type.value = 0;

        // The crest is held as the string 3 but written without quotes. The expected text also
        // fixes two-space indents and \n line ends.
        Assert.Equal("[\n  12,\n  3,\n  \"Fox\",\n  \"hi\",\n  \"\",\n  0\n]", row.ToData());
    }

    /// <summary>
    /// Only text that is an integer as a whole becomes a number: -2 does, 12abc stays quoted. Null
    /// and empty both become 0, so they read back as the text 0 and not as empty.
    /// </summary>
    [Theory]
    [InlineData("x", "\"x\"")]
    [InlineData("", "0")]
    [InlineData(null, "0")]
    [InlineData("-2", "-2")]
    [InlineData("12abc", "\"12abc\"")]
    public void ACrestIsWrittenAsReadAndAnAbsentOneAsZero(string? crest, string written)
    {
        var row = new ChatRowData(1);
        row.m_CrestId.value = crest!;

        // Parsing the output again picks out element 1 whatever the indentation, and
        // Formatting.None keeps the quotes that tell a string from a number.
        Assert.Equal(written, JArray.Parse(row.ToData())[1].ToString(Formatting.None));
    }

    [Fact]
    public void ACachedRowRoundTripsExactlyAlsoWithAQuoteAndABackslashInTheNick()
    {
        // The nick decodes to Fo"x\ and the message to a "b" \ c. Both are escaped once inside the
        // body and again when the body becomes a JSON string in the row.
        var row = new ChatRowData(7, "p1", "[5,\"x\",\"Fo\\\"x\\\\\",\"a \\\"b\\\" \\\\ c\",\"\",0]", 1_767_225_600_000);

        var text = JsonConvert.SerializeObject(row, BackendJson.CreateSettings());
        var back = JsonConvert.DeserializeObject<ChatRowData>(text, BackendJson.CreateSettings())!;

        // Compares sequences, so the order of the four properties is part of the format.
        Assert.Equal(new[] { "id", "pid", "time", "data" }, JObject.Parse(text).Properties().Select(p => p.Name));
        Assert.Equal("Fo\"x\\", row.m_Nick.value);
        // A row read by itself takes its id, 7, as its order as well. Inside a ChatData the order
        // is a position instead: id 3 gets order 0 in the posts array test.
        Assert.Equal((7, 7, "p1", 1_767_225_600_000L), (back.m_RowId, back.m_Order.value, back.m_PlayerId.value, back.m_Timestamp.value));
        Assert.Equal((5, "x", "Fo\"x\\", "a \"b\" \\ c", "", 0),
            (back.m_Level.value, back.m_CrestId.value, back.m_Nick.value, back.m_Message.value, back.m_ReplyNick.value, back.m_Type.value));
        // Writing the restored row again must give the same text, which catches a loss that the
        // field checks above might miss.
        Assert.Equal(text, JsonConvert.SerializeObject(back, BackendJson.CreateSettings()));
    }

    [Fact]
    public void ACachedRowWithoutDataHasEmptyPostFieldsAndOneWithoutAnIdIsNoRow()
    {
        var settings = BackendJson.CreateSettings();

        var bare = JsonConvert.DeserializeObject<ChatRowData>("{\"id\":7,\"pid\":\"p1\",\"time\":5}", settings)!;
        // The data here is readable, but without an id the result is null and not a half-filled
        // row.
        var noId = JsonConvert.DeserializeObject<ChatRowData>("{\"pid\":\"p1\",\"time\":5,\"data\":\"[1,2,\\\"A\\\"]\"}", settings);
        var notObject = JsonConvert.DeserializeObject<ChatRowData>("[1]", settings);

        Assert.Equal((7, "p1", 5L), (bare.m_RowId, bare.m_PlayerId.value, bare.m_Timestamp.value));
        Assert.True(string.IsNullOrEmpty(bare.m_Nick.value) && string.IsNullOrEmpty(bare.m_Message.value));
        Assert.Null(noId);
        Assert.Null(notObject);
    }

    [Fact]
    public void APostsArrayReadsAsNoTableWhenEmptyAndAsATableOfItsReadableRowsOtherwise()
    {
        var settings = BackendJson.CreateSettings();

        // An empty array gives null and not an empty table, so code that reads posts has to expect
        // null.
        var none = JsonConvert.DeserializeObject<ChatData>("[]", settings);
        // Only the first element is a row. The second lacks an id and the third is not an object;
        // both are dropped without failing the whole read.
        var one = JsonConvert.DeserializeObject<ChatData>("[{\"id\":3,\"pid\":\"p2\",\"time\":9,\"data\":\"[1,2,\\\"A\\\"]\"},{\"pid\":\"no id\"},7]", settings)!;
        var other = JsonConvert.DeserializeObject<ChatData>("{\"id\":3}", settings)!;

        Assert.Null(none);
        var row = Assert.Single(one.data!);
        Assert.Equal((3, 0, "A"), (row.m_RowId, row.m_Order.value, row.m_Nick.value));
        Assert.Equal(1, one.count);
        Assert.Equal(0, other.count);
        // Unlike a single row, a table can only be read; its converter throws on writing.
        Assert.Throws<NotImplementedException>(() => JsonConvert.SerializeObject(one, settings));
    }
}
