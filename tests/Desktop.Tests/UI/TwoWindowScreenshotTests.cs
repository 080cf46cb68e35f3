using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// Two windows on one virtual screen, two players on one data folder: this process's desktop (the test's player) and a
/// second desktop in a child process as p2 (<see cref="TwinDesktop"/>), each driven by mouse and keys in its own window.
/// </summary>
public sealed class TwoWindowScreenshotTests : SeededMenuFolder
{
    private const string Other = "p2";

    public TwoWindowScreenshotTests() : base("fennick-two-windows-")
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.True(Varnex.Local.Cli.Program.Run(["seed-sample", "--account", Other, "--data", m_Folder], output, errors) == 0, errors.ToString());
    }

    private static long Balance(string name) => ContentSystem.assets.Find<SOEvents.LongEvent>(name)!.value;

    private static bool MenuShown() => MenuDriver.TextOf("PlayerName") is { Length: > 0 } && Balance("Diamond") > 0;

    private (RgbaImage, string?) Run(MenuDriver driver, int maxFrames = 30_000)
        => driver.Run(m_Folder, TwinDesktop.Width, TwinDesktop.Height, maxFrames, at: TwinDesktop.HostAt);

    [Fact]
    public void EachWindowTakesOnlyItsOwnClicks()
    {
        using var twin = TwinDesktop.Start(m_Folder, Other);
        string? name = null;
        List<string> twinName = new();
        var (_, unfinished) = Run(new MenuDriver()
            .Until("p2's window", twin.Ready())
            .Until("the menu", MenuShown)
            .Until("p2's menu", twin.Wait("PlayerName"))
            .Until("p2's name", twin.Texts("PlayerName", t => twinName = t))
            .Until("p2 opens the squads", twin.Click("SquadsButton"))
            .Until("p2's squads screen", twin.Wait("SquadsScreen(Clone)"))
            .Frames(30)
            .Do("read", () => name = MenuDriver.TextOf("PlayerName"))
            .Until("no squads screen here", () => MenuDriver.Find("SquadsScreen(Clone)") == null)
            .Click("SquadsButton")
            .Until("the squads screen here", () => MenuDriver.Find("SquadsScreen(Clone)") != null));
        Assert.True(unfinished == null, $"stopped at {unfinished}\n{twin.Log()}");
        Assert.NotEqual(name, twinName.Single());
    }
}
