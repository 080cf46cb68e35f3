/*
 * Runs ContentCheck over the fixture folder, which must pass, and over a copy with five faults put
 * in by Replace, each of which must be reported with its file, asset and field. The copy lives in
 * the scope's temp folder, so the fixture itself is left untouched.
 */
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void TheFixtureContentPasses()
    {
        using var scope = new ContentTestScope();
        Assert.Empty(ContentCheck.Run(ContentTestScope.fixtureRoot));
        // Checking must not bring content to life: the recorders in scenes and prefabs log an
        // Awake entry when woken, and none may appear.
        Assert.Equal(0, LifecycleRecorder.s_Journal.Count(e => e.StartsWith("Awake:", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABrokenCopyIsReportedWithFileAssetAndField()
    {
        using var scope = new ContentTestScope();
        var root = Path.Combine(scope.temp, "broken");
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
        Replace(root, "assets/more/other.json", "\"@Alpha\"", "\"@Alhpa\"");
        Replace(root, "scenes/Lifecycle.json", "\"Root/Hidden\"", "\"Root/Hiden\"");
        // Unlike the misspelt names around it, this edit adds a field that the component does not
        // store.
        Replace(root, "prefabs/UI/Widget.json", "\"@Beta\"", "\"@Beta\", \"m_Count\": 2");
        Replace(root, "catalog.json", "\"asset\": \"Note1\"", "\"asset\": \"Note2\"");
        Replace(root, "catalog.json", "audio/beep.txt", "audio/boop.txt");

        var errors = ContentCheck.Run(root);

        Assert.Contains(errors, e => e is { File: "assets/more/other.json", Asset: "Gamma", Field: "m_Values[0].m_Asset" } && e.Message.Contains("Alhpa"));
        Assert.Contains(errors, e => e is { File: "scenes/Lifecycle.json", Asset: "Root", Field: "m_Anchor" } && e.Message.Contains("Root/Hiden"));
        Assert.Contains(errors, e => e is { File: "prefabs/UI/Widget.json", Asset: "Widget", Field: "m_Count" });
        Assert.Contains(errors, e => e is { File: "catalog.json", Asset: "Note", Field: "asset" });
        Assert.Contains(errors, e => e is { File: "catalog.json", Asset: "Beep", Field: "path" });
        // Five edits, five errors: no fault may hide another or cause a second report.
        Assert.Equal(5, errors.Count);
    }

    private static void Replace(string root, string file, string from, string to)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Without this, a text that no longer occurs in the fixture would leave the file unbroken,
        // and the test would fail far from the cause.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }
}
