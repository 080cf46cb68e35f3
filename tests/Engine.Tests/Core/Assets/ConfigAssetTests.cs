/*
 * Checks when a config asset's load hooks run: at once in Create, but only on RunLoadHooks after
 * CreateUninitialized, and once per asset either way. It also checks that an asset outlives a
 * change of host and converts to false once destroyed.
 */
using Engine;

namespace Engine.Tests.Core.Assets;

public class ConfigAssetTests
{
    private sealed class Channel : ConfigAsset
    {
        public readonly List<string> hooks = new();
        public int m_Value = 5;

        protected override void OnLoaded() => hooks.Add($"loaded:{m_Value}");

        protected override void OnEnable() => hooks.Add("enable");
    }

    [Fact]
    public void CreateRunsTheHooksOnceAndUninitializedWaitsForTheLoader()
    {
        var a = ConfigAsset.Create<Channel>("PlayerGold");
        Assert.Equal("PlayerGold", a.name);
        Assert.Equal(new[] { "loaded:5", "enable" }, a.hooks);
        a.RunLoadHooks();
        Assert.Equal(2, a.hooks.Count);
        Assert.Equal(nameof(Channel), ConfigAsset.Create<Channel>().name);

        var b = (Channel)ConfigAsset.CreateUninitialized(typeof(Channel), "Loaded");
        Assert.Empty(b.hooks);
        // Set before the hooks run, as a loader fills fields first, so OnLoaded must see 8 and not
        // the initial 5.
        b.m_Value = 8;
        b.RunLoadHooks();
        Assert.Equal(new[] { "loaded:8", "enable" }, b.hooks);

        // assets are not scene objects: a new world keeps them
        _ = new HeadlessHost();
        Assert.True(a);
        EngineObject.DestroyImmediate(a);
        Assert.False(a);
    }
}
