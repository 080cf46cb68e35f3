/*
 * Starts a headless engine around one content folder for the life of a test and tears it down in
 * Dispose. The constructor resets the remote switches and registers the content types of the
 * Fennick assembly before the static content system is initialized, then keeps the load errors.
 * Tests advance frames through host and must dispose the scope, because the content system and
 * platform overrides are static state that outlives the object.
 */
using System.Reflection;
using Engine;
using Engine.Content;

namespace Game.Tests.Data;

/// <summary>A fresh engine with one fixture content folder of the game loaded and a temporary cache.</summary>
internal sealed class GameContentScope : IDisposable
{
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    public GameContentScope(string fixture, bool requireClean = true, string? root = null, int bytesPerFrame = 1 << 20)
    {
        host = new HeadlessHost();
        RemoteContent.ResetSwitches();
        ContentTypeRegistry.AddAssembly(Assembly.Load("Fennick"));
        temp = Path.Combine(Path.GetTempPath(), "fennick-game-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        errors = ContentSystem.Initialize(new ContentOptions
        {
            root = root ?? Fixture(fixture),
            cacheRoot = Path.Combine(temp, "cache"),
            downloadBytesPerFrame = bytesPerFrame,
        });
        // With requireClean false, load errors stay in the errors property for the caller to
        // inspect.
        if (requireClean)
            Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    public HeadlessHost host { get; }
    public string temp { get; }
    public IReadOnlyList<ContentError> errors { get; }

    public T Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets.Find<T>(name)!;

    public void Dispose()
    {
        ContentSystem.Shutdown();
        RemoteContent.ResetSwitches();
        Platform.SystemLanguageSource.Reset();
        Platform.Reachability.Reset();
        host.Reset();
        // A file still held open leaves the temporary folder behind instead of failing the test.
        try
        {
            Directory.Delete(temp, true);
        }
        catch (IOException)
        {
        }
    }
}
