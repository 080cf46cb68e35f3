/*
 * Runs the content check over two folders: the repository's own content, which must give no
 * errors, and a fixture folder with two deliberate mistakes. Both tests create a host and register
 * the game's assembly first, so that the check knows the game's types.
 */
using System.Reflection;
using Engine;
using Engine.Content;

namespace Game.Tests;

/// <summary>Every file of the repository's content loads, with the game's types known.</summary>
public class ContentCheckTests
{
    [Fact]
    public void TheRepositoryContentPasses()
    {
        _ = new HeadlessHost();
        ContentTypeRegistry.AddAssembly(Assembly.Load("Fennick"));
        var root = ContentRoot.Find();
        Assert.NotNull(root);
        var errors = ContentCheck.Run(root);
        // The joined errors are the failure message, so a failing run names the broken assets and
        // not just their number.
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    [Fact]
    public void AnEffectPoolWithoutABatchAndARandomPlayerWithoutClipsAreReported()
    {
        _ = new HeadlessHost();
        ContentTypeRegistry.AddAssembly(Assembly.Load("Fennick"));
        var errors = ContentCheck.Run(Path.Combine(AppContext.BaseDirectory, "fixtures", "effects"));
        // The exact count also catches a false report about the other fixtures.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Asset.Contains("HitPool", StringComparison.Ordinal) && e.Message.Contains("batch size 0 is below 1", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Asset.Contains("Voices", StringComparison.Ordinal) && e.Message.Contains("no clips", StringComparison.Ordinal));
    }
}
