/*
 * Checks the switcher that shows one menu at a time and hides the panels of the others. The
 * constructor wires four menus, each with a panel, a collection and a bool channel, and writes
 * channel changes and menu changes into one log. A test sets the switcher's options, calls Start
 * to activate everything and empty the log, then requests menus directly or through channels. It
 * checks the active menu, the navigation history, the shown panels or the order in the log.
 */
using Engine;
using Fennick.UI.PlayerControl;
using Fennick.Visibility;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Game.Tests.UI.Screen;

public sealed class PanelSwitcherTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly SceneObject m_Root;
    private readonly VisibilityActivator m_Switcher;
    private readonly Dictionary<string, SceneObject> m_Menus = new();
    private readonly Dictionary<string, SceneObject> m_Panels = new();
    private readonly List<string> m_Log = new();

    public PanelSwitcherTests()
    {
        m_Root = new SceneObject("Switcher");
        // The root stays inactive so that a test can still set options and add components before
        // Start activates them together.
        m_Root.SetActive(false);
        m_Switcher = m_Root.AddComponent<VisibilityActivator>();
        var all = new SceneObject("All");
        all.transform.SetParent(m_Root.transform);
        var allCollection = all.AddComponent<VisibilityCollection>();
        foreach (var name in new[] { "Main", "A", "B", "C" })
        {
            // The panels are not placed under the switcher, so activeSelf tells what the
            // collections did to them. The collection on All lists every panel, and each menu
            // lists its own.
            var panel = new SceneObject(name + "Panel");
            m_Panels[name] = panel;
            allCollection.m_VisibleObjects.Add(panel);
            var menu = new SceneObject(name);
            menu.transform.SetParent(m_Root.transform);
            var collection = menu.AddComponent<VisibilityCollection>();
            collection.m_VisibleObjects.Add(panel);
            var channel = ConfigAsset.Create<SOEvents.BoolEvent>(name + "Active");
            // Channel writes and menu changes go into the same list, so a test can check their
            // order against each other.
            channel.Register(() => m_Log.Add($"{name}={channel.value}"));
            collection.m_SOEvent = channel;
            m_Menus[name] = menu;
        }
        m_Switcher.m_AllObjects = all;
        m_Switcher.m_MainMenu = m_Menus["Main"];
        m_Switcher.m_ActiveMenu = m_Menus["Main"];
        m_Switcher.RegisterToMenuChange(() => m_Log.Add("change " + m_Switcher.m_ActiveMenu?.name));
    }

    public void Dispose() => m_Host.Reset();

    private void Start()
    {
        m_Root.SetActive(true);
        m_Host.Step();
        // Entries made while starting up are dropped; the tests compare the log with the switches
        // they make themselves.
        m_Log.Clear();
    }

    private string Active => m_Switcher.m_ActiveMenu!.name;

    private string[] History => m_Switcher.m_NavigationHistory.Select(m => m.name).ToArray();

    private string[] Shown => m_Panels.Where(p => p.Value.activeSelf).Select(p => p.Key).ToArray();

    [Fact]
    public void FirstFrameShowsOnlyTheActiveMenu()
    {
        Start();
        Assert.Equal(new[] { "Main" }, Shown);
    }

    [Theory]
    [InlineData(true, "Main")]
    [InlineData(false, "A")]
    public void RequestingTheActiveMenuTogglesBackOnlyInToggleMode(bool toggle, string expected)
    {
        m_Switcher.m_DoToggle = toggle;
        m_Switcher.m_TrackNavigation = true;
        Start();
        m_Switcher.ActivateMenu(m_Menus["A"]);
        m_Switcher.ActivateMenu(m_Menus["A"]);
        Assert.Equal(expected, Active);
        // Requesting A twice leaves a single A in the history without toggle mode. With it, the
        // second request leads back to Main and the history is empty, as Main is not recorded.
        Assert.Equal(toggle ? System.Array.Empty<string>() : new[] { "A" }, History);
        m_Log.Clear();
        m_Switcher.ActivateMenu(m_Menus["Main"]);
        if (toggle)
            Assert.Empty(m_Log); // the main menu while active: nothing
    }

    [Fact]
    public void ASwitchLeavesThenNotifiesThenEnters()
    {
        Start();
        m_Switcher.ActivateMenu(m_Menus["A"]);
        // The old menu's channel is false before the change is announced, and the new one turns
        // true only afterwards, so a listener to the change finds neither channel true.
        Assert.Equal(new[] { "Main=False", "change A", "A=True" }, m_Log);
        Assert.Equal(new[] { "A" }, Shown);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void UniqueOnlySwitchesKeepSharedObjects(bool unique, int sharedToggles)
    {
        var shared = new SceneObject("Shared");
        m_Menus["Main"].GetComponent<VisibilityCollection>()!.m_VisibleObjects.Add(shared);
        m_Menus["A"].GetComponent<VisibilityCollection>()!.m_VisibleObjects.Add(shared);
        m_Switcher.m_UniqueOnlySwitches = unique;
        Start();
        var toggles = 0;
        // The handler is set after AddComponent has returned, so the OnEnable caused by adding the
        // component is not counted. Without unique switching the shared object goes off with Main
        // and on with A, which makes two.
        shared.AddComponent<ActiveCounter>().onChange = () => toggles++;
        m_Switcher.ActivateMenu(m_Menus["A"]);
        Assert.True(shared.activeSelf);
        Assert.Equal(sharedToggles, toggles);
    }

    private sealed class ActiveCounter : SceneComponent
    {
        public Action? onChange;

        protected override void OnEnable() => onChange?.Invoke();

        protected override void OnDisable() => onChange?.Invoke();
    }

    [Fact]
    public void ReloadLockSendsOtherMenusToMainButNotAlwaysSwitchableOnes()
    {
        m_Switcher.m_ReloadAvailableMenus.Add(m_Menus["B"]);
        m_Switcher.m_SwitchableMenuAtAllTime.Add(m_Menus["C"]);
        var reload = ConfigAsset.Create<GameEvent>();
        m_Switcher.m_ReloadEvent = reload;
        Start();

        // Raising the event sets the lock. Main is already active, so nothing is switched and the
        // log stays empty.
        reload.Raise(); // main menu active: only the lock
        Assert.True(m_Switcher.m_ReloadingLock);
        Assert.Empty(m_Log);

        m_Switcher.ActivateMenu(m_Menus["A"]); // main to itself: left, notified, entered again
        Assert.Equal("Main", Active);
        Assert.Equal(new[] { "Main=False", "change Main", "Main=True" }, m_Log);

        // B is listed as available during a reload and C as switchable at all times, so both open
        // despite the lock.
        m_Switcher.ActivateMenu(m_Menus["B"]);
        Assert.Equal("B", Active);
        m_Switcher.ActivateMenu(m_Menus["C"]);
        Assert.Equal("C", Active);
        // Asking for the active menu again leads back to Main, also for a menu that the lock lets
        // through.
        m_Switcher.ActivateMenu(m_Menus["C"]);
        Assert.Equal("Main", Active);

        m_Switcher.OnReloadTriggered(false);
        m_Switcher.ActivateMenu(m_Menus["A"]);
        Assert.Equal("A", Active);
        // The lock had been lifted so that A could open. A new reload does not wait for the next
        // request but leaves A at once.
        reload.Raise(); // A is not reload-available: back to main
        Assert.Equal("Main", Active);
    }

    [Fact]
    public void HistoryStepsBackToTheMainMenuAndBackIgnoresTheLock()
    {
        var back = ConfigAsset.Create<SOEvents.SOEvent>();
        m_Switcher.m_RequestNavigateBack = back;
        m_Switcher.m_TrackNavigation = true;
        Start();
        m_Switcher.ActivateMenu(m_Menus["A"]);
        m_Switcher.ActivateMenu(m_Menus["B"]);
        m_Switcher.ActivateMenu(m_Menus["C"]);
        Assert.Equal(new[] { "A", "B", "C" }, History);
        // A and B are in neither list of allowed menus, so a request for them would now end at
        // Main; the steps back must reach them all the same.
        m_Switcher.OnReloadTriggered(true);

        back.Raise();
        Assert.Equal("B", Active);
        Assert.Equal(new[] { "A", "B" }, History);
        back.Raise();
        Assert.Equal("A", Active);
        Assert.Equal(new[] { "A" }, History);
        back.Raise();
        Assert.Equal("Main", Active);
        Assert.Equal(System.Array.Empty<string>(), History);
        m_Log.Clear();
        // At Main with an empty history a step back does nothing: no channel is written and no
        // change is announced.
        back.Raise();
        Assert.Empty(m_Log);
    }

    [Fact]
    public void DuplicateCheckCutsTheHistoryWithoutAppending()
    {
        m_Switcher.m_TrackNavigation = true;
        Start();
        foreach (var name in new[] { "A", "B", "C" })
            m_Switcher.ActivateMenu(m_Menus[name]);
        // A is found in the history A, B, C, so the entries after it are dropped and A is not
        // added again.
        m_Switcher.ActivateMenuCheckDuplicate(m_Menus["A"]);
        Assert.Equal("A", Active);
        Assert.Equal(new[] { "A" }, History);
    }

    [Fact]
    public void RequestChannelOpensItsMenuOnlyWhileTheMenuObjectIsActive()
    {
        var request = ConfigAsset.Create<VisibilityActivatorEvent>();
        m_Menus["B"].GetComponent<VisibilityCollection>()!.m_EnableEvent = request;
        m_Switcher.m_TrackNavigation = true;
        Start();
        request.Raise();
        Assert.Equal("B", Active);
        Assert.Equal(new[] { "B" }, History);
        // B is already active here, so the request takes the way back to Main.
        request.RaiseWithDuplicateCheck();
        Assert.Equal("Main", Active);

        // The menu object itself is switched off, not its panel; the collection on it then no
        // longer answers the channel.
        m_Menus["B"].SetActive(false);
        request.Raise();
        Assert.Equal("Main", Active);
    }

    [Fact]
    public void LinkOpensTheMenuOfTheChannelValue()
    {
        var tabA = ConfigAsset.Create<Fennick.Configs.CustomConfigAsset>("TabA");
        var tabOther = ConfigAsset.Create<Fennick.Configs.CustomConfigAsset>("TabOther");
        var channel = ConfigAsset.Create<SOEvents.CustomConfigAssetEvent>();
        var recheck = ConfigAsset.Create<SOEvents.SOEvent>();
        var link = m_Root.AddComponent<VisibilityActivatorLink>();
        link.m_Event = channel;
        link.m_Recheck = recheck;
        link.m_LinkedData = new[]
        {
            new VisibilityActivatorLink.LinkedData { m_Id = tabA, m_Collection = m_Menus["A"].GetComponent<VisibilityCollection>()! },
        };
        Start();
        // No entry is linked to this value, so the recheck leaves the active menu as it is.
        channel.value = tabOther;
        recheck.Raise();
        Assert.Equal("Main", Active);
        channel.value = tabA;
        Assert.Equal("Main", Active); // the link follows only rechecks
        // A recheck that arrives while the linked menu object is inactive is lost: activating the
        // object later does not open the menu, it takes another recheck.
        m_Menus["A"].SetActive(false);
        recheck.Raise();
        Assert.Equal("Main", Active);
        m_Menus["A"].SetActive(true);
        recheck.Raise();
        Assert.Equal("A", Active);
    }

    [Fact]
    public void ObserversFollowTheActiveMenuAndWriteOnlyChanges()
    {
        var first = ConfigAsset.Create<SOEvents.BoolEvent>();
        var second = ConfigAsset.Create<SOEvents.BoolEvent>();
        var other = ConfigAsset.Create<SOEvents.BoolEvent>();
        int otherRaises = 0;
        other.Register(() => otherRaises++);
        var a = m_Menus["A"].GetComponent<VisibilityCollection>()!;
        var observer = m_Root.AddComponent<VisibilityActivatorObserver>();
        // Two entries name the same collection, so a search that stopped at the first match would
        // leave the second channel unwritten.
        observer.m_Observers = new[]
        {
            new VisibilityActivatorObserver.StateObserver { m_Collection = a, m_Active = first },
            new VisibilityActivatorObserver.StateObserver { m_Collection = a, m_Active = second },
            new VisibilityActivatorObserver.StateObserver { m_Collection = m_Menus["C"].GetComponent<VisibilityCollection>()!, m_Active = other },
        };
        Start();
        // Cleared after Start, so raises during start-up do not matter. C is not opened by the
        // switches below, and its channel must not be raised to repeat the same value.
        otherRaises = 0;
        m_Switcher.ActivateMenu(m_Menus["A"]);
        Assert.True(first.value && second.value);
        m_Switcher.ActivateMenu(m_Menus["B"]);
        Assert.False(first.value || second.value);
        Assert.Equal(0, otherRaises);
    }

    [Fact]
    public void DestroyingAMenuWritesItsChannelsFalse()
    {
        Start();
        m_Switcher.ActivateMenu(m_Menus["A"]);
        m_Log.Clear();
        // DestroyImmediate acts within the call, so no frame is needed. The log holds only the
        // channel's false and no change entry, so the write comes without a switch to another
        // menu.
        EngineObject.DestroyImmediate(m_Menus["A"]);
        Assert.Equal(new[] { "A=False" }, m_Log);
    }
}
