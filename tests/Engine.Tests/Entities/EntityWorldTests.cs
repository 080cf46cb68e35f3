using System.Runtime.CompilerServices;
using System.Text;
using Engine;

namespace Engine.Tests.Entities;

public class EntityWorldTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private struct PlayerId
    {
        public FixedText64 m_PlayerID;
    }

    private struct DeviceData
    {
        public FixedText64 m_DeviceName;
        public FixedText32 m_DeviceOSVersion;
    }

    private struct Social
    {
        public int m_Network;
    }

    [Fact]
    public void AQueryOverTwoKindsFindsExactlyTheEntitiesWithBoth()
    {
        var world = EntityWorld.defaultWorld;
        var both = world.CreateEntity();
        var onlyId = world.CreateEntity();
        var onlyDevice = world.CreateEntity();
        var all = world.CreateEntity();
        var gone = world.CreateEntity();
        foreach (var e in new[] { both, onlyId, all, gone })
        {
            world.AddComponent(e, new PlayerId { m_PlayerID = $"p{e.index}" });
        }
        foreach (var e in new[] { both, onlyDevice, all, gone })
        {
            world.AddComponent(e, new DeviceData { m_DeviceName = "Pixel", m_DeviceOSVersion = "14" });
        }
        world.AddComponent(all, new Social { m_Network = 1 });
        world.DestroyEntity(gone);

        var query = world.Query<PlayerId, DeviceData>();
        Assert.Equal(new[] { both, all }, query.ToEntityArray());
        Assert.Equal(new[] { "p0", "p3" }, query.ToComponentArray<PlayerId>().Select(c => c.m_PlayerID.ToString()));
        Assert.Equal(new[] { all }, world.Query<PlayerId, DeviceData, Social>().ToEntityArray());
        Assert.True(world.CreateQuery(typeof(Social), typeof(int)).IsEmpty);
    }

    [Fact]
    public void ComponentsAreAddedReplacedAndRemoved()
    {
        var world = new EntityWorld("test");
        var e = world.CreateEntity();
        Assert.True(world.AddComponent(e, new Social { m_Network = 1 }));
        Assert.False(world.AddComponent(e, new Social { m_Network = 2 }));
        Assert.Equal(2, world.GetComponent<Social>(e).m_Network);
        Assert.True(world.SetComponent(e, new Social { m_Network = 3 }));
        Assert.Equal(3, world.GetComponent<Social>(e).m_Network);

        using var log = Log.Capture();
        Assert.False(world.SetComponent(e, new PlayerId()));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.StartsWith("EntityWorld.SetComponent", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => world.GetComponent<PlayerId>(e));

        Assert.True(world.RemoveComponent<Social>(e));
        Assert.False(world.HasComponent<Social>(e));

        world.DestroyEntity(e);
        var reused = world.CreateEntity();
        Assert.Equal(e.index, reused.index);
        Assert.False(world.Exists(e));
        Assert.False(world.HasComponent<Social>(reused));
        Assert.Throws<ArgumentException>(() => world.AddComponent(e, new Social()));
        Assert.Equal(1, world.entityCount);
    }

    [Fact]
    public void AWorldResetGivesAFreshDefaultWorld()
    {
        var before = EntityWorld.defaultWorld;
        before.CreateEntity();
        m_Host.Reset();
        Assert.NotSame(before, EntityWorld.defaultWorld);
        Assert.Equal(0, EntityWorld.defaultWorld.entityCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ab12-CD")]
    [InlineData("Ünïcødé")]
    [InlineData("Привет, мир")]
    [InlineData("日本語テキスト")]
    [InlineData("🎯 sniper 😀")]
    public void FixedTextsRoundTripMultiByteText(string text)
    {
        using var log = Log.Capture();
        Assert.Equal(text, new FixedText32(text).ToString());
        Assert.Equal(text, new FixedText64(text).ToString());
        Assert.Equal(Encoding.UTF8.GetByteCount(text), new FixedText64(text).length);
        Assert.Empty(log.Lines);
        Assert.Equal(32, Unsafe.SizeOf<FixedText32>());
        Assert.Equal(64, Unsafe.SizeOf<FixedText64>());
    }

    [Theory]
    // capacity 30 and 62 bytes, after the 16-bit length
    [InlineData(32, "a😀😀😀😀😀😀😀😀", 29)]
    [InlineData(32, "éééééééééééééééééééééééééééééééé", 30)]
    [InlineData(32, "123456789012345678901234567890€", 30)]
    [InlineData(64, "€€€€€€€€€€€€€€€€€€€€€", 60)]
    [InlineData(64, "12345678901234567890123456789012345678901234567890123456789😀", 59)]
    public void ALongerTextIsCutAtACharacterBoundaryWithAWarning(int size, string text, int keptBytes)
    {
        using var log = Log.Capture();
        var kept = size == 32 ? new FixedText32(text).ToString() : new FixedText64(text).ToString();

        Assert.Equal(keptBytes, Encoding.UTF8.GetByteCount(kept));
        Assert.StartsWith(kept, text, StringComparison.Ordinal);
        Assert.DoesNotContain('\uFFFD', kept);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.StartsWith($"FixedText{size}:", warning.message);
    }

    [Fact]
    public void TextsExactlyAtCapacityFitWithoutAWarning()
    {
        using var log = Log.Capture();
        var full = new string('x', FixedText32.Capacity);
        Assert.Equal(full, new FixedText32(full).ToString());
        Assert.Equal(new FixedText64("same"), (FixedText64)"same");
        Assert.NotEqual(new FixedText64("same"), new FixedText64("other"));
        Assert.Empty(log.Lines);
    }
}
