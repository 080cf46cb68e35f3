using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.UI.MainMenu;
using Fennick.UI.PlayerControl;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The equipment and bot-role screens' nation badges and the equipment screen's purchase preview on the real desktop
/// with the sample player, driven with real pointer events: the USA tab marks its new equipment, a locked USSR helmet
/// opens its preview with the locked mark and no buy button and closes again, the roles tabs mark the USA's and the
/// USSR's new roles only, and once both nations' roles were seen and the player left, the roles badge goes off.
/// </summary>
public sealed class EquipmentPreviewScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Screen = "EquipmentScreen(Clone)";
    private const string Roles = "RolesScreen(Clone)";
    private const string Preview = Screen + "/Lists/HelmetList/ItemPreview";
    private const string NavBar = "MainMenuCanvas/NavBarArea/NavBar/";

    public EquipmentPreviewScreenshotTests() : base("fennick-equipment-preview-") { }

    // how many expected changes the process had queued before this run's own sends: only later ones are waited for
    private long m_Queued;

    private static bool SamplePlayerShown() => ContentSystem.assets.Find<SOEvents.LongEvent>("Gold")!.value == 12500
        && MenuDriver.TextOf("PlayerGold") is { Length: > 0 };

    private static bool Badge(string screen, string nation) => MenuDriver.Find($"{screen}/Tabs/Nations/{nation}/NewBadge/Dot") != null;

    private static ItemDisplay? Helmet(string item)
        => MenuDriver.Find(Screen + "/Lists/HelmetList")?.GetComponent<ItemContainerDisplay>()?.displays.FirstOrDefault(d => d.itemName == item);

    private static SceneObject? LockedMark(string item) => Helmet(item)?.transform.Find("Locked")?.sceneObject is { activeInHierarchy: true } locked ? locked : null;

    [Fact]
    public void NationBadgesMarkNewItemsAndALockedHelmetOpensItsPreview()
    {
        bool usaEquipment = false, ussrEquipment = true, lockedShown = false, buyHidden = false, iconSet = false, rankSet = false;
        bool closed = false, usaRoles = false, otherRoles = true, rolesBadgeBefore = false, rolesBadgeAfter = true;
        Rect panelBox = default;
        string shownMenu = "not read";
        string shot = Path.Combine(m_Folder, "equipment-preview.png");
        using var log = Log.Capture();
        var (_, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Click(NavBar + "Equipment")
            // what the menu shows while the screen opens, for the failure message should it not open
            .Until("the equipment screen", () =>
            {
                shownMenu = MenuDriver.Find("MainMenuCanvas/Menus")?.GetComponent<VisibilityActivator>()?.m_ActiveMenu?.name ?? "none";
                return MenuDriver.Find(Screen + "/Kinds/Helmets") != null;
            })
            .Click(Screen + "/Kinds/Helmets")
            .Click(Screen + "/Tabs/Nations/USSR")
            .Until("the locked ussr_helmet_03", () => LockedMark("ussr_helmet_03") != null)
            .Until("the USA badge of its new armour and binoculars", () => Badge(Screen, "USA"))
            .Do("read the equipment badges", () =>
            {
                usaEquipment = Badge(Screen, "USA");
                ussrEquipment = Badge(Screen, "USSR") || Badge(Screen, "Germany") || Badge(Screen, "Britain");
            })
            .Click("the locked ussr_helmet_03", () => LockedMark("ussr_helmet_03"))
            .Until("its preview", () => MenuDriver.Find(Preview)?.GetComponent<ItemPreviewDisplay>()?.current == "ussr_helmet_03"
                && MenuDriver.Find(Preview + "/Icon")?.GetComponent<Image>()?.sprite != null)
            .Frames(3)
            .Do("read the preview", () =>
            {
                panelBox = ((RectTransform)MenuDriver.Find(Preview)!.transform).GetWorldBox();
                lockedShown = MenuDriver.Find(Preview + "/Locked") != null;
                buyHidden = MenuDriver.Find(Preview + "/Buy") == null;
                iconSet = MenuDriver.Find(Preview + "/Icon")?.GetComponent<Image>()?.sprite != null;
                rankSet = MenuDriver.Find(Preview + "/RankIcon")?.GetComponent<Image>()?.sprite != null;
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click(Preview + "/Close")
            .Until("the preview closed", () => MenuDriver.Find(Preview) == null)
            .Do("closed", () => closed = true)
            .Click(NavBar + "Roles")
            .Until("the role badges", () => Badge(Roles, "USA") && Badge(Roles, "USSR"))
            .Do("read the role badges", () =>
            {
                usaRoles = Badge(Roles, "USA") && Badge(Roles, "USSR");
                otherRoles = Badge(Roles, "Germany") || Badge(Roles, "Britain");
                rolesBadgeBefore = MenuDriver.Find(NavBar + "Roles/NewBadge/Dot") != null;
            })
            // the roles open on the nation chosen last (the USSR); the USA's are looked at too before the player leaves
            .Click(Roles + "/Tabs/Nations/USA")
            .Frames(3)
            .Click(NavBar + "Lobby")
            .Until("the backend's answers", () => Fennick.Backend.VarnexBase.PendingSince(m_Queued) == 0)
            .Frames(3)
            .Do("read the roles badge", () => rolesBadgeAfter = MenuDriver.Find(NavBar + "Roles/NewBadge/Dot") != null)
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.True(unfinished == null, $"stopped at {unfinished} (menu {shownMenu}); "
            + string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message)));
        Assert.True(usaEquipment, "the USA tab shows no badge for its new armour and binoculars");
        Assert.False(ussrEquipment, "a nation without new equipment shows a badge");
        Assert.True(lockedShown && buyHidden, "the locked helmet's preview offers it for sale");
        Assert.True(iconSet && rankSet, "the preview shows no icon or no required rank");
        Assert.True(closed);
        Assert.True(usaRoles, "the tabs of the nations with new roles show no badge");
        Assert.False(otherRoles, "a nation without new roles shows a badge");
        Assert.True(rolesBadgeBefore && !rolesBadgeAfter, "the roles badge does not go off once every new role was seen");
        var roles = Stored()["roles"]!;
        Assert.Equal((1, 2), (roles["usa_role_03"]!.Value<int>("pst"), roles["ussr_role_02"]!.Value<int>("pst")));
        // the panel is drawn over the right of the helmet list
        KeptScreenshots.Keep(shot, "equipment-preview.png");
        var image = RgbaImage.Load(shot);
        int drawn = ScreenBox.Count(image, panelBox, p => Math.Abs(p.r - 0x1E) < 10 && Math.Abs(p.g - 0x26) < 10 && Math.Abs(p.b - 0x30) < 10);
        Assert.True(drawn > 20_000, $"no preview panel drawn: {drawn} pixels");
        Assert.Equal(0, (int?)Stored()["helmets"]?["ussr_helmet_03"]?["pst"] ?? 0);
    }
}
