/*
 * Puts one oversized file into a copy of the fixture content and checks that it is reported by
 * name while the other content stays usable. A scene file is reached by loading the scene, an
 * asset or prefab file by ContentCheck.Run, and the errors of either path join those Initialize
 * returned.
 */
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>A content file over the documented size bound is a content error naming it; it is never read in.</summary>
public class ContentSizeLimitTests
{
    [Theory]
    [InlineData("scenes/Huge.json")]
    [InlineData("prefabs/Huge.json")]
    [InlineData("assets/Huge.json")]
    public void AFileOverTheBoundIsAContentErrorAndTheRestLoads(string file)
    {
        var root = Path.Combine(Path.GetTempPath(), "fennick-huge-" + Guid.NewGuid().ToString("N"));
        ContentTestScope.CopyTree(ContentTestScope.fixtureRoot, root);
        // sparse: past the bound without writing (or reading) 64 MB
        using (var stream = new FileStream(Path.Combine(root, file), FileMode.Create, FileAccess.Write))
            stream.SetLength(ContentRoot.MaxFileBytes + 1);
        try
        {
            using var scope = new ContentTestScope(root, requireClean: false);
            // Taken after Initialize, so only the scene load or the content check is measured, not
            // the set-up.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var errors = scope.errors.ToList();
            if (file.StartsWith("scenes/", StringComparison.Ordinal))
            {
                var scene = ContentScenes.LoadSceneAsync("Huge");
                scope.host.StepFrames(4);
                Assert.Equal(ContentStatus.Failed, scene.Status);
                Assert.Equal("scenes/Huge.json", Assert.Single(ContentSystem.sceneFailures).File);
                errors.AddRange(ContentSystem.errors);
            }
            else
            {
                errors.AddRange(ContentCheck.Run(root));
            }

            // Reading the file would allocate at least its 64 MB, so a quarter of that (16 MB)
            // leaves room for ordinary work and still catches a read.
            Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < ContentRoot.MaxFileBytes / 4, "the file was read in");
            Assert.Contains(errors, e => e.File == file && e.Message.Contains("over the 67,108,864-byte limit", StringComparison.Ordinal));
            Assert.NotEmpty(ContentSystem.assets.FindAll("Alpha"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
