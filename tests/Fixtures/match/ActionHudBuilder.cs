/*
 * Builds a match HUD's controls in code and wires them to one another and to fresh config assets.
 * Build creates everything under an inactive root, using Child for most objects, and activates the
 * root once the references are in place. Index 0 is the red side and index 1 the blue side in
 * teams, in the feeds' colours and in the score bar, so a test can drive a side through scores and
 * teams with one index. WireInto then passes the controls a MatchView needs to it.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;
using SOEvents;
using FB = Fennick.FlatBuffers;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// The HUD's action controls and feeds as the scene has them, built in code: the kill and joined feeds (four lines
/// each), the sides' score bar, the reload countdown, relocation, the forced respawn and the match clock.
/// </summary>
public sealed class ActionHudBuilder
{
    /// <summary>
    /// Sizes the animator and display arrays of both feeds and bounds the loop that fills them, so
    /// they stay equal in length.
    /// </summary>
    public const int Lines = 4;

    public SceneObject root = null!;
    public NotificationAnimator killFeed = null!;
    public JoinedNotificationAnimator joined = null!;
    public WinningIndicatorController scoreBar = null!;
    public ReloadAnimator reload = null!;
    public RelocateController relocate = null!;
    public ForceRespawnDisplay forceRespawn = null!;
    public GameLaunchController clock = null!;
    /// <summary>
    /// Paired with teams by index: raising scores[0] drives the first score bar entry, which stands
    /// for the red side.
    /// </summary>
    public readonly LongEvent[] scores = [ConfigAsset.Create<LongEvent>(), ConfigAsset.Create<LongEvent>()];
    public readonly StatisticsData[] teams = [Team(FB.TeamType.Red), Team(FB.TeamType.Blue)];

    /// <summary>A side's scoreboard table standing for <paramref name="type"/>, as the feeds' team entries name it.</summary>
    public static StatisticsData Team(FB.TeamType type)
    {
        // Each call makes a new side and table, so two calls for Red give two distinct objects.
        // The colour entries in Build point at the ones held in teams.
        var side = ConfigAsset.Create<Side>();
        side.m_Type = type;
        var table = ConfigAsset.Create<StatisticsData>();
        table.side = side;
        return table;
    }

    private static T Child<T>(string name, Transform parent) where T : SceneComponent
    {
        // The object is parented before its component is added, so during Build the component
        // joins a hierarchy that is already switched off.
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.transform.SetParent(parent, false);
        return obj.AddComponent<T>();
    }

    /// <summary>Builds the controls inactive under one object, then switches it on.</summary>
    public static ActionHudBuilder Build(Transform? parent = null, Timer? reloadTimer = null)
    {
        var hud = new ActionHudBuilder();
        var root = hud.root = new SceneObject("ActionHud", typeof(RectTransform));
        // Off while the fields are filled, so no control becomes active with missing references.
        root.SetActive(false);
        if (parent != null)
            root.transform.SetParent(parent, false);
        var t = root.transform;

        hud.killFeed = Child<NotificationAnimator>("KillFeed", t);
        hud.killFeed.m_Animators = new Animator[Lines];
        hud.killFeed.m_NotificationDataDisplays = new NotificationAnimator.DataDisplay[Lines];
        hud.joined = Child<JoinedNotificationAnimator>("JoinedFeed", t);
        hud.joined.m_Animators = new Animator[Lines];
        hud.joined.m_NotificationDataDisplays = new JoinedNotificationAnimator.DataDisplay[Lines];
        for (int i = 0; i < Lines; i++)
        {
            // Entry i of the animators and entry i of the displays belong to the same line, with
            // the texts and the icon placed under that animator's object.
            hud.killFeed.m_Animators[i] = Child<Animator>("KillLine", hud.killFeed.transform);
            var line = hud.killFeed.m_Animators[i].transform;
            hud.killFeed.m_NotificationDataDisplays[i] = new NotificationAnimator.DataDisplay
            {
                m_TextLeft = Child<Text>("Left", line), m_HitIcon = Child<Image>("Icon", line), m_TextRight = Child<Text>("Right", line),
            };
            hud.joined.m_Animators[i] = Child<Animator>("JoinedLine", hud.joined.transform);
            var joinedLine = hud.joined.m_Animators[i].transform;
            hud.joined.m_NotificationDataDisplays[i] = new JoinedNotificationAnimator.DataDisplay
            {
                m_PlayerName = Child<Text>("Name", joinedLine), m_TeamName = Child<Text>("Team", joinedLine),
            };
        }
        // A blank 2 × 2 sprite is enough for an icon. Bodyshots is the only offset given one here,
        // so a test of another hit type must add its own entry.
        var icon = Sprite.Create(new Texture2D(2, 2));
        hud.killFeed.m_HitIcons = [new NotificationAnimator.HitIcon { m_HitMaskOffset = ScoreMaskUtils.MaskOffsets.Bodyshots, m_Icon = icon }];
        hud.killFeed.m_TeamColors = [
            new NotificationAnimator.TeamColor { m_Team = hud.teams[0], m_Color = Color.Red },
            new NotificationAnimator.TeamColor { m_Team = hud.teams[1], m_Color = Color.Blue },
        ];
        hud.joined.m_TeamData = [
            new JoinedNotificationAnimator.TeamData { m_Team = hud.teams[0], m_Color = Color.Red },
            new JoinedNotificationAnimator.TeamData { m_Team = hud.teams[1], m_Color = Color.Blue },
        ];

        hud.scoreBar = Child<WinningIndicatorController>("ScoreBar", t);
        for (int i = 0; i < 2; i++)
        {
            // Both sides' images share the names "Flag" and "Fill" under one parent, so reach them
            // through m_Teams by index and not by name.
            hud.scoreBar.m_Teams.Add(new WinningIndicatorController.TeamData
            {
                m_Score = hud.scores[i],
                m_Flag = Child<Image>("Flag", hud.scoreBar.transform),
                m_ProgressBar = Child<Image>("Fill", hud.scoreBar.transform),
            });
        }

        // Made by hand and not through Child, because the Animator and the ReloadAnimator sit on
        // the same object.
        var reloadObject = new SceneObject("ReloadCountdown", typeof(RectTransform));
        reloadObject.transform.SetParent(t, false);
        var animator = reloadObject.AddComponent<Animator>();
        hud.reload = reloadObject.AddComponent<ReloadAnimator>();
        // Fields are named by string here, so renaming one in ReloadAnimator means changing these
        // calls too; the compiler will not point them out.
        HudBuilder.Wire(hud.reload, "m_Animator", animator);
        HudBuilder.Wire(hud.reload, "m_TimeText", Child<Text>("Time", reloadObject.transform));
        // The timer comes from the caller and may be null, which is then what gets wired.
        HudBuilder.Wire(hud.reload, "m_ReloadTimer", reloadTimer);

        hud.relocate = Child<RelocateController>("Relocate", t);
        // New assets for each HUD, so values set in one test's HUD do not show up in another's.
        hud.relocate.m_Counter = ConfigAsset.Create<Count>();
        hud.relocate.m_RelocateDuration = ConfigAsset.Create<FloatEvent>();
        hud.relocate.m_RelocateValue = ConfigAsset.Create<FloatEvent>();
        hud.relocate.m_Relocating = ConfigAsset.Create<BoolEvent>();

        hud.forceRespawn = Child<ForceRespawnDisplay>("ForceRespawn", t);
        hud.forceRespawn.m_RespawnButton = Child<BuyableDisplay>("Price", hud.forceRespawn.transform);
        // "Inactive" names the button's look for a respawn that is not available; the object
        // itself is not switched off here.
        hud.forceRespawn.m_InactiveRespawnButton = new SceneObject("Inactive", typeof(RectTransform));
        hud.forceRespawn.m_InactiveRespawnButton.transform.SetParent(hud.forceRespawn.transform, false);
        hud.forceRespawn.m_MatchInProgress = ConfigAsset.Create<BoolEvent>();

        hud.clock = Child<GameLaunchController>("Clock", t);
        // The clock and the forced respawn share one event, so a single change of the match state
        // reaches both. It must already have been created above.
        hud.clock.m_MatchInProgress = hud.forceRespawn.m_MatchInProgress;
        hud.clock.m_BattleTimer = Child<Timer>("BattleTimer", t);
        hud.clock.m_ReplayTimeoutTimer = Child<Timer>("ReplayTimer", t);

        root.SetActive(true);
        return hud;
    }

    /// <summary>Hands the controls to a match view, as the scene's references do.</summary>
    public void WireInto(MatchView view)
    {
        // The score bar and the reload countdown are not passed on; tests reach them through this
        // builder's fields.
        view.m_KillFeed = killFeed;
        view.m_JoinedNotifications = joined;
        view.m_GameLaunch = clock;
        view.m_Relocate = relocate;
        view.m_ForceRespawn = forceRespawn;
    }
}
