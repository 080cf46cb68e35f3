/*
 * Checks components that react to a channel or event by resetting a value, moving a meta object
 * between lists, or loading a sprite by index. Each test builds the component with LogicRig,
 * writes or raises its input, and reads the channel, the lists or the content reference counts.
 * Time is stepped by hand, so the delayed reset can be tested to fractions of a second.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Game.Tests.Data;
using Game.Tests.Events.Logic;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Scene;

public class ReaderTests
{
    [Fact]
    public void AScheduledResetRestoresThePreviousValueAfterItsDelayAndAReScheduleDefersIt()
    {
        using var host = new ResetHost();
        var a = ConfigAsset.Create<CustomConfigAsset>("a");
        var b = ConfigAsset.Create<CustomConfigAsset>("b");
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        channel.value = a;
        // Two writes are needed: the second makes a the previous value, which the reset returns
        // to.
        channel.value = b;
        var schedule = ConfigAsset.Create<SOEvent>();
        Make<CustomConfigAssetValueReset>(("m_Event", channel), ("m_ScheduleReset", schedule));
        schedule.Raise();
        host.host.StepSeconds(0.3f);
        schedule.Raise();
        host.host.StepSeconds(0.4f);
        // 0.7 s have passed since the first schedule but 0.4 s since the second, so the value
        // stays. At 0.6 s after the second it is reset; had the first schedule still counted, it
        // would have been due by now.
        Assert.Same(b, channel.value);
        host.host.StepSeconds(0.2f);
        Assert.Same(a, channel.value);
        host.host.StepSeconds(1f);
        // A further second shows that the reset happens once and does not swap back to b.
        Assert.Same(a, channel.value);
    }

    [Fact]
    public void AMetaObjectMovesBetweenLists()
    {
        using var host = new ResetHost();
        var meta = ConfigAsset.Create<MetaObject>("rifle");
        var from = ConfigAsset.Create<MetaObjectList>();
        from.Initialize(new[] { meta });
        var to = ConfigAsset.Create<MetaObjectList>();
        var channel = ConfigAsset.Create<MetaObjectEvent>();
        Make<MetaObjectMove>(("m_Object", channel), ("m_RemoveFrom", new[] { from }), ("m_AddTo", new[] { to }));
        channel.value = meta;
        channel.value = meta;
        // The second write of the same meta adds it again, since the target list accepts
        // duplicates. Removing it from the list that no longer holds it has no effect.
        Assert.Equal(2, to.count);
        Assert.Equal(0, from.count);
    }

    [Fact]
    public void ASpriteIndexReadStartingAtMinusOneLoadsNothingThenTheDefaultWhenBack()
    {
        using var scope = new GameContentScope("switching");
        Sprite.RegisterContentProvider();
        var type = ConfigAsset.Create<EnumType>();
        type.m_EnumValues = new[] { "Sprite" };
        var icon = new AssetReferenceValue();
        icon.SetValue("Sprites/Gold");
        var linked = ConfigAsset.Create<EnumLinkedContainer>();
        linked.m_Data = new EnumLinkedData?[] { new EnumLinkedData(type, icon) };
        var meta = ConfigAsset.Create<MetaObject>();
        meta.m_Data = linked;
        var container = ConfigAsset.Create<MetaObjectContainer>();
        // The same meta three times, to make index 2 valid.
        container.Initialize(new[] { meta, meta, meta });
        var fallback = new AssetReferenceValue();
        fallback.SetValue("Sprites/Diamond");
        var index = Channel<IntEvent, int>(-1);
        var reader = Make<MetaSpriteIndexRead>(("m_Sprite", ConfigAsset.Create<SpriteEvent>()), ("m_Index", index), ("m_MetaData", container),
            ("m_DefaultReference", fallback), ("m_SpriteEnum", new EnumValue(type, 0)));
        // Starting at -1 loads nothing, not even the default; the default is used once the index
        // returns to -1 from a valid one.
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Diamond"));
        index.value = 2;
        // The reference is counted as soon as the index is written, so no step is needed.
        Assert.Equal(1, ContentKeys.GetReferenceCount("Sprites/Gold"));
        index.value = -1;
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Gold"));
        Assert.Equal(1, ContentKeys.GetReferenceCount("Sprites/Diamond"));
        EngineObject.Destroy(reader.sceneObject);
        scope.host.Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Diamond"));
    }

    /// <summary>
    /// Ties Reset to a using statement, so the host is also reset when an assertion throws.
    /// </summary>
    private sealed class ResetHost : IDisposable
    {
        public readonly HeadlessHost host = new();

        public void Dispose() => host.Reset();
    }
}
