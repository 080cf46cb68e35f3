/*
 * Applies backend/sample-document.json to a client and checks the config assets that receive it.
 * The constructor pins the clock, WiredClient builds a VarnexClient from the Backend object in
 * scenes/Persistent.json, and ApplyDocument writes the document into the assets its fields refer
 * to. The tests then look up assets by name through m_Scope and read them. Client and assertions
 * meet in those shared assets, so a wrong reference in the scene file shows up as a wrong value or
 * a failed lookup. The scope must exist before the client is wired, and the clock must be pinned
 * before the document is applied.
 */
using System.Collections;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Menu.Content;

/// <summary>
/// The sample player document applied through the document targets the persistent scene wires: every state the menu
/// shows arrives in the assets it reads.
/// </summary>
public sealed class SampleDocumentTests : IDisposable
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, which already needs the
    /// content for its lookups. xUnit creates a new instance per test case, theory rows included,
    /// so no case sees assets changed by another.
    /// </summary>
    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());

    public SampleDocumentTests()
    {
        // The delivery assertions depend on the current time: with a moving clock, the delivery
        // expected to be running would end at some point and the test would start to fail.
        FixedClock.Install(1_800_000_000_000);
        var client = WiredClient();
        var json = File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "sample-document.json"));
        client.ApplyDocument(BackendJson.Deserialize<PlayerDocument>(json)!, false);
    }

    public void Dispose() => m_Scope.Dispose();

    /// <summary>A client whose asset fields are those of the persistent scene's backend object, without starting it.</summary>
    private static VarnexClient WiredClient()
    {
        var scene = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "scenes", "Persistent.json")));
        var fields = (JObject)scene["objects"]!.First(o => (string?)o["name"] == "Backend")["components"]!
            .First(c => (string?)c["type"] == "VarnexClient");
        // The object is switched off before the component is added and stays off, so the client
        // gets its fields and the document without its start-up code running.
        var owner = new SceneObject("Backend");
        owner.SetActive(false);
        var client = owner.AddComponent<VarnexClient>();
        foreach (var (name, token) in fields)
        {
            // the module handlers are an object of the scene, not an asset
            if (name is "type" or "m_ModuleHandlers")
                continue;
            // The declared field type decides what to look up, and for a JSON list its element
            // type is used. GetField without binding flags finds public fields, so a name in the
            // scene file that matches none fails here with a null reference.
            var type = typeof(VarnexClient).GetField(name)!.FieldType;
            client.Set(name, token is JArray list ? Array(type.GetElementType()!, list) : Asset(token!, type));
        }
        return client;
    }

    /// <summary>
    /// A JSON null stays null. Otherwise the first character of the reference is dropped and the
    /// rest is the name to look up; a failed lookup throws with its error text, so a broken
    /// reference stops the constructor instead of leaving an empty field.
    /// </summary>
    private static object? Asset(JToken token, Type type) =>
        token.Type == JTokenType.Null ? null : ContentSystem.assets.TryFind(((string)token!)[1..], type, out var asset, out var error) ? asset : throw new InvalidOperationException(error);

    private static Array Array(Type element, JArray list)
    {
        // The array is created with the runtime element type because reflection can't assign an
        // object[] to a typed array field. System.Array is written out since this method's own
        // name hides the type here.
        var array = System.Array.CreateInstance(element, list.Count);
        for (int i = 0; i < list.Count; i++)
            array.SetValue(Asset(list[i], element), i);
        return array;
    }

    private EItemState State(string container, string item) => m_Scope.Asset<ItemStateContainer>(container).Get(item)!.GetState();

    /// <summary>
    /// The comparison is for equality, not for a contained flag, so a row also fails when an
    /// unexpected flag is set in addition to the expected ones.
    /// </summary>
    [Theory]
    [InlineData("WeaponStates", "usa_rifle_01", EItemState.Bought | EItemState.Equipped)]
    [InlineData("WeaponStates", "usa_rifle_03", EItemState.Available | EItemState.New)]
    [InlineData("WeaponStates", "usa_rifle_04", EItemState.Available)]
    [InlineData("WeaponStates", "germany_rifle_01", EItemState.Nothing)]
    [InlineData("HelmetStates", "usa_helmet_02", EItemState.Bought | EItemState.New)]
    [InlineData("ArmorStates", "usa_armor_02", EItemState.Available)]
    [InlineData("BinocularsStates", "ussr_binoculars_01", EItemState.Bought | EItemState.Equipped)]
    [InlineData("RoleStates", "usa_role_03", EItemState.Available | EItemState.New)]
    [InlineData("RoleStates", "britain_role_01", EItemState.Nothing)]
    public void EveryItemStateShowsUp(string container, string item, EItemState expected)
    {
        var state = State(container, item);
        // a running upgrade adds its own flag; this table looks at the purchase and equipment flags
        Assert.Equal(expected, state & ~EItemState.Upgrading);
    }

    [Fact]
    public void CurrenciesRankUpgradesNationsLocationsConsumablesAndTraitsArrive()
    {
        var currencies = m_Scope.Asset<LongSOEventContainer>("Currencies");
        // Values are compared by position, so reordering the channels in the Currencies asset
        // breaks this line even if the balances are right.
        Assert.Equal(new long[] { 12500, 50, 3, 1, 2, 0, 0, 6400 }, currencies.data.Select(c => c.value));
        Assert.Equal(4, m_Scope.Asset<IntEvent>("PlayerRank").value);

        // one delivery still running, one whose time has passed
        var weapons = m_Scope.Asset<OwnedItemUpgrade>("WeaponUpgrades");
        // A running delivery has to appear twice: in the upgrade record and as the Upgrading flag
        // of the item's state.
        Assert.True(OwnedItemUpgrade.IsUpgrading(weapons.Get("usa_rifle_02")));
        Assert.True(State("WeaponStates", "usa_rifle_02").HasFlag(EItemState.Upgrading));
        Assert.False(OwnedItemUpgrade.IsUpgrading(weapons.Get("ussr_rifle_01")));
        Assert.Equal(1, OwnedItemUpgrade.CurrentCount(weapons.Get("ussr_rifle_01")));
        Assert.Equal(2, OwnedItemUpgrade.CurrentCount(weapons.Get("usa_rifle_01")));

        Assert.Equal(new[] { "USA", "USSR" }, m_Scope.Asset<StringContainer>("UnlockedNations").data);
        Assert.Equal(new[] { "Germany" }, m_Scope.Asset<StringContainer>("AvailableNations").data);
        Assert.Equal("usa_helmet_01", m_Scope.Asset<StringEvent>("USAEquippedHelmetName").value);
        // The channel holds an asset, so its name is compared; the null-conditional access turns
        // an empty channel into a failed assertion instead of an exception.
        Assert.Equal("ussr_rifle_01", m_Scope.Asset<WeaponUpgradeContainerEvent>("USSREquippedWeapon").value?.name);

        Assert.Equal(new[] { "Farmland" }, m_Scope.Asset<CustomConfigAssetContainer>("UnlockedLocations").data.Select(l => l.name));
        Assert.Equal(new[] { "Harbour", "Outpost" }, m_Scope.Asset<CustomConfigAssetContainer>("AvailableLocations").data.Select(l => l.name));
        Assert.Equal("Farmland", m_Scope.Asset<CustomConfigAssetEvent>("SavedLocation").value?.name);
        // The word CharacterState is cut out of the asset name before comparing, so what remains
        // must be exactly Main.
        Assert.Equal("Main", m_Scope.Asset<CharacterSelectionStateEvent>("CharacterSlot0").value.name.Replace("CharacterState", "", StringComparison.Ordinal));

        var consumables = m_Scope.Asset<ConsumableStates>("ConsumableSaves");
        var ap = consumables.data.First(c => c.id == "ammo_ap");
        Assert.Equal((12L, ESelectedRefill.Medium, 24L, 1), (ap.m_Count.value, ap.m_Refill.value, ap.m_PurchasedCount.value, ap.m_Tier.value));
        Assert.Equal("ammo_ap", m_Scope.Asset<StringEvent>("EquippedAmmo").value);

        var traits = m_Scope.Asset<TraitSave>("TraitSaves");
        Assert.Equal((2, 3), (traits.FindOrCreate(1).lvl, traits.FindOrCreate(2).lvl));
        Assert.Equal(1, traits.GetSpawn(0));
    }
}
