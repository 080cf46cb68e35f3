/*
 * Feeds asset JSON to AssetDatabase and checks the fields, references, hook counts and errors that
 * come out, and the text that Write and SaveAll produce. Some tests read the fixture folder
 * through ContentTestScope and ContentSystem.assets; others build a database from in-memory pairs
 * of file name and JSON. AssertFixtureValues serves both the plain load and the round trip, so a
 * change to a fixture value must be matched there once. Load calls return their errors as a list,
 * which is why a clean load is written as Assert.Empty around the call.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

public class AssetSerializerTests
{
    [Fact]
    public void FixtureAssetsLoadWithTheirValuesReferencesAndHooks()
    {
        using var scope = new ContentTestScope();
        var db = ContentSystem.assets;
        AssertFixtureValues(db);
        var alpha = db.Find<TestConfig>("Alpha")!;
        // One call each, although Alpha, Beta and Gamma refer to one another: being referenced
        // must not run an asset's hooks again.
        foreach (var config in new[] { alpha, db.Find<TestConfig>("Beta")!, db.Find<TestConfig>("Gamma")! })
        {
            Assert.Equal(1, config.loadedCalls);
            Assert.Equal(1, config.enableCalls);
        }
        // the hook runs once every reference of the batch is resolved
        Assert.Equal(2, alpha.linksSeenAtLoad);
    }

    /// <summary>The values written in the fixture files, checked field by field.</summary>
    private static void AssertFixtureValues(AssetDatabase db)
    {
        var alpha = db.Find<TestConfig>("Alpha")!;
        var beta = db.Find<TestConfig>("Beta")!;
        var gamma = db.Find<TestConfig>("Gamma")!;

        Assert.Equal(3, alpha.m_Count);
        Assert.Equal(2.5f, alpha.speed);
        Assert.Equal(TestMode.Fast, alpha.m_Mode);
        Assert.Equal(TestMode.Slow, gamma.m_Mode);
        Assert.Equal(new Vector3(1, 2.5f, -3), alpha.m_Offset);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), alpha.m_Tint);
        // This is 2^53 + 1, the first positive whole number a double cannot hold. A reader that
        // went through double would give 9007199254740992 and fail here.
        Assert.Equal(9007199254740993L, alpha.m_Big);
        Assert.Equal("Icons/Gold", alpha.m_Icon.key);
        Assert.Equal(1f, beta.speed);
        Assert.Equal("first", alpha.m_Label);
        // m_Ref holds only a key, unlike m_Next and m_Links further down, which hold the loaded
        // objects themselves.
        Assert.Equal("Beta", alpha.m_Ref.key);
        Assert.Equal(-1, beta.m_Count);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), beta.m_Tint);
        Assert.Equal("hello", db.Find<OtherConfig>("Note1")!.m_Note);

        // Assert.Collection wants exactly three items in this order, and IsType wants the exact
        // class, so this covers the list's order as well as the concrete type chosen for each
        // entry.
        Assert.Collection(alpha.m_Values,
            v => Assert.Equal(7, Assert.IsType<IntTestValue>(v).m_Value),
            v => Assert.Equal("seven", Assert.IsType<TextTestValue>(v).m_Text),
            v => Assert.Same(gamma, Assert.IsType<AssetTestValue>(v).m_Asset));
        // Alpha and Beta point at each other, so whichever is read first names an asset that has
        // not been read yet. References can only be filled in once the assets they name exist.
        Assert.Same(beta, alpha.m_Next);
        Assert.Same(alpha, beta.m_Next);
        Assert.Equal(new[] { beta, gamma }, alpha.m_Links);
        Assert.Same(alpha, Assert.IsType<AssetTestValue>(gamma.m_Values[0]).m_Asset);
    }

    [Fact]
    public void LoadSaveLoadGivesTheSameContentAndRunsHooksOncePerLoad()
    {
        using var scope = new ContentTestScope();
        var first = ContentSystem.assets;
        var saved = Path.Combine(scope.temp, "saved");
        Assert.Empty(first.SaveAll(saved));
        // A file in a subfolder must come back under the same relative path, not flattened into
        // one folder.
        Assert.True(File.Exists(Path.Combine(saved, "assets", "more", "other.json")));

        var second = new AssetDatabase();
        Assert.Empty(second.LoadFolder(saved, saved));
        // The value checks look assets up by name and would miss an extra one; comparing the
        // counts catches it.
        Assert.Equal(first.count, second.count);
        // the reloaded fields hold the fixture's values: a field the writer dropped would read back as its default
        AssertFixtureValues(second);

        var alpha = second.Find<TestConfig>("Alpha")!;
        // The second database must own its objects: Alpha is a new instance, and its link leads to
        // the Beta of the same database, not to the first one's.
        Assert.NotSame(first.Find<TestConfig>("Alpha"), alpha);
        Assert.Same(second.Find<TestConfig>("Beta"), alpha.m_Next);
        Assert.Equal(1, alpha.loadedCalls);
        Assert.Equal(1, alpha.enableCalls);
        // Loading the copy must leave the hook count of the first database's Alpha at one.
        Assert.Equal(1, first.Find<TestConfig>("Alpha")!.loadedCalls);
    }

    /// <summary>
    /// The stored text goes into the JSON as it stands, so the third row carries its own quotes and
    /// is read as names, while the others are bare numbers. Both "3" and "Red, Blue" must give 3.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("3", 3)]
    [InlineData("\"Red, Blue\"", 3)]
    [InlineData("12", 12)]
    public void AFlagSetReadsAnyCombinationAndWritesItBack(string stored, int expected)
    {
        var db = new AssetDatabase();
        // With two dollar signs only double braces are filled in, so the single braces stay JSON.
        // For the last row the field reads "m_Flags": 12.
        Assert.Empty(db.LoadTexts(new[] { ("assets/flags.json", (string?)$$"""[{ "type": "TestConfig", "name": "A", "m_Flags": {{stored}} }]""") }));
        var written = db.Write(db.assets, new List<ContentError>());
        var again = new AssetDatabase();
        Assert.Empty(again.LoadTexts(new[] { ("assets/flags.json", (string?)written) }));
        // Compared after write and second read, so a value lost in either direction shows up here.
        Assert.Equal((TestFlags)expected, again.Find<TestConfig>("A")!.m_Flags);
    }

    /// <summary>
    /// Json.NET by default turns strings of both these forms into date values, and the label would
    /// then come back reformatted. The reader has to keep them as plain text.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T00:00:00Z")]
    [InlineData("/Date(0)/")]
    public void ADateLikeTextReadsAsTheText(string text)
    {
        using var scope = new ContentTestScope();
        var db = new AssetDatabase();
        Assert.Empty(db.LoadTexts(new[] { ("assets/dated.json", (string?)$$"""[{ "type": "TestConfig", "name": "Dated", "m_Label": "{{text}}" }]""") }));
        Assert.Equal(text, db.Find<TestConfig>("Dated")!.m_Label);
    }

    [Fact]
    public void StoredNullCollectionsReadAsEmpty()
    {
        using var scope = new ContentTestScope();
        var db = new AssetDatabase();
        // Null means something different by field kind: a list becomes empty, so code may loop
        // over it unchecked, while a single reference stays null.
        var errors = db.LoadTexts(new[] { ("assets/nulls.json", (string?)"""[{ "type": "TestConfig", "name": "A", "m_Values": null, "m_Links": null, "m_Next": null }]""") });
        Assert.Empty(errors);
        var config = db.Find<TestConfig>("A")!;
        Assert.Empty(config.m_Values);
        Assert.Empty(config.m_Links);
        Assert.Null(config.m_Next);
    }

    [Fact]
    public void RunTimeStateIsNeverWritten()
    {
        var db = new AssetDatabase();
        var config = ConfigAsset.Create<TestConfig>("Solo");
        // Both run-time fields are given content first, so their absence from the JSON cannot be
        // put down to their being empty.
        config.m_Listeners.Add(() => { });
        config.m_Callback = () => { };
        db.Add(config);
        var errors = new List<ContentError>();
        var json = db.Write(new[] { config }, errors);
        Assert.Empty(errors);
        Assert.DoesNotContain("m_Listeners", json);
        Assert.DoesNotContain("m_Callback", json);
        Assert.DoesNotContain("loadedCalls", json);
        // A stored field must be present, or the checks for absence would also pass on empty
        // output. The 1.0 is the default speed, since nothing here sets it.
        Assert.Contains("\"m_Speed\": 1.0", json);
    }

    /// <summary>
    /// Each row is a text with one fault, then the asset, the field path and a part of the message
    /// expected. Paths go into lists by index, as in m_Values[0].type. An asset without a name is
    /// called by its position, #0; a failing hook of the asset itself leaves the field empty; a
    /// fault of the whole text leaves both empty.
    /// </summary>
    [Theory]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Next": "@Nowhere" }]""", "A", "m_Next", "no asset named \"Nowhere\"")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Values": [{ "m_Value": 1 }] }]""", "A", "m_Values[0]", "abstract")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Values": [{ "type": "UnmarkedValue" }] }]""", "A", "m_Values[0].type", "UnmarkedValue")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Values": [{ "type": "OtherConfig" }] }]""", "A", "m_Values[0].type", "OtherConfig")]
    [InlineData("""[{ "type": "System.Diagnostics.Process", "name": "A" }]""", "A", "type", "unknown type")]
    [InlineData("""[{ "type": "LifecycleRecorder", "name": "A" }]""", "A", "type", "is not a ConfigAsset")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Cuont": 1 }]""", "A", "m_Cuont", "no stored field")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Count": "three" }]""", "A", "m_Count", "expected a number")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Count": 1.5 }]""", "A", "m_Count", "whole number")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Count": 99999999999 }]""", "A", "m_Count", "cannot read")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Mode": "Warp" }]""", "A", "m_Mode", "not a value of TestMode")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Mode": 7 }]""", "A", "m_Mode", "7 is not a value of TestMode")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Next": "@B" }, { "type": "OtherConfig", "name": "B" }]""", "A", "m_Next", "not a TestConfig")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Offset": [1, 2] }]""", "A", "m_Offset", "3 numbers")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Callback": null }]""", "A", "m_Callback", "no stored field")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Values": [{ "type": "CheckedTestValue", "m_Value": -1 }] }]""", "A", "m_Values[0]", "OnAfterDeserialize threw InvalidDataException: negative value")]
    [InlineData("""[{ "type": "TestConfig", "name": "A", "m_Values": [{ "type": "BrokenTestValue" }] }]""", "A", "m_Values[0]", "cannot construct BrokenTestValue: cannot be made")]
    [InlineData("""[{ "type": "CheckedConfig", "name": "A", "m_Value": -1 }]""", "A", "", "OnAfterDeserialize threw InvalidDataException")]
    [InlineData("""[{ "type": "ThrowingHookConfig", "name": "A" }]""", "A", "", "OnLoaded threw InvalidOperationException: the hook failed")]
    [InlineData("""[{ "type": "TestConfig" }]""", "#0", "name", "needs a name")]
    [InlineData("""{ "type": "TestConfig" }""", "", "", "array of assets")]
    [InlineData("""[{ "type": "TestConfig", """, "", "", "malformed JSON")]
    public void BadContentIsReportedWithFileAssetAndField(string json, string asset, string field, string message)
    {
        using var scope = new ContentTestScope();
        var db = new AssetDatabase();
        var errors = db.LoadTexts(new[] { ("assets/bad.json", (string?)json) });
        // One fault must give one error. A bad reference or a failed hook may not set off further
        // reports.
        var error = Assert.Single(errors);
        Assert.Equal("assets/bad.json", error.File);
        Assert.Equal(asset, error.Asset);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void DuplicateNamesAcrossFilesNameBothFiles()
    {
        var db = new AssetDatabase();
        var errors = db.LoadTexts(new[]
        {
            ("assets/one.json", (string?)"""[{ "type": "OtherConfig", "name": "Same", "m_Note": "first" }]"""),
            ("assets/two.json", (string?)"""[{ "type": "OtherConfig", "name": "Same", "m_Note": "second" }]"""),
        });
        var error = Assert.Single(errors);
        // The error is filed under the later file and its message names the earlier one, so both
        // places can be found. The first asset stays in the database, as its note "first" shows.
        Assert.Equal(("assets/two.json", "Same"), (error.File, error.Asset));
        Assert.Contains("assets/one.json", error.Message);
        Assert.Equal("first", db.Find<OtherConfig>("Same")!.m_Note);
    }

    [Fact]
    public void ABadFieldKeepsItsDefaultAndTheRestLoads()
    {
        var db = new AssetDatabase();
        var errors = db.LoadTexts(new[]
        {
            ("a.json", (string?)"""[{ "type": "TestConfig", "name": "A", "m_Speed": "fast", "m_Count": 4 }]"""),
        });
        Assert.Single(errors);
        var a = db.Find<TestConfig>("A")!;
        // The refused "fast" leaves the initial 1, while m_Count, which comes after it in the same
        // object, is still read as 4.
        Assert.Equal(1f, a.speed);
        Assert.Equal(4, a.m_Count);
        // A field error does not stop the asset from loading, so its hook still runs.
        Assert.Equal(1, a.loadedCalls);
    }

    [Fact]
    public void RunTimeAssetsRunTheirHooksAndCanBeStored()
    {
        var made = ConfigAsset.Create<TestConfig>("Made");
        // Create runs both hooks by itself, before the asset is in any database.
        Assert.Equal((1, 1), (made.loadedCalls, made.enableCalls));
        var db = new AssetDatabase();
        Assert.True(db.Add(made));
        // A name can be taken once; the second Add is refused by its return value, not by an
        // exception.
        Assert.False(db.Add(ConfigAsset.Create<TestConfig>("Made")));
        var other = ConfigAsset.Create<TestConfig>("Other");
        other.m_Next = made;
        var errors = new List<ContentError>();
        // Only the target of a reference has to be in the database. Other was never added, yet it
        // can be written, and its link to Made becomes the name with an @ in front.
        Assert.Contains("\"m_Next\": \"@Made\"", db.Write(new[] { other }, errors));
        Assert.Empty(errors);

        other.m_Next = ConfigAsset.Create<TestConfig>("Stray");
        db.Write(new[] { other }, errors);
        Assert.Contains(errors, e => e.Field == "m_Next" && e.Message.Contains("not stored content"));
    }
}
