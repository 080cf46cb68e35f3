using System.Runtime.Loader;
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentTypeRegistryTests
{
    [Fact]
    public void AnAssemblyLoadsOnAnotherThreadWhileTheRegistryHoldsItsLock()
    {
        // the registry listens for loads from its first scan on
        ContentTypeRegistry.NameOf(typeof(ConfigAsset));
        var context = new AssemblyLoadContext("registry-load", isCollectible: true);
        try
        {
            lock (ContentTypeRegistry.syncRoot)
            {
                // as while a scan loads the types of an assembly: a load event that waited for the lock would wait
                // for this block to end, and a scan waiting for that load would never end it
                var load = new Thread(() => context.LoadFromAssemblyPath(typeof(ContentTypeRegistry).Assembly.Location));
                load.Start();
                Assert.True(load.Join(TimeSpan.FromSeconds(20)), "the load waited for the registry's lock");
            }
        }
        finally
        {
            context.Unload();
        }
    }
}
