/*
 * Drives the bot-role tiles on an opened roles screen and checks what they show, which commands
 * they send and how the shared assets change. xUnit builds a new instance for each test case, so
 * the constructor seeds balances and role states again before each one. A test opens the screen
 * through Roles, picks a tile by item name, acts on it, then compares the recorded commands and
 * deltas with the state assets. Seeding has to come before opening where a test checks what the
 * tiles show at first.
 */
using Engine;
using Fennick.Configs.Items;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Game.Tests.Menu.Inventory;

/// <summary>The bot-role tiles on the repository's roles screen: buying, the new mark and the equip group of a nation.</summary>
public sealed class RoleTileTests : InventoryScreenTest
{
    /// <summary>
    /// Role 01 is owned and equipped, 02 is owned and free to equip, and 03 is the one that carries
    /// the new mark and can still be bought.
    /// </summary>
    public RoleTileTests()
    {
        Asset<LongEvent>("Gold").value = 10_000;
        Asset<LongEvent>("Diamond").value = 500;
        Purchase("RoleStates", ("usa_role_01", EPurchaseState.Purchased), ("usa_role_02", EPurchaseState.Purchased), ("usa_role_03", EPurchaseState.NewUnlocked));
        State("RoleStates", "usa_role_01").SetFlag(EItemState.Equipped);
        Asset<IntEvent>("USAEquippedRoleIndex").value = 0;
    }

    private BaseContainerDisplay Roles(out SceneObject screen)
    {
        screen = Open("Menu/Roles/RolesScreen");
        return Child(screen, "List").GetComponent<BaseContainerDisplay>()!;
    }

    /// <summary>
    /// Single throws when no tile or two tiles carry the name, and each tile must already have its
    /// item.
    /// </summary>
    private static BotRoleItemDisplay Role(BaseContainerDisplay list, string name) => list.displays.Cast<BotRoleItemDisplay>().Single(d => d.item!.name == name);

    private static Selector EquipOf(BotRoleItemDisplay role) => role.transform.Find("ButtonArea/EquipButtonArea/Equip")!.sceneObject.GetComponent<Selector>()!;

    [Fact]
    public void TheAreasFollowTheRolesStates()
    {
        Purchase("RoleStates", ("usa_role_03", EPurchaseState.Locked));
        var list = Roles(out _);

        // Gives one digit per area in the order of the paths, so "0 0 1 1 0 0" means that just the
        // requirement and the lock icon are shown.
        string Areas(string name)
        {
            var role = Role(list, name);
            return string.Join(' ', new[] { "ButtonArea/PurchaseButtonArea", "ButtonArea/EquipButtonArea", "RequirementArea", "LockIcon", "ButtonArea", "DescriptionArea" }
                .Select(a => Shown(role, a) ? "1" : "0"));
        }

        Assert.Equal("0 1 0 0 1 1", Areas("usa_role_01"));
        Assert.Equal("0 0 1 1 0 0", Areas("usa_role_03"));
        // The list stays open here, so the tile has to follow the state change by itself.
        State("RoleStates", "usa_role_03").SetPurchaseState((int)EPurchaseState.Unlocked);
        Assert.Equal("1 0 0 0 1 1", Areas("usa_role_03"));
        Assert.True(EquipOf(Role(list, "usa_role_01")).IsSelected());
    }

    [Fact]
    public void ANewRoleIsNotClearedWhenShownAndBuyingItSendsRemoveNewThenPurchase()
    {
        var list = Roles(out _);
        // Three frames leave room for a delayed clearing to be sent, which would show up in
        // Commands.
        Step(3);
        Assert.Empty(Commands);

        Role(list, "usa_role_03").TryBuy();

        Assert.Equal(new[] { "removenew", "purchase" }, Commands);
        // roles have no place in the item change: the clearing expects nothing, the purchase only its cost
        Assert.Equal("{}", Delta(0));
        Assert.Equal("{\"diamond\":-100}", Delta(1));
        Assert.Contains("\"id\": \"usa_role_03\"", Fake.Sends[0].Payload, StringComparison.Ordinal);
        Assert.Equal(EItemState.Bought, State("RoleStates", "usa_role_03").GetState());
        Assert.Equal(400, Asset<LongEvent>("Diamond").value);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void HidingARoleTileClearsItsNewMarkOnlyWhenAsked(bool clear, int sends)
    {
        Assert.False(Asset<BoolEvent>("RoleTilesClearNew").value);
        Roles(out var screen);
        // the screen asks for it as it is shown
        Assert.True(Asset<BoolEvent>("RoleTilesClearNew").value);
        // Has to come after opening, because showing the screen sets the flag to true and would
        // overwrite the case's value.
        Asset<BoolEvent>("RoleTilesClearNew").value = clear;

        screen.SetActive(false);

        Assert.Equal(sends, Commands.Length);
        Assert.Equal(!clear, State("RoleStates", "usa_role_03").CheckFlag(EItemState.New));
    }

    [Fact]
    public void DeselectingTheEquippedRoleTakesItOffAndSelectingAnotherSendsOneEquip()
    {
        var list = Roles(out _);
        var first = Role(list, "usa_role_01");

        EquipOf(first).Deselect();

        Assert.Equal(new[] { "equip" }, Commands);
        Assert.Equal("{\"equipped\":{\"USA.roles\":\"\"}}", Delta(0));
        // An index of -1 means that no role of the nation is equipped.
        Assert.Equal(-1, Asset<IntEvent>("USAEquippedRoleIndex").value);
        Assert.False(State("RoleStates", "usa_role_01").CheckFlag(EItemState.Equipped));

        // Equipping the first role again gives the switch to the second one something to replace.
        EquipOf(first).Select();
        var second = Role(list, "usa_role_02");
        EquipOf(second).Select();

        // One send each for taking off, putting back and switching; the switch sends no separate
        // command for the role it replaces.
        Assert.Equal(new[] { "equip", "equip", "equip" }, Commands);
        Assert.Equal("{\"equipped\":{\"USA.roles\":\"usa_role_02\"}}", Delta(2));
        Assert.Equal(second.itemIndex, Asset<IntEvent>("USAEquippedRoleIndex").value);
        Assert.False(State("RoleStates", "usa_role_01").CheckFlag(EItemState.Equipped));
        Assert.True(State("RoleStates", "usa_role_02").CheckFlag(EItemState.Equipped));
    }
}
