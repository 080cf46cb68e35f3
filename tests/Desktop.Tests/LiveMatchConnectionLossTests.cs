using Desktop.Tests.UI;
using Engine;

namespace Desktop.Tests;

/// <summary>A match whose connection ends while it runs takes the player back to the menu, not to a match that never goes on.</summary>
public class LiveMatchConnectionLossTests
{
    private enum Step { Menu, Match, Lost, Back }

    private static Fennick.GameClient? Client() => SceneObject.Find("MatchClient")?.GetComponent<Fennick.GameClient>();

    [Fact]
    public void AMatchConnectionLostAfterTheHandshakeReturnsToTheMenu()
    {
        Assert.True(PointerHelper.Available, "xdotool is not installed (test.sh installs it)");
        string folder = Directory.CreateTempSubdirectory("fennick-loss-").FullName;
        string rules = Path.Combine(folder, "rules.json");
        File.WriteAllText(rules, """{ "duration": 120, "botHitChance": 0, "seed": 5 }""");
        MatchRunFolder.Enter(folder, rules);
        var step = Step.Menu;
        var match = new LiveMatch();
        DesktopApp.frameScript = () =>
        {
            match.Frame();
            switch (step)
            {
                case Step.Menu when match.ClickPlay():
                    step = Step.Match;
                    break;
                // in the match: the server's handshake gave the player an id; then the connection ends
                case Step.Match when Client() is { } client && client.GetPersonalId() >= 0 && client.transport is { } transport:
                    transport.Disconnect();
                    step = Step.Lost;
                    break;
                case Step.Lost when SceneManager.activeScene.name == "MainMenu" && LiveMatch.PlayToClick() != null:
                    step = Step.Back;
                    break;
            }
            return step != Step.Back;
        };
        try
        {
            // the match would last two minutes: the bound ends the run well before it
            match.Run(["--frames", "3000", "--width", "640", "--height", "360"], () => step == Step.Back, () => $"stopped at {step}",
                LiveMatch.MatchAndSceneLines);
        }
        finally
        {
            MatchRunFolder.Leave(folder);
        }
    }
}
