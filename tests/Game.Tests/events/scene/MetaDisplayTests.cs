/*
 * Follows components from a channel write, through a content load, to the sprite, text or active
 * state that results, and then checks that everything taken is given back. A GameContentScope
 * supplies the content and the host. Loads need frames to finish, so tests step the host before
 * reading a loaded result, while reference counts and toggle reactions can be read straight after
 * a write. Most tests end by destroying the object, stepping once, and expecting zero content
 * references or listeners, so a leak fails them.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;
using Fennick.Configs.Language;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Scene;

/// <summary>The icon readers by meta id and by channel, the phrase reader and the enabler whose toggle is loaded content.</summary>
public class MetaDisplayTests
{
    /// <summary>
    /// Shared by the data linked to the metas and by the EnumValue handed to the readers, so both
    /// sides name the same entry.
    /// </summary>
    private static readonly EnumType s_Icon = DataAssets.Enum("Icon", "Icon");

    /// <summary>
    /// Without a key the entry holds an integer, so the meta has data for the icon enum but no
    /// asset reference in it.
    /// </summary>
    private static MetaObject IconMeta(string name, string? key) =>
        DataAssets.Meta(name, DataAssets.Linked(new EnumLinkedData(s_Icon, key is null ? DataAssets.Int(0) : DataAssets.AssetRef(key))));

    /// <summary>
    /// The order matters: the channel test picks gold, diamond and plain by the indices 0, 1 and 2.
    /// </summary>
    private static MetaObjectContainer Icons() =>
        DataAssets.Metas(IconMeta("gold", "Sprites/Gold"), IconMeta("diamond", "Sprites/Diamond"), IconMeta("plain", null),
            IconMeta("broken", "Sprites/Missing"));

    private static AssetReferenceValue Default() => DataAssets.AssetRef("Sprites/Diamond");

    /// <summary>
    /// An unknown id falls back to the default icon. When the load for broken fails, the image is
    /// cleared while the channel keeps the gold sprite. A meta without an asset reference leaves
    /// both on gold.
    /// </summary>
    [Theory]
    // ids written in turn, sprite shown by the image, sprite held by the channel (null: none)
    [InlineData(new[] { "gold" }, "Sprites/Gold", "Sprites/Gold")]
    [InlineData(new[] { "nobody" }, "Sprites/Diamond", "Sprites/Diamond")]
    [InlineData(new[] { "gold", "broken" }, null, "Sprites/Gold")]
    [InlineData(new[] { "gold", "plain" }, "Sprites/Gold", "Sprites/Gold")]
    public void TheIconOfTheNamedMetaObjectOrTheDefaultIsShownAndReleasedAtTheEnd(string[] ids, string? image, string? channel)
    {
        using var scope = new GameContentScope("switching", requireClean: false);
        Sprite.RegisterContentProvider();
        var id = Channel<StringEvent, string>(ids[0]);
        var metas = Icons();
        var result = ConfigAsset.Create<SpriteEvent>();
        var shown = new SceneObject("icon").AddComponent<Image>();
        var icon = Default();
        var display = Make<MetaSpriteIdDisplay>(("m_MetaId", id), ("m_MetaData", metas), ("m_SpriteEnum", new EnumValue(s_Icon, 0)),
            ("m_DefaultIcon", icon), ("m_Image", shown));
        // Both readers follow the same id channel and share the default icon, so the zero counts
        // at the end require each to release its own loads.
        var eventId = Make<MetaSpriteEventId>(("m_MetaId", id), ("m_MetaData", metas), ("m_SpriteEnum", new EnumValue(s_Icon, 0)),
            ("m_DefaultIcon", icon), ("m_Result", result));
        foreach (var next in ids)
        {
            // The first pass writes the id the channel already holds; the two frames then give the
            // load time to arrive.
            id.value = next;
            scope.host.StepFrames(2);
        }
        Assert.Equal(image, shown.sprite?.name);
        Assert.Equal(channel, result.value?.name);

        EngineObject.Destroy(display.sceneObject);
        EngineObject.Destroy(eventId.sceneObject);
        // Destroyed objects are cleaned up in the next step, so the counts are read after it.
        scope.host.Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Gold"));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Diamond"));
    }

    [Fact]
    public void TheChannelDisplayShowsTheMetaIconAndAMetaWithoutOneReleasesTheLastLoad()
    {
        using var scope = new GameContentScope("switching");
        Sprite.RegisterContentProvider();
        var metas = Icons();
        var channel = Channel<MetaObjectEvent, MetaObject>(metas[0]);
        var owner = new SceneObject("display");
        owner.SetActive(false);
        var image = owner.AddComponent<Image>();
        var display = owner.AddComponent<MetaSpriteDisplay>().Set("m_Event", channel).Set("m_IconEnum", new EnumValue(s_Icon, 0));
        display.Initialize();
        owner.SetActive(true);
        scope.host.StepFrames(2);
        Assert.Equal("Sprites/Gold", image.sprite?.name);

        channel.value = metas[1];
        scope.host.StepFrames(2);
        Assert.Equal("Sprites/Diamond", image.sprite?.name);
        // Showing the new icon has to release the old one, or each change of meta would leave a
        // reference behind.
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Gold"));

        channel.value = metas[2];
        // Read without a step in between: a meta with no icon releases the last load during the
        // write itself.
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Diamond"));
        channel.value = metas[0];
        // The gold load was requested just above and no frame has passed, so this covers
        // destruction right after a request.
        EngineObject.Destroy(owner);
        scope.host.Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Sprites/Gold"));
    }

    [Fact]
    public void ThePhraseReaderPublishesAgainWhenReEnabledAndFollowsTheLanguageOnlyWhileEnabled()
    {
        using var scope = new GameContentScope("localization");
        var language = scope.Asset<LanguageSelection>("TestLanguage");
        var phrases = scope.Asset<Dictionary>("TestPhrases");
        language.value = (int)LanguageSelection.Languages.English;
        scope.host.StepFrames(2);
        var type = DataAssets.Enum("Name", "Name");
        var meta = DataAssets.Meta("rifle", DataAssets.Linked(new EnumLinkedData(type, new PhraseIdValue { value = new PhraseId(phrases, 1) })));
        var result = Channel<StringEvent, string>("");
        var writes = new List<string>();
        // Registered before the reader is built, so the text published on activation is captured
        // too.
        result.Register(() => writes.Add(result.value));
        var reader = Make<MetaPhraseIdValueRead>(("m_Meta", Channel<MetaObjectEvent, MetaObject>(meta)), ("m_Result", result),
            ("m_Enum", new EnumValue(type, 0)));
        Assert.Equal(new[] { "Play" }, writes);

        reader.enabled = false;
        language.value = (int)LanguageSelection.Languages.German;
        scope.host.StepFrames(2);
        // Still the one write from activation: a disabled reader ignores the language change.
        Assert.Single(writes);
        reader.enabled = true;
        // No step is needed here. Enabling publishes at once, and in the language that changed
        // while the reader was off.
        Assert.Equal("Spielen", writes[^1]);
        // Exactly one listener after disabling and enabling shows that the reader does not
        // subscribe twice.
        Assert.Equal(1, phrases.listenerCount);

        language.value = (int)LanguageSelection.Languages.Russian;
        scope.host.StepFrames(2);
        Assert.Equal("Играть", writes[^1]);
    }

    /// <summary>
    /// The object is active when the toggle value differs from the enable-on-false flag: true with
    /// false gives active, true with true gives inactive.
    /// </summary>
    [Theory]
    // toggle value, enable on false, object active once bound
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TheLoadedToggleDrivesTheObjectUntilTheEnablerGoes(bool value, bool onFalse, bool active)
    {
        using var scope = new GameContentScope("switching");
        var toggle = scope.Asset<ToggleEvent>("MenuToggle");
        toggle.value = value;
        var owner = new SceneObject("enabled");
        owner.SetActive(false);
        var enabler = owner.AddComponent<AddressableObjectEnabler>();
        // The enabler loads the toggle by its content key, while the test holds it by asset name.
        // Both must lead to the same instance for the writes below to have an effect.
        enabler.m_EventReference = new AddressableObjectEnabler.ToggleAssetReference("Channels/Toggle");
        enabler.m_EnableOnFalse = onFalse;
        owner.SetActive(true);
        scope.host.StepFrames(2);
        Assert.Equal(active, owner.activeSelf);
        toggle.value = !value;
        // The change is immediate. In the cases where the object was switched off, this write
        // switches it on again, so the enabler has to keep listening while inactive.
        Assert.Equal(!active, owner.activeSelf);

        EngineObject.Destroy(owner);
        scope.host.Step();
        Assert.Equal(0, Listeners(toggle));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Channels/Toggle"));
    }

    [Fact]
    public void AnEnablerDestroyedBeforeItsToggleArrivesNeverBinds()
    {
        using var scope = new GameContentScope("switching");
        var toggle = scope.Asset<ToggleEvent>("MenuToggle");
        // With false, a late binding would try to switch off an object that is already destroyed.
        toggle.value = false;
        var owner = new SceneObject("enabled");
        owner.SetActive(false);
        owner.AddComponent<AddressableObjectEnabler>().m_EventReference = new AddressableObjectEnabler.ToggleAssetReference("Channels/Toggle");
        owner.SetActive(true);
        // Destroyed with no frame after activation, while the load is pending. The three steps
        // that follow give it time to finish, and it must leave neither a listener nor a
        // reference.
        EngineObject.Destroy(owner);
        scope.host.StepFrames(3);
        Assert.Equal(0, Listeners(toggle));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Channels/Toggle"));
    }

    /// <summary>
    /// The listener array is a private field of the base class, and reflection does not return
    /// private base fields from the derived type, hence BaseType. Renaming the field makes this
    /// throw.
    /// </summary>
    private static int Listeners(ToggleEvent toggle) =>
        ((Array)typeof(ToggleEvent).BaseType!.GetField("m_OnValueChanged", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(toggle)!).Length;
}
