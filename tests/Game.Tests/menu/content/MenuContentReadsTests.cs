/*
 * Runs the menu's content check and compares its error list with the exact messages expected. Each
 * test opens a GameContentScope first, because the check and KnownKey both read the ContentSystem
 * that is current at that moment. Faults are introduced in three ways: by changing a loaded asset
 * in memory, by editing a copied content folder before it is opened, or by passing a table of
 * reads that name things the content lacks.
 */
using Engine.Content;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Menu.Content;

/// <summary>Every typed read of the menu's design data, made over the repository's content and over broken copies.</summary>
public class MenuContentReadsTests
{
    private static bool KnownKey(string key) => ContentSystem.catalog.locations.Any(l => string.Equals(l.PrimaryKey, key, StringComparison.Ordinal));

    [Fact]
    public void TheRepositoryContentMakesEveryReadWithoutError()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var errors = MenuContentReads.Check(ContentSystem.assets, KnownKey);
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        // An empty error list says nothing about what was read, so this pins that the table does
        // hold a long read for the role list.
        Assert.Contains(MenuContentReads.Reads, r => r.Asset == "AllRoles" && r.Kind == MenuContentReads.EKind.Long);
    }

    [Fact]
    public void AListedItemWithoutAStateIsRefused()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var states = scope.Asset<Fennick.Configs.Containers.ItemStateContainer>("RoleStates");
        // Only the state is removed and the role itself stays listed, so the one expected error is
        // the missing link between the two.
        states.m_Data = states.m_Data.Where(s => s.key != "ussr_role_02").ToArray();

        var errors = MenuContentReads.Check(ContentSystem.assets, KnownKey);

        Assert.Equal(new[] { "ussr_role_02 has no item state in RoleStates" }, errors);
    }

    [Fact]
    public void AnEmptyLocationUnlockOrderIsRefused()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        scope.Asset<Fennick.Configs.Containers.MetaObjectContainer>(MenuContentReads.UnlockOrder).m_Data = System.Array.Empty<Fennick.Configs.MetaObject>();

        var errors = MenuContentReads.Check(ContentSystem.assets, KnownKey);

        Assert.Equal(new[] { "LocationOrder: the location unlock order is empty" }, errors);
    }

    /// <summary>A copy of the repository's content with the first item values of one asset changed by <paramref name="edit"/>.</summary>
    private static string BrokenCopy(string temp, string asset, Action<JArray> edit)
    {
        var copy = ContentCopy.Of(temp);
        var path = Path.Combine(copy, "assets", "items", "item_display.json");
        var all = JArray.Parse(File.ReadAllText(path));
        // Finds the asset by name in the file's array, then takes the value list of its first
        // item. That list is part of the parsed tree, so changes made by edit are written out with
        // the whole tree below.
        var data = (JArray)all.First(a => (string?)a["name"] == asset)["m_Data"]![0]!["m_Data"]!;
        edit(data);
        File.WriteAllText(path, all.ToString());
        return copy;
    }

    /// <summary>
    /// In the first row the number 3 would fit, but it is held as a long where an int is expected,
    /// so the kind is reported. A null replacement writes a JSON null, reported as found nothing.
    /// Index 6 depends on the asset: it is the int Gold price of an armor but the long Diamond
    /// price of a role, and both must not be negative.
    /// </summary>
    public static TheoryData<string, int, string?, string> Breaks => new()
    {
        // asset, field index, replacement value, the error named
        { "usa_rifle_02_data", 4, """{"type": "LongValue", "m_Value": 3}""", "usa_rifle_02 ItemDisplayFields.Rank: expected an int, found a LongValue" },
        { "ussr_helmet_03_data", 4, null, "ussr_helmet_03 ItemDisplayFields.Rank: expected an int, found nothing" },
        { "germany_armor_02_data", 6, """{"type": "IntValue", "m_Value": -1500}""", "germany_armor_02 ItemDisplayFields.Gold: expected a non-negative int price, found -1500" },
        { "britain_role_03_data", 6, """{"type": "LongValue", "m_Value": -1}""", "britain_role_03 BotRoleFields.Diamond: expected a non-negative long price, found -1" },
        { "usa_binoculars_02_data", 1, """{"type": "AssetReferenceValue", "m_Value": "Icons/Items/Nowhere"}""", "usa_binoculars_02 ItemDisplayFields.Icon: expected an asset reference, found the unknown content key Icons/Items/Nowhere" },
        { "usa_role_02_data", 0, """{"type": "Fennick.Configs.Language.PhraseIdValue", "m_Value": {"m_Dictionary": "@ItemNames", "m_PhraseId": 999}}""", "usa_role_02 BotRoleFields.Name: expected a phrase, found phrase 999 outside ItemNames" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABrokenCopyNamesTheAssetTheKeyAndTheExpectedKind(string asset, int field, string? replacement, string expected)
    {
        var temp = Path.Combine(Path.GetTempPath(), "fennick-menu-reads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var root = BrokenCopy(temp, asset, data => data[field] = replacement == null ? JValue.CreateNull() : JToken.Parse(replacement));
            // Declared inside the try so that the scope is disposed before the finally block
            // deletes the folder it was opened on.
            using var scope = new GameContentScope("broken", root: root);
            var errors = MenuContentReads.Check(ContentSystem.assets, KnownKey);
            Assert.Equal(new[] { expected }, errors);
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void ARowNamingAMissingAssetOrKeyIsReported()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        // The rows fail at three different points: the asset, the value within a known
        // enumeration, and the enumeration itself. The errors are expected in the order of the
        // rows.
        var errors = MenuContentReads.Check(ContentSystem.assets, new MenuContentReads.Read[]
        {
            new("NoSuchList", "ItemDisplayFields.Rank", MenuContentReads.EKind.Int),
            new("AllHelmets", "ItemDisplayFields.Weight", MenuContentReads.EKind.Float),
            new("AllHelmets", "NoFields.Rank", MenuContentReads.EKind.Int),
        });
        Assert.Equal(new[]
        {
            "NoSuchList ItemDisplayFields.Rank: no meta object or list of them is named NoSuchList",
            "AllHelmets ItemDisplayFields.Weight: ItemDisplayFields has no value Weight",
            "AllHelmets NoFields.Rank: no enumeration of that name",
        }, errors);
    }
}
