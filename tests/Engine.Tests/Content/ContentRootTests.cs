/*
 * Exercises how ContentRoot.Find locates the content folder, either by walking up from a start
 * directory or from an explicit second argument. One test uses a throwaway tree under the temp
 * path, the other the directory the tests run from.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentRootTests
{
    [Fact]
    public void TheContentFolderIsFoundUpwardFromTheExecutable()
    {
        var temp = Path.Combine(Path.GetTempPath(), "fennick-root-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Path.Combine(temp, "content");
            var exe = Path.Combine(temp, "bin", "app");
            Directory.CreateDirectory(content);
            Directory.CreateDirectory(exe);
            // The folder named content already exists here, but without its catalogue file it does
            // not count.
            Assert.Null(ContentRoot.Find(exe, null));
            File.WriteAllText(Path.Combine(content, ContentRoot.CatalogFile), "{}");
            Assert.Equal(content, ContentRoot.Find(exe, null));

            var other = Path.Combine(temp, "elsewhere");
            Directory.CreateDirectory(other);
            // An explicit folder without a catalogue gives null, although the walk up from exe
            // would now succeed: there is no fallback.
            Assert.Null(ContentRoot.Find(exe, other));
            File.WriteAllText(Path.Combine(other, ContentRoot.CatalogFile), "{}");
            Assert.Equal(other, ContentRoot.Find(exe, other));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void TheRepositoryContentIsFoundFromTheTests()
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory, null);
        Assert.NotNull(root);
        Assert.True(File.Exists(Path.Combine(root, ContentRoot.CatalogFile)));
    }
}
