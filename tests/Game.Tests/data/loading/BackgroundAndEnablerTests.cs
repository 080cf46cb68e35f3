/*
 * Tests two components that receive their channels through content keys and therefore need a few
 * frames before they react. Background assembles a loading background with one selectable entry
 * and a default object, and the first two tests drive it through its index channel. The last test
 * covers a component that switches its own object on or off from a loaded boolean channel.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Game.Tests.Events;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Data.Loading;

public class BackgroundAndEnablerTests
{
    private const string Fixture = "switching";

    /// <summary>
    /// Builds the chain the loader follows: the index picks a meta object, the key selector picks
    /// the entry of the matching enum type in it, and that entry holds the content key of the
    /// background. The selector must use the same EnumType instance as the linked data.
    /// </summary>
    private static (LoadingBackgroundLoad loader, SceneObject fallback, IntEvent index) Background(GameContentScope scope)
    {
        var type = ConfigAsset.Create<EnumType>();
        type.m_EnumValues = new[] { "Address" };
        var address = new AssetReferenceValue();
        address.SetValue("Backgrounds/Desert");
        var linked = ConfigAsset.Create<EnumLinkedContainer>();
        linked.m_Data = new EnumLinkedData?[] { new EnumLinkedData(type, address) };
        var meta = ConfigAsset.Create<MetaObject>();
        meta.m_Data = linked;
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.Initialize(new[] { meta });

        var parent = new SceneObject("backgrounds");
        var fallback = new SceneObject("default");
        // Kept inactive so that the fade duration is set before the component wakes.
        fallback.SetActive(false);
        fallback.AddComponent<Engine.UI.CanvasGroup>();
        fallback.AddComponent<GoEnablerAlpha>().m_Duration = 0.2f;
        fallback.SetActive(true);
        var loader = Make<LoadingBackgroundLoad>(("m_Parent", parent.transform), ("m_DefaultObject", fallback),
            ("m_IndexReference", new ConfigAssetLoad.AssetReferenceSO("Channels/BackgroundIndex")),
            ("m_ReceivedPlayerDocReference", new ConfigAssetLoad.AssetReferenceSO("Channels/PlayerDoc")),
            ("m_AllowSimpleRecheckReference", new ConfigAssetLoad.AssetReferenceSO("Channels/SimpleRecheck")),
            ("m_Meta", container), ("m_KeySelector", new EnumValue(type, 0)));
        // The loader fetches its channels by key, so frames must pass before a write to the index
        // can reach it.
        scope.host.StepFrames(3);
        return (loader, fallback, scope.Asset<IntEvent>("BackgroundIndex"));
    }

    [Fact]
    public void TheBackgroundFadesToTheIndexedOneAndBackToTheDefault()
    {
        using var scope = new GameContentScope(Fixture);
        var (loader, fallback, index) = Background(scope);
        index.value = 0;
        scope.host.StepFrames(3);
        var shown = loader.current!;
        Assert.NotSame(fallback, shown);
        // 0.3 seconds outlasts the 0.2 second fade, after which the faded-out object has been
        // deactivated.
        scope.host.StepSeconds(0.3f);
        Assert.False(fallback.activeSelf);
        Assert.True(shown.activeSelf);

        // An index with no entry leads back to the default object, and the earlier background is
        // hidden in turn.
        index.value = -1;
        scope.host.StepSeconds(0.3f);
        Assert.Same(fallback, loader.current);
        Assert.True(fallback.activeSelf);
        Assert.False(shown.activeSelf);
    }

    [Fact]
    public void AnIndexReceivedWhileDisabledSwitchesInstantlyOnEnable()
    {
        using var scope = new GameContentScope(Fixture);
        var (loader, fallback, index) = Background(scope);
        loader.enabled = false;
        // The switch on enable is tested with this channel set to true, so the test checks that
        // state first.
        Assert.True(scope.Asset<BoolEvent>("AllowSimpleRecheck").value);
        index.value = 0;
        scope.host.StepFrames(3);
        Assert.Same(fallback, loader.current);
        loader.enabled = true;
        // No frame is stepped after enabling, so the switch has to happen inside the enable call
        // and without a fade.
        Assert.NotSame(fallback, loader.current);
        Assert.False(fallback.activeSelf);
        EngineObject.Destroy(loader.sceneObject);
        // Gives the destruction a frame to run before the reference count is read.
        scope.host.Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Channels/BackgroundIndex"));
    }

    /// <summary>
    /// The object is active exactly when the value and the invert setting differ, so false with
    /// invert and true without it both show it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheLoadedChannelEnablerShowsItsObjectWhenTheValueDiffersFromInvert(bool value, bool invert, bool active)
    {
        using var scope = new GameContentScope(Fixture);
        scope.Asset<BoolEvent>("PlayerDocReceived").value = value;
        var owner = new SceneObject("shown");
        owner.SetActive(false);
        var component = owner.AddComponent<AddressableObjectEnablerSO>();
        // FromKey is a non-public static method, so it is looked up by name through reflection.
        // Renaming it compiles but makes the lookup return null and this test fail.
        component.m_EventReference = (AddressableObjectEnablerSO.BoolEventAssetReference)typeof(AssetReference)
            .GetMethod("FromKey", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, new object[] { typeof(AddressableObjectEnablerSO.BoolEventAssetReference), "Channels/PlayerDoc" })!;
        component.m_Invert = invert;
        owner.SetActive(true);
        scope.host.StepFrames(3);
        Assert.Equal(active, owner.activeSelf);
    }
}
