/*
 * Checks that an asset is identified by its exact type plus its name, so assets of different types
 * may share a name. The first three tests build a database from JSON texts through Load, which
 * gathers errors in a list the test owns, and then probe look-ups, references, writing and Add.
 * The last one takes the same rule through a temporary copy of the fixture content and the
 * ContentKeys loads. Where two assets could answer a request, the expected outcome is a failure,
 * not a pick.
 */
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>A test asset type that a <see cref="TestConfig"/> field can also hold.</summary>
public sealed class DerivedTestConfig : TestConfig
{
}

public class SharedAssetNameTests
{
    /// <summary>
    /// Load errors are appended to the caller's list and not asserted here, so a test can expect
    /// failures; a list used for two loads must be empty or cleared in between.
    /// </summary>
    private static AssetDatabase Load(List<ContentError> errors, params (string file, string json)[] files)
    {
        var db = new AssetDatabase();
        errors.AddRange(db.LoadTexts(files.Select(f => (f.file, (string?)f.json))));
        return db;
    }

    [Fact]
    public void AssetsOfDifferentTypesShareANameAndEachReferenceTakesTheOneItsFieldHolds()
    {
        var errors = new List<ContentError>();
        var db = Load(errors,
            ("assets/trees.json", """[{ "type": "TestConfig", "name": "rifle", "m_Count": 3, "m_Next": "@rifle", "m_Values": [{ "type": "AssetTestValue", "m_Asset": "@rifle" }] }]"""),
            ("assets/display.json", """[{ "type": "OtherConfig", "name": "rifle", "m_Note": "display" }]"""));
        Assert.Empty(errors);

        var tree = db.Find<TestConfig>("rifle")!;
        var display = db.Find<OtherConfig>("rifle")!;
        Assert.Equal((3, "display"), (tree.m_Count, display.m_Note));
        Assert.Same(tree, tree.m_Next);
        Assert.Same(tree, Assert.IsType<AssetTestValue>(tree.m_Values[0]).m_Asset);
        Assert.Equal(new ConfigAsset[] { tree, display }, db.FindAll("rifle"));

        // a look-up any type answers is ambiguous: it names both files rather than picking one
        Assert.Null(db.Find<ConfigAsset>("rifle"));
        Assert.False(db.TryFind("rifle", out _));
        Assert.False(db.TryFind("rifle", typeof(ConfigAsset), out _, out var error));
        Assert.Contains("assets/trees.json", error);
        Assert.Contains("assets/display.json", error);
        // With no rifle of the asked type, the message lists the types that do exist under the
        // name.
        Assert.False(db.TryFind("rifle", typeof(ThrowingHookConfig), out _, out error));
        Assert.Contains("TestConfig or a OtherConfig, not a ThrowingHookConfig", error);

        // written references read back as the same asset
        var written = db.Write(new ConfigAsset[] { tree }, errors);
        Assert.Empty(errors);
        var again = Load(errors, ("assets/trees.json", written), ("assets/display.json", """[{ "type": "OtherConfig", "name": "rifle" }]"""));
        Assert.Empty(errors);
        Assert.Same(again.Find<TestConfig>("rifle"), again.Find<TestConfig>("rifle")!.m_Next);
    }

    [Fact]
    public void AReferenceTwoAssetsOfTheNameFitIsAnErrorNamingBothFiles()
    {
        var errors = new List<ContentError>();
        // The two Twins differ in exact type, so they are no duplicates; but DerivedTestConfig is
        // also a TestConfig, so both fit m_Next and the single error belongs to the reference.
        var db = Load(errors,
            ("assets/base.json", """[{ "type": "TestConfig", "name": "Twin" }]"""),
            ("assets/derived.json", """[{ "type": "DerivedTestConfig", "name": "Twin" }, { "type": "TestConfig", "name": "User", "m_Next": "@Twin" }]"""));

        var error = Assert.Single(errors);
        Assert.Equal(("assets/derived.json", "User", "m_Next"), (error.File, error.Asset, error.Field));
        Assert.Contains("assets/base.json", error.Message);
        Assert.Contains("assets/derived.json", error.Message);
        // The asset holding the ambiguous reference still loads; just the field stays null.
        Assert.Null(db.Find<TestConfig>("User")!.m_Next);
        Assert.IsType<DerivedTestConfig>(db.Find<DerivedTestConfig>("Twin"));

        // nor can such a reference be written: it would not read back
        var user = db.Find<TestConfig>("User")!;
        user.m_Next = db.Find<DerivedTestConfig>("Twin");
        // Without clearing, the load error would still be in the list and Assert.Single would
        // fail.
        errors.Clear();
        db.Write(new ConfigAsset[] { user }, errors);
        Assert.Contains("assets/base.json", Assert.Single(errors).Message);
    }

    [Fact]
    public void ASameTypeAndNameIsStillADuplicate()
    {
        var errors = new List<ContentError>();
        var db = Load(errors,
            ("assets/one.json", """[{ "type": "OtherConfig", "name": "Same", "m_Note": "first" }, { "type": "TestConfig", "name": "Same" }]"""),
            ("assets/two.json", """[{ "type": "OtherConfig", "name": "Same", "m_Note": "second" }]"""));
        // The later file gets the error, the message points to the earlier one, and the first
        // asset loaded stays in the database.
        var error = Assert.Single(errors);
        Assert.Equal(("assets/two.json", "Same", "name"), (error.File, error.Asset, error.Field));
        Assert.Contains("assets/one.json", error.Message);
        Assert.Equal("first", db.Find<OtherConfig>("Same")!.m_Note);

        Assert.False(db.Add(ConfigAsset.Create<OtherConfig>("Same")));
        // Accepted although a TestConfig named Same exists, because duplicates are judged by exact
        // type; that makes three: OtherConfig, TestConfig and DerivedTestConfig.
        Assert.True(db.Add(ConfigAsset.Create<DerivedTestConfig>("Same")));
        Assert.Equal(3, db.FindAll("Same").Count);
    }

    [Fact]
    public void AContentKeyLoadsTheAssetOfItsNameThatTheAskedTypeHolds()
    {
        var root = Path.Combine(Path.GetTempPath(), "fennick-shared-" + Guid.NewGuid().ToString("N"));
        try
        {
            ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
            File.WriteAllText(Path.Combine(root, "assets", "shared.json"), """[{ "type": "OtherConfig", "name": "Beta", "m_Note": "display" }]""");
            Assert.Empty(ContentCheck.Run(root));

            using var scope = new ContentTestScope(root);
            var tree = ContentKeys.LoadAssetAsync<TestConfig>("Beta");
            var display = ContentKeys.LoadAssetAsync<OtherConfig>("Beta");
            var either = ContentKeys.LoadAssetAsync<ConfigAsset>("Beta");
            // One step is enough for all three loads to finish, the failing one included.
            scope.host.Step();

            Assert.Same(ContentSystem.assets.Find<TestConfig>("Alpha")!.m_Next, tree.Result);
            Assert.Equal("display", display.Result!.m_Note);
            // ConfigAsset is a base of both Betas, so this key is ambiguous and the load fails.
            Assert.Equal(ContentStatus.Failed, either.Status);
            Assert.Contains("assets/shared.json", either.OperationException!.Message);
            foreach (var h in new ContentHandle[] { tree, display, either }) ContentKeys.Release(h);
        }
        finally
        {
            // Runs after the scope declared inside the try block has been disposed, so the content
            // root is no longer in use by it.
            Directory.Delete(root, true);
        }
    }
}
