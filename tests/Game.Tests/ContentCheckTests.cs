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
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }
}
