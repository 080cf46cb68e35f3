using System.Numerics;
using Desktop.Rendering;
using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using Fennick.Utils.AssetLoading;
using FB = Fennick.FlatBuffers;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The match HUD drawn from what a scripted match server sends through the real match client: the health bar at 60 of
/// 100, both armour bars with the bonus of an armour boost, the blood overlay halfway through its fade and one arrow
/// toward the attacker, up and to the left.
/// </summary>
public class HudGoldenTests : IClassFixture<RenderWindow>
{
    private const string Golden = "match_hud";
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>The two side tables the player's reports also reach (who is alive).</summary>
    internal static Fennick.StatisticsTableContainer Scoreboard()
    {
        var container = ConfigAsset.Create<Fennick.StatisticsTableContainer>();
        Fennick.StatisticsData Table(FB.TeamType type)
        {
            var side = ConfigAsset.Create<Fennick.Configs.Side>(type + "Side");
            side.m_Type = type;
            var table = (Fennick.StatisticsData)ConfigAsset.CreateUninitialized(typeof(Fennick.StatisticsData), type + "Table");
            table.m_TeamSide = side;
            table.m_TotalScore = ConfigAsset.Create<SOEvents.LongEvent>(type + "Total");
            table.RunLoadHooks();
            return table;
        }
        container.m_Teams = [Table(FB.TeamType.Red), Table(FB.TeamType.Blue)];
        container.m_DefaultSide = container.m_Teams[0].m_TeamSide;
        return container;
    }

    private static RgbaImage Draw(out HudBuilder hud)
    {
        var host = new HeadlessHost();
        host.Reset();
        Screen.SetSize(Width, Height);
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = new Color(0.6f, 0.76f, 0.9f, 1f);

        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_CharacterTemplates = [CharacterTemplates.Build()];
        var endpoint = ConfigAsset.Create<EndpointEvent>();
        var session = ConfigAsset.Create<SOEvents.StringEvent>();
        var player = ConfigAsset.Create<SOEvents.StringEvent>();
        var auth = HudBuilder.Wire(HudBuilder.Wire(HudBuilder.Wire(ConfigAsset.Create<GameClientAuth>(), "m_PlayerSessionId", session), "m_PlayerId", player), "m_Endpoint", endpoint);
        var pong = ConfigAsset.Create<Fennick.DataTransfer.Pong>();
        var root = new SceneObject("GameClient");
        root.SetActive(false);
        HudBuilder.Wire(root.AddComponent<GameClient>(), "m_Auth", auth);
        HudBuilder.Wire(root.AddComponent<ClientSerializer>(), "m_Pong", pong);
        HudBuilder.Wire(root.AddComponent<Pinger>(), "m_Pong", pong);
        var preloader = root.AddComponent<AssetPreloader>();
        preloader.m_OnPreloadDone = ConfigAsset.Create<SOEvents.BoolEvent>();
        var matchView = root.AddComponent<MatchView>();
        matchView.m_Competitors = competitors;
        matchView.m_AssetPreloader = preloader;
        matchView.m_Statistics = Scoreboard();
        var built = hud = HudBuilder.Build(view, [FB.BoostType.ArmorMax]);
        hud.WireInto(matchView);
        MarksBuilder.Build(view).WireInto(matchView, competitors);
        root.SetActive(true);

        using var script = new ScriptedMatch();
        player.value = "player-1";
        session.value = "session-1";
        endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", script.port);
        script.Until(() => competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Object != null, host.Step, "the spawns");

        // a spawn with an armour boost: 25 and 12 with a fifth of each as bonus
        script.peer.Send(ServerMessages.Common([new PlayerSpec { Id = ScriptedMatch.PlayerId, Health = 100, BodyArmor = 25, HeadArmor = 12, Cause = FB.ActionType.Respawn }]));
        script.peer.Send(ServerMessages.Personal(boosts: [(FB.BoostType.ArmorMax, 0.25f, true)]));
        script.Until(() => built.bonusChannels[1].value > 0f, host.Step, "the armour bonus");
        // a hit down to 60 from up and to the left
        script.peer.Send(ServerMessages.Common([new PlayerSpec { Id = ScriptedMatch.PlayerId, Health = 60, Cause = FB.ActionType.Shoot }]));
        script.peer.Send(ServerMessages.Personal(attackers: [(new Vector3(-30f, 20f, 40f), 10f)]));
        script.Until(() => built.indicators.indicators.Count > 0, host.Step, "the attacker's arrow");
        // the overlay's fade at 60 % health takes 1.8 s: halfway
        host.StepSeconds(0.9f);

        using var renderer = new SceneRenderer();
        var image = FrameCapture.Render(renderer, Width, Height);
        host.Reset();
        return image;
    }

    [Fact]
    public void TheBarsTheOverlayAndTheArrowShowWhatTheServerReported()
    {
        var image = Draw(out var hud);
        Assert.Equal((100f, 60f, 0f), (hud.maxChannels[0].value, hud.normalChannels[0].value, hud.bonusChannels[0].value));
        Assert.Equal((20f, 20f, 5f), (hud.maxChannels[1].value, hud.normalChannels[1].value, hud.bonusChannels[1].value));
        Assert.InRange(hud.overlay.alpha, 0.3f, 0.5f);
        var arrow = hud.indicators.indicators[0].m_Indicator;
        Assert.InRange(arrow.angle, 0.1f, MathF.PI / 2f);

        int Count(int fromX, int toX, int fromY, int toY, Func<(byte r, byte g, byte b), bool> test)
        {
            int count = 0;
            for (int y = fromY; y < toY; y++)
                for (int x = fromX; x < toX; x++)
                {
                    var p = image.Pixel(x, y);
                    count += test((p.r, p.g, p.b)) ? 1 : 0;
                }
            return count;
        }
        // the health bar's red runs 60 % of its track (160 px from x 16) in the top row
        int redEnd = 16;
        for (int x = 16; x < 176; x++)
            if (image.Pixel(x, 24) is var p && p.r > 150 && p.g < 90 && p.b < 90)
                redEnd = x;
        Assert.InRange(redEnd, 16 + 90, 16 + 102);
        // the bonus parts run on past the armour bars' ends
        Assert.True(Count(176, 220, 36, 72, p => p.r > 200 && p.g > 170 && p.b < 100) > 20, "no bonus part past the armour bars");
        var result = GoldenImage.Compare(image, Golden);
        Assert.True(result.matches, result.ToString());
    }
}
