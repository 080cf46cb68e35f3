/*
 * Compares hand-written and hand-read records with what the serializer makes of them. Plan asks
 * FlatRecord for a type's plan: null means the type is left to the serializer, and CanWrite and
 * CanRead tell which directions an accepted type supports. Serializer makes the reference text for
 * writes, and BackendJson.Deserialize on a string gives the reference record for reads. The small
 * nested types each bring a trait that a plan must honour or refuse. Further tests cover reuse of
 * a thread's writer, nested and failed writes, and threads working at once.
 */
using System.Globalization;
using System.Runtime.Serialization;
using System.Text;
using Fennick.Backend;
using Newtonsoft.Json;

namespace Game.Tests.Backend.Records;

/// <summary>
/// Flat records are written and read by hand; every text must come out as the serializer's own, and a read the hand
/// reader takes must give the serializer's record, while one it leaves goes to the serializer unchanged.
/// </summary>
public class FlatRecordTests
{
    public sealed class Plain
    {
        public string? loc;
        public int count;
        public long big;
        public bool on;
    }

    public sealed class TwoCases
    {
        /// <summary>
        /// This key differs from the next field's only by case, so a lookup that ignored case from
        /// the start could fill the wrong member.
        /// </summary>
        [JsonProperty("Loc")] public string? upper;
        public string? loc;
        /// <summary>
        /// Ignored in both directions: its value must not appear in written text, and a read must
        /// leave "kept" in place.
        /// </summary>
        [JsonIgnore] public string? hidden = "kept";
        public int Level { get; set; }
    }

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public sealed class NullsLeftOut
    {
        /// <summary>
        /// The initial value shows whether a null in the text was skipped ("init" stays) or
        /// assigned (null).
        /// </summary>
        public string? a = "init";
        public int b;
    }

    public sealed class OnlyConstructed
    {
        public string? id;
        public int nation;

        /// <summary>
        /// With no parameterless constructor, an instance can only be made by matching JSON keys to
        /// these parameters.
        /// </summary>
        public OnlyConstructed(string? id, int nation)
        {
            this.id = id;
            this.nation = nation;
        }
    }

    public sealed class Throwing
    {
        /// <summary>
        /// Fields are written before properties, so this one is already out when the getter of
        /// Second throws, and the failure leaves a half-written record behind.
        /// </summary>
        public string? first = "one";
        public string? Second => throw new InvalidOperationException("the getter fails");
    }

    public sealed class WithList
    {
        public List<int>? items;
    }

    public sealed class WithCallback
    {
        public string? loc;

        /// <summary>
        /// Changes the record just before it is written, so code that only copied field values
        /// would write the old loc.
        /// </summary>
        [OnSerializing]
        internal void Before(StreamingContext context) => loc = "changed";
    }

    public sealed class WithRequired
    {
        [JsonProperty(Required = Required.Always)] public string? loc;
    }

    public sealed class WithDefaultsIgnored
    {
        [JsonProperty(DefaultValueHandling = DefaultValueHandling.Ignore)] public int count;
    }

    /// <summary>
    /// IsReference makes the serializer add reference metadata such as $id, which is not a member
    /// of the record.
    /// </summary>
    [JsonObject(IsReference = true)]
    public sealed class Referenced
    {
        public string? loc;
    }

    [JsonConverter(typeof(NestingConverter))]
    public sealed class Nesting
    {
        public Plain? inner;
    }

    // Writes its record's inner value as the text of a whole serialisation, made while the outer one is in progress.
    private sealed class NestingConverter : JsonConverter<Nesting>
    {
        public override void WriteJson(JsonWriter writer, Nesting? value, JsonSerializer serializer)
            => writer.WriteValue(BackendJson.Serialize(value!.inner));

        /// <summary>
        /// Required by the base class; the tests here only write a Nesting.
        /// </summary>
        public override Nesting ReadJson(JsonReader reader, Type objectType, Nesting? existingValue, bool hasExistingValue, JsonSerializer serializer)
            => throw new NotSupportedException();
    }

    /// <summary>
    /// Takes the resolver from BackendJson's own serializer, so that the plan is built from the
    /// same contracts, with the same names, order and rules, that the serializer follows.
    /// </summary>
    private static FlatRecord? Plan(Type type) => FlatRecord.For(type, BackendJson.Serializer.ContractResolver);

    // The serializer alone, with a writer of its own, as every text was written before.
    private static string Serializer(object? value)
    {
        // JsonTextWriter takes its line ends from the text writer, so "\n" is set here to get the
        // same text on every platform.
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ' })
        {
            BackendJson.Serializer.Serialize(writer, value);
        }
        // Read only after the using block, when the JSON writer has been closed and its text
        // flushed.
        return text.ToString();
    }

    /// <summary>
    /// Theory data carries only the names, and the test looks the record up by name. As a getter it
    /// runs after s_flatWrites has been filled, although that field is declared below it.
    /// </summary>
    public static TheoryData<string> FlatWrites => new(s_flatWrites.Keys);

    /// <summary>
    /// Chosen for the edges: long.MinValue, whose magnitude does not fit a long, and a text with
    /// quotes, a backslash, control characters, NUL, U+2028, U+0085 and a surrogate pair. Nulls are
    /// written in one type and left out in another.
    /// </summary>
    private static readonly Dictionary<string, object> s_flatWrites = new()
    {
        ["every kind"] = new Plain { loc = "loc_forest", count = -7, big = long.MinValue, on = true },
        ["text none"] = new Plain(),
        ["escapes"] = new Plain { loc = "q\"b\\s\tn\nnul\0ls\u2028nel\u0085é🎯<>&'" },
        ["names, ignored and a property"] = new TwoCases { upper = "U", loc = "l", hidden = "never", Level = 3 },
        ["none left out"] = new NullsLeftOut { a = null, b = 2 },
        ["none kept when set"] = new NullsLeftOut(),
        ["made only by its constructor"] = new OnlyConstructed("item", 2),
        ["base members first"] = new GoldenOrderDerived(),
        ["empty"] = new GoldenEmpty(),
    };

    [Theory]
    [MemberData(nameof(FlatWrites))]
    public void AFlatRecordIsWrittenAsTheSerializerWritesIt(string name)
    {
        var record = s_flatWrites[name];

        // Checked first, because the text comparison alone would also pass if the record had
        // quietly gone through the serializer. A null plan fails here too.
        Assert.True(Plan(record.GetType())?.CanWrite);
        Assert.Equal(Serializer(record), BackendJson.Serialize(record));
    }

    [Theory]
    [InlineData(typeof(WithList))]
    [InlineData(typeof(WithCallback))]
    [InlineData(typeof(WithRequired))]
    [InlineData(typeof(WithDefaultsIgnored))]
    [InlineData(typeof(Nesting))]
    [InlineData(typeof(Referenced))]
    [InlineData(typeof(GoldenRequest))]
    [InlineData(typeof(string))]
    [InlineData(typeof(object))]
    public void ARecordWithAnyOtherRuleIsLeftToTheSerializer(Type type)
    {
        // The type gets no plan at all, which differs from a plan that can write but not read.
        Assert.Null(Plan(type));
    }

    [Fact]
    public void ARecordMadeOnlyByItsConstructorIsWrittenByHandButReadByTheSerializer()
    {
        var plan = Plan(typeof(OnlyConstructed))!;

        // Writing needs only the member values, whereas reading has to create the object first,
        // and this type cannot be created without arguments.
        Assert.True(plan.CanWrite);
        Assert.False(plan.CanRead);
    }

    [Fact]
    public void TheThreadsWriterServesEveryKindOfValueInTurnAndSurvivesAFailedWrite()
    {
        // One thread, one reused writer: each text must be what a fresh serializer writer makes.
        object?[] values =
        [
            new Plain { loc = "a", count = 1 }, new List<int> { 1, 2 }, "text", null, 5, new GoldenOrderDerived(),
            new WithCallback(), new Plain { loc = "b" },
        ];
        foreach (var value in values)
        {
            Assert.Equal(Serializer(value), BackendJson.Serialize(value));
        }

        // A getter that throws, in a flat record and inside one the serializer writes: reported as the serializer does.
        foreach (object failing in new object[] { new Throwing(), new Dictionary<string, object> { ["x"] = new Throwing() } })
        {
            var expected = Record.Exception(() => Serializer(failing));
            var error = Record.Exception(() => BackendJson.Serialize(failing));
            Assert.IsType<JsonSerializationException>(error);
            // The caller must see the same message whichever path wrote the record, with the
            // getter's own exception kept as the inner one.
            Assert.Equal(expected!.Message, error.Message);
            Assert.IsType<InvalidOperationException>(error.InnerException);
        }

        // The same values again after the failures: text or nesting depth left over from a broken
        // write would show up in these results.
        foreach (var value in values)
        {
            Assert.Equal(Serializer(value), BackendJson.Serialize(value));
        }
    }

    [Fact]
    public void AWriteInsideAnotherGetsAWriterOfItsOwn()
    {
        var record = new Nesting { inner = new Plain { loc = "in" } };

        // NestingConverter calls BackendJson.Serialize while the list is still being written. If
        // both used one writer, the inner text would end up in the middle of the outer one.
        var text = BackendJson.Serialize(new List<Nesting> { record, record });

        var inner = BackendJson.Serialize(record.inner);
        Assert.Equal(JsonConvert.ToString(inner), text.Split('\n')[1].Trim().TrimEnd(','));
        Assert.Equal(Serializer(new List<Nesting> { record, record }), text);
    }

    [Fact]
    public void ALentTextIsTheSerializedText()
    {
        // 10 characters repeated 3000 times give a text of 30,000.
        var record = new Plain { loc = string.Concat(Enumerable.Repeat("long text ", 3000)) };

        // Past the builder's first chunk, and then again once the builder is one large chunk.
        for (int i = 0; i < 2; i++)
        {
            // The text is only lent: Chars is compared before the end of the loop body gives it
            // back, and the second round then writes again.
            using var text = BackendJson.Write(record);
            Assert.Equal(Serializer(record), text.Chars.ToString());
        }
        // A short record after the long ones must not carry any of their text.
        Assert.Equal(Serializer(new Plain()), BackendJson.Serialize(new Plain()));
    }

    [Fact]
    public void ThreadsWritingAndReadingAtOnceEachGetTheirOwnTexts()
    {
        // Mismatches are collected rather than asserted in the threads, since an exception that
        // escapes a plain thread ends the process instead of failing the test.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                // Thread number and round make each loc unique, so a text that came from another
                // thread cannot pass as this one's.
                var record = new Plain { loc = $"t{t}-{i}", count = i, big = t, on = i % 2 == 0 };
                using (var lent = BackendJson.Write(record))
                {
                    // The read runs while the written text is still lent, so reading must not
                    // disturb the buffer that holds it.
                    var back = BackendJson.Deserialize<Plain>(Encoding.UTF8.GetBytes(lent.Chars.ToArray()).AsSpan())!;
                    if ((back.loc, back.count, back.big, back.on) != (record.loc, record.count, record.big, record.on))
                    {
                        failures.Add($"{record.loc} read back as {back.loc}");
                    }
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
    }

    // The hand reader takes these texts: its record must be the serializer's.
    public static TheoryData<string> TakenTexts => new()
    {
        "{\"loc\": \"loc_forest\"}",
        "{\"loc\":\"a\",\"count\":5,\"big\":-9000000000,\"on\":true}",
        " \t\r\n{ \"LOC\" : \"folded\" , \"On\": false }\n ",
        "{\"loc\": null, \"count\": -0}",
        "{\"other\": {\"a\": [1, {\"b\": 2}], \"c\": null}, \"loc\": \"after\", \"more\": [true, \"x\"]}",
        "{\"loc\": \"\\u00e9\\n\\\"q\\\"\\/\\ud83c\\udfaf\"}",
        "{\"loc\": \"first\", \"loc\": \"second\"}",
        "{\"loc\": \"Снайпер ✓\"}",
        "{}",
    };

    /// <summary>
    /// Among these, keys match regardless of case, unknown keys are skipped with everything nested
    /// in them, -0 gives 0, and a repeated key keeps its last value, here "second".
    /// </summary>
    [Theory]
    [MemberData(nameof(TakenTexts))]
    public void ATextTheHandReaderTakesGivesTheSerializersRecord(string json)
    {
        var expected = BackendJson.Deserialize<Plain>(json)!;

        // Calls the plan directly, because BackendJson would hide a refusal by falling back to the
        // serializer.
        Assert.True(Plan(typeof(Plain))!.TryRead(Encoding.UTF8.GetBytes(json), out var read));

        var record = Assert.IsType<Plain>(read);
        Assert.Equal((expected.loc, expected.count, expected.big, expected.on), (record.loc, record.count, record.big, record.on));
    }

    // The hand reader leaves these to the serializer, which converts, accepts or refuses them in its own way.
    public static TheoryData<string> LeftTexts => new()
    {
        "{\"count\": \"5\"}",
        "{\"count\": 5.0}",
        "{\"count\": 1e2}",
        "{\"big\": 5.5}",
        "{\"count\": null}",
        "{\"count\": 2147483648}",
        "{\"big\": 9223372036854775808}",
        "{\"loc\": 5}",
        "{\"loc\": true}",
        "{\"loc\": {\"nested\": 1}}",
        "{\"on\": 1}",
        "{\"on\": \"true\"}",
        "{'loc': 'single quotes'}",
        "{loc: \"bare key\"}",
        "{\"loc\": \"x\",}",
        "{\"loc\": \"x\"} // a comment",
        "{\"loc\": \"x\"} {\"loc\": \"y\"}",
        "{\"$id\": \"1\", \"loc\": \"x\"}",
        "{\"l\\u006fc\": \"escaped key\"}",
        "{\"lóc\": \"not ASCII\"}",
        "{\"loc\": \"\\ud800 lone half\"}",
        "null",
        "[1]",
        "\"text\"",
        "{\"loc\": \"x\"",
        "\uFEFF{\"loc\": \"after a mark\"}",
        "{\"loc\": \"a\u00a0\"}\u00a0",
        "{\"deep\": " + new string('[', 40) + new string(']', 40) + ", \"loc\": \"x\"}",
    };

    /// <summary>
    /// The limits are exact: 2147483648 is int.MaxValue plus one and 9223372036854775808 is
    /// long.MaxValue plus one. Some of these texts are valid for the serializer and others are
    /// errors, so the test fixes no outcome beyond equality.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftTexts))]
    public void ATextTheHandReaderLeavesReadsExactlyAsTheSerializerReadsIt(string json)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);

        Assert.False(Plan(typeof(Plain))!.TryRead(utf8, out _));

        // Both start as null, so when both reads throw, the final comparison sees nulls on both
        // sides. When neither throws, the type and message comparisons are null against null.
        Plain? expected = null, read = null;
        var expectedError = Record.Exception(() => expected = BackendJson.Deserialize<Plain>(json));
        var error = Record.Exception(() => read = BackendJson.Deserialize<Plain>(utf8.AsSpan()));
        Assert.Equal(expectedError?.GetType(), error?.GetType());
        Assert.Equal(expectedError?.Message, error?.Message);
        Assert.Equal((expected?.loc, expected?.count, expected?.big, expected?.on), (read?.loc, read?.count, read?.big, read?.on));
    }

    [Fact]
    public void InvalidUtf8IsReadAsTheReplacedTextWasBefore()
    {
        // 0xC3 opens a two-byte sequence, but the b after it is no continuation byte. Decoding
        // replaces the lone byte with one U+FFFD and keeps the b.
        byte[] utf8 = [.. "{\"loc\": \"a"u8, 0xC3, .. "b\"}"u8];

        Assert.False(Plan(typeof(Plain))!.TryRead(utf8, out _));
        Assert.Equal("a\uFFFDb", BackendJson.Deserialize<Plain>(utf8.AsSpan())!.loc);
    }

    /// <summary>
    /// An exact name wins, so "loc" fills the lower-case field. "LOC" equals neither name and ends
    /// at upper once case is ignored. "hidden" is ignored and "level" reaches Level.
    /// </summary>
    [Theory]
    [InlineData("{\"LOC\": \"x\"}", "x", null)]
    [InlineData("{\"loc\": \"x\"}", null, "x")]
    [InlineData("{\"Loc\": \"x\"}", "x", null)]
    [InlineData("{\"hidden\": \"x\", \"level\": 4}", null, null)]
    public void KeysFindTheSerializersMember(string json, string? upper, string? lower)
    {
        var expected = BackendJson.Deserialize<TwoCases>(json)!;

        Assert.True(Plan(typeof(TwoCases))!.TryRead(Encoding.UTF8.GetBytes(json), out var read));

        var record = (TwoCases)read!;
        // Pins the serializer's own choice to the written expectation, so that the next comparison
        // has a known reference.
        Assert.Equal((upper, lower), (expected.upper, expected.loc));
        Assert.Equal((expected.upper, expected.loc, expected.hidden, expected.Level), (record.upper, record.loc, record.hidden, record.Level));
    }

    [Fact]
    public void ANoneLeftOutOnWritingIsLeftOutOnReading()
    {
        var expected = BackendJson.Deserialize<NullsLeftOut>("{\"a\": null, \"b\": 1}")!;

        Assert.True(Plan(typeof(NullsLeftOut))!.TryRead("{\"a\": null, \"b\": 1}"u8, out var read));

        // The null is skipped instead of assigned, so the value from the field initializer
        // survives.
        Assert.Equal("init", expected.a);
        Assert.Equal((expected.a, expected.b), (((NullsLeftOut)read!).a, ((NullsLeftOut)read).b));
    }
}
