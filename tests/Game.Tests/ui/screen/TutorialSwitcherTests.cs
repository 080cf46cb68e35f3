/*
 * Checks how a tutorial index selects which main menu and which requested menu the visibility
 * switcher shows. The whole tree is wired under an inactive root, and activating it starts the
 * switcher and the tutorial component together. From then on, index changes and ActivateMenu calls
 * act on the switcher's two menu fields, which the test reads back.
 */
using Engine;
using Fennick.UI.PlayerControl;

namespace Game.Tests.UI.Screen;

public sealed class TutorialSwitcherTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The order of the menus is their tutorial index. Each must already carry a
    /// VisibilityCollection, because the components are looked up here.
    /// </summary>
    private static TutorialVisibilityCollection Indexed(string name, Transform parent, params SceneObject[] menus)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent);
        var indexed = obj.AddComponent<TutorialVisibilityCollection>();
        indexed.m_VisibilityCollections = menus.Select(m => m.GetComponent<VisibilityCollection>()!).ToArray();
        return indexed;
    }

    [Fact]
    public void TheTutorialIndexPicksTheMenusAndARepeatedRequestTogglesBack()
    {
        var root = new SceneObject("Root");
        root.SetActive(false);
        var switcher = root.AddComponent<VisibilityActivator>();
        SceneObject Menu(string name)
        {
            var m = new SceneObject(name);
            m.transform.SetParent(root.transform);
            m.AddComponent<VisibilityCollection>();
            return m;
        }
        var main0 = Menu("Main0");
        var main1 = Menu("Main1");
        var hint0 = Menu("Hint0");
        var hint1 = Menu("Hint1");
        switcher.m_MainMenu = main0;
        switcher.m_ActiveMenu = main0;
        var mains = Indexed("Mains", root.transform, main0, main1);
        var hints = Indexed("Hints", root.transform, hint0, hint1);
        var index = ConfigAsset.Create<SOEvents.IntEvent>();
        // Only two menus exist, so 5 matches none; activation must bring the index to 0.
        index.value = 5;
        var tutorial = root.AddComponent<TutorialVisibilityActivator>();
        tutorial.m_VisibilityActivator = switcher;
        tutorial.m_TutorialIndex = index;
        tutorial.m_MainCollection = mains;
        root.SetActive(true);
        Assert.Equal(0, index.value);

        tutorial.ActivateMenu(hints);
        Assert.Same(hint0, switcher.m_ActiveMenu);
        // Changing the index swaps the main menu and also the open one, from hint0 to hint1,
        // without a new request.
        index.value = 1;
        Assert.Same(main1, switcher.m_MainMenu);
        Assert.Same(hint1, switcher.m_ActiveMenu);
        // Asking for the collection that is already open closes it, which leads back to the main
        // menu for index 1.
        tutorial.ActivateMenu(hints);
        Assert.Same(main1, switcher.m_ActiveMenu);
    }
}
