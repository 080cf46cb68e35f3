/*
 * Drives the real main menu scene, loaded from the repository's content, through button presses
 * and injected keys. The constructor loads the scene and keeps its root objects, and the helpers
 * search below those roots by name, press buttons and step a few frames so that the effects
 * arrive. The tests cover moving between panels, and buying a weapon with one diamond too few and
 * with the exact price, including the order in which popups appear.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using SOEvents;

namespace Game.Tests.Menu;

/// <summary>The repository's menu scene on a stepped frame loop: the navigation bar, its panels, the back key and the popup stand-in.</summary>
public sealed class MenuShellTests : IDisposable
{
    /// <summary>
    /// Each name serves as button name, as prefix of the panel and screen names and as the screen's
    /// title text. Lobby must stay first, because the navigation test skips the first entry as its
    /// starting point.
    /// </summary>
    private static readonly string[] s_Screens =
        { "Lobby", "Weapons", "Equipment", "Roles", "Consumables", "Traits", "Locations", "Ranks", "Leaderboards", "Profile", "Settings" };

    private readonly GameContentScope m_Scope = new("repository", root: ContentRoot.Find());
    private readonly SceneObject[] m_Roots;

    public MenuShellTests()
    {
        Screen.SetSize(1280, 720);
        var scene = ContentScenes.LoadSceneAsync("MainMenu");
        m_Scope.host.StepFrames(5);
        Assert.True(scene.IsDone);
        m_Roots = scene.Result.Scene.GetRootObjects();
    }

    public void Dispose() => m_Scope.Dispose();

    /// <summary>The first object of that name in the scene, shown or not.</summary>
    private SceneObject Find(string name) => m_Roots.Select(r => Find(r.transform, name)).FirstOrDefault(o => o != null)
        ?? throw new InvalidOperationException($"no object {name}");

    private static SceneObject? Find(Transform at, string name) => Game.Tests.UI.UiKit.FindBelow(at, name);

    /// <summary>
    /// Looked up as a direct child of the canvas, since the opened screens have a Title of their
    /// own that a search by name alone could return.
    /// </summary>
    private SceneObject MenuTitle => Find("MainMenuCanvas").transform.Find("Title")!.sceneObject;

    private string[] ShownPanels() => s_Screens.Where(s => Find(s + "Panel").activeSelf).ToArray();

    private void Click(string name) => Click(Find(name));

    private void Click(SceneObject target)
    {
        target.GetComponent<Button>()!.Press();
        m_Scope.host.StepFrames(3);
    }

    /// <summary>The buy button of the weapon list's tile of the diamond rifle, put on sale first.</summary>
    private void OpenWeaponsWithTheDiamondRifleForSale()
    {
        // The state is set before the panel opens, so the tile is built with the rifle already on
        // sale.
        m_Scope.Asset<Fennick.Configs.Containers.ItemStateContainer>("WeaponStates").Get("usa_rifle_04")!.SetPurchaseState((int)Fennick.Configs.Items.EPurchaseState.Unlocked);
        Click("Weapons");
        // The list fills over several frames. The loop waits for the first tile, at most 20
        // frames, and does not fail by itself; a missing tile surfaces in RifleBuy as an
        // exception.
        for (int i = 0; i < 20 && Find("WeaponsPanel").GetComponentInChildren<WeaponContainerDisplay>() is not { displays.Count: > 0 }; i++)
            m_Scope.host.Step();
    }

    private SceneObject RifleBuy() => Find("WeaponsPanel").GetComponentInChildren<WeaponContainerDisplay>()!.displays
        .SingleOrDefault(d => d.weaponName == "usa_rifle_04")?.transform.Find("Buy")!.sceneObject ?? throw new InvalidOperationException("no usa_rifle_04 tile");

    /// <summary>An object below a popup of the popup layer.</summary>
    private SceneObject InPopup(string popup, string path) => Find(popup).transform.Find("Window/" + path)!.sceneObject;

    [Fact]
    public void EachNavigationButtonOpensItsPanelWithItsScreenAndEscapeReturnsToTheLobby()
    {
        Assert.Equal(new[] { "Lobby" }, ShownPanels());
        Assert.True(MenuTitle.activeSelf);
        foreach (var screen in s_Screens.Skip(1))
        {
            Click(screen);
            Assert.Equal(new[] { screen }, ShownPanels());
            Assert.False(MenuTitle.activeSelf);
            Assert.False(Find("Play").activeSelf);
            var instance = Find(screen + "Panel").transform.GetChild(0);
            Assert.StartsWith(screen + "Screen", instance.sceneObject.name, StringComparison.Ordinal);
            var title = instance.Find("Title")?.GetComponent<Text>();
            Assert.Equal(screen, title?.text);

            // The key is held across one frame so that the frame's input check sees it, then
            // released so that the next round starts with a fresh press.
            InputInjection.KeyDown(KeyCode.Escape);
            m_Scope.host.Step();
            InputInjection.KeyUp(KeyCode.Escape);
            m_Scope.host.StepFrames(2);
            Assert.Equal(new[] { "Lobby" }, ShownPanels());
            Assert.True(MenuTitle.activeSelf);
            Assert.True(Find("Play").activeSelf);
        }
    }

    [Fact]
    public void AShortBalanceOnThePriceButtonShowsTheNoFundsPopupInFrontAndSpendsNothing()
    {
        // One diamond below the price of 150. The rollback record is queued before the purchase,
        // so its popup is already open when the purchase is refused.
        var diamond = m_Scope.Asset<LongEvent>("Diamond");
        diamond.value = 149;
        var queue = m_Scope.Asset<PopupDataList>("PopupQueue");
        queue.Add(new PopupData("undo", EPopupType.Rollback));
        OpenWeaponsWithTheDiamondRifleForSale();
        Assert.Equal("150", RifleBuy().transform.Find("Price")!.GetComponent<Text>()!.text);
        Assert.Equal("Your last action was undone", InPopup("PhrasePopup", "Message").GetComponent<Text>()!.text);

        Click(RifleBuy());

        // the no-funds record waits in front until the shown one is closed, then follows it after the pause
        Assert.Equal(149, diamond.value);
        Assert.True(Find("PhrasePopup").activeSelf);
        Assert.False(Find("NoFundsPopup").activeSelf);
        Assert.Equal(EPopupType.Funds, queue.PeekFront()!.popupType);
        Click(InPopup("PhrasePopup", "Close"));
        Assert.False(Find("PhrasePopup").activeSelf);
        // 1.1 seconds outlast the pause between two popups.
        m_Scope.host.StepSeconds(1.1f);
        Assert.True(Find("NoFundsPopup").activeSelf);
        Assert.Equal("Not enough funds", InPopup("NoFundsPopup", "Title").GetComponent<Text>()!.text);
        Assert.True(InPopup("NoFundsPopup", "Diamond").activeSelf);
        Assert.False(InPopup("NoFundsPopup", "Gold").activeSelf);
        // This layer takes a record out of the queue when it shows it, so the queue is empty while
        // the no-funds popup is still open.
        Assert.True(queue.isEmpty);
        Click(InPopup("NoFundsPopup", "Close"));
        m_Scope.host.StepSeconds(1.1f);
        Assert.False(Find("NoFundsPopup").activeSelf);
        Assert.Equal(149, diamond.value);
    }

    /// <summary>
    /// The boundary case: a balance equal to the price is enough, and 150 - 150 leaves 0.
    /// </summary>
    [Fact]
    public void AnEqualBalanceBuysThroughThePriceButtonWithoutAPopup()
    {
        var diamond = m_Scope.Asset<LongEvent>("Diamond");
        diamond.value = 150;
        OpenWeaponsWithTheDiamondRifleForSale();
        Click(RifleBuy());
        Assert.Equal(0, diamond.value);
        Assert.False(Find("NoFundsPopup").activeSelf);
    }
}
