/*
 * Tests two message feeds and the score bar of the two sides. Each has a builder class that makes
 * the component with its lines, icons, flags or event assets, and the tests then step the host in
 * frames of 0.25 s. Feed entries go into a queue and leave it one per period; an entry that is
 * shown fills a line and sets the Iterate trigger on the animators in use. The score bar reads two
 * score events and derives from them the leader, the bar shares and the fading of the flags.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using SOEvents;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Hud;

/// <summary>The kill feed, the joined feed and the sides' score bar.</summary>
public sealed class FeedAndScoreBarTests : IDisposable
{
    private static readonly Color Red = new(1f, 0.2f, 0.2f, 1f);
    private static readonly Color Blue = new(0.2f, 0.4f, 1f, 1f);

    /// <summary>
    /// A frame of a quarter second divides the 1 s period evenly, so release times and alphas come
    /// out exact.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose()
    {
        // The time scale is global and one test sets it to 0, which would freeze scaled time in
        // later tests.
        Engine.Time.timeScale = 1f;
        m_Host.Reset();
    }

    private static Text Line(string name) => new SceneObject(name, typeof(RectTransform)).AddComponent<Text>();

    private sealed class KillFeed
    {
        public readonly NotificationAnimator feed;
        public readonly Animator[] animators;
        public readonly Sprite headshot = Sprite.Create(new Texture2D(2, 2));
        public readonly Sprite bodyshot = Sprite.Create(new Texture2D(2, 2));

        public KillFeed(int lines)
        {
            var obj = new SceneObject("KillFeed");
            // Inactive until its fields are set, since the lifetime and the period are handed to
            // the animators as parameters at start-up.
            obj.SetActive(false);
            feed = obj.AddComponent<NotificationAnimator>();
            animators = new Animator[lines];
            feed.m_NotificationDataDisplays = new NotificationAnimator.DataDisplay[lines];
            for (int i = 0; i < lines; i++)
            {
                animators[i] = new SceneObject("Line").AddComponent<Animator>();
                var icon = new SceneObject("Icon", typeof(RectTransform)).AddComponent<Image>();
                icon.sprite = headshot; // so that a cleared icon shows
                feed.m_NotificationDataDisplays[i] = new NotificationAnimator.DataDisplay { m_TextLeft = Line("Left"), m_HitIcon = icon, m_TextRight = Line("Right") };
            }
            feed.m_Animators = animators;
            feed.m_IterationDuration = 1f;
            feed.m_NotificationLifetime = 4f;
            feed.m_HitIcons = [
                new NotificationAnimator.HitIcon { m_HitMaskOffset = ScoreMaskUtils.MaskOffsets.Headshots, m_Icon = headshot },
                new NotificationAnimator.HitIcon { m_HitMaskOffset = ScoreMaskUtils.MaskOffsets.Bodyshots, m_Icon = bodyshot },
            ];
            // Only Red has a colour here, so names of the Blue side fall back to white.
            feed.m_TeamColors = [new NotificationAnimator.TeamColor { m_Team = ActionHudBuilder.Team(FB.TeamType.Red), m_Color = Red }];
            obj.SetActive(true);
        }

        public NotificationAnimator.DataDisplay Slot(int i) => feed.m_NotificationDataDisplays[i];

        /// <summary>
        /// Counts the lines told to move since the last ClearTriggers; without that call earlier
        /// triggers would be counted again.
        /// </summary>
        public int Iterated() => animators.Count(a => a.IsTriggerSet("Iterate"));

        public void ClearTriggers()
        {
            foreach (var a in animators)
                a.ResetTrigger("Iterate");
        }
    }

    [Fact]
    public void ThreeHitsInOneFrameAppearOneAPeriodApartInUnscaledTime()
    {
        var k = new KillFeed(4);
        m_Host.Step();
        Assert.Equal(4f, k.animators[0].GetFloat("LifeTime"));
        Assert.Equal(1f, k.animators[0].GetFloat("IterationDuration"));
        for (int i = 0; i < 8; i++)
            m_Host.Step(); // an idle feed waits at the period, so the first entry leaves on the next frame
        Engine.Time.timeScale = 0f; // paused: the feed still runs
        // 1 << 4 falls in the headshot field, 1 in the bodyshot field and 1 << 8 in neither, which
        // the icons below show.
        k.feed.AddNotificationToQueue("A", "B", 1L << 4, FB.TeamType.Red, FB.TeamType.Blue);
        k.feed.AddNotificationToQueue("C", "D", 1L, FB.TeamType.Blue, FB.TeamType.Red);
        k.feed.AddNotificationToQueue("E", "F", 1L << 8, FB.TeamType.Blue, FB.TeamType.Blue);
        var releases = new List<float>();
        float clock = 0f;
        for (int frame = 0; frame < 12; frame++)
        {
            // A drop in the queue length marks a release; the clock holds the time before the
            // frame, so a release in the first frame is at 0.
            int before = k.feed.queued;
            m_Host.Step();
            if (k.feed.queued < before)
                releases.Add(clock);
            clock += 0.25f;
        }
        Assert.Equal([0f, 1f, 2f], releases);

        // colours by side (white without one), the first icon whose field is set, none for a spotting only
        Assert.Equal(("A", Red, "B", Color.White), (k.Slot(0).m_TextLeft.text, k.Slot(0).m_TextLeft.color, k.Slot(0).m_TextRight.text, k.Slot(0).m_TextRight.color));
        Assert.Same(k.headshot, k.Slot(0).m_HitIcon.sprite);
        Assert.Same(k.bodyshot, k.Slot(1).m_HitIcon.sprite);
        Assert.Null(k.Slot(2).m_HitIcon.sprite);
    }

    [Fact]
    public void WithFourLinesTheFifthReleaseMovesAllFourAndWritesSlotZero()
    {
        var k = new KillFeed(4);
        m_Host.Step();
        var iterated = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            k.ClearTriggers();
            k.feed.AddNotificationToQueue("P" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "T", 1, FB.TeamType.Red, FB.TeamType.Blue);
            // One whole period, so each entry is released before the next is queued.
            m_Host.StepSeconds(1f);
            iterated.Add(k.Iterated());
        }
        // The lines in use grow by one per release up to the four there are; from then on the four
        // move together.
        Assert.Equal([1, 2, 3, 4, 4], iterated);
        Assert.Equal("P4", k.Slot(0).m_TextLeft.text);
        // The index wraps after slot 3: five releases end at 5 mod 4 = 1, and entry P4 has
        // overwritten P0 in slot 0.
        Assert.Equal(1, k.feed.iterationIndex);
    }

    [Fact]
    public void NamesFromTheServerAreDrawnAsTheyAreNeverAsMarkup()
    {
        var k = new KillFeed(2);
        m_Host.Step();
        k.feed.AddNotificationToQueue("<color=red>Bob</color>", "<b>x</b>", 1, FB.TeamType.Red, FB.TeamType.Blue);
        m_Host.StepSeconds(1f);
        Assert.Equal("<color=red>Bob</color>", k.Slot(0).m_TextLeft.text);
        // With rich text on, the tags in a name would be parsed as formatting and vanish from the
        // line.
        Assert.False(k.Slot(0).m_TextLeft.supportRichText);
        Assert.False(k.Slot(0).m_TextRight.supportRichText);
    }

    private sealed class JoinedFeed
    {
        public readonly JoinedNotificationAnimator feed;
        public readonly Animator[] animators;

        public JoinedFeed()
        {
            var obj = new SceneObject("Joined");
            obj.SetActive(false);
            feed = obj.AddComponent<JoinedNotificationAnimator>();
            animators = [new SceneObject("Line0").AddComponent<Animator>(), new SceneObject("Line1").AddComponent<Animator>()];
            feed.m_Animators = animators;
            feed.m_NotificationDataDisplays = animators.Select(_ => new JoinedNotificationAnimator.DataDisplay { m_PlayerName = Line("Name"), m_TeamName = Line("Team") }).ToArray();
            // Only Blue has team data, so an entry of Red has neither a colour nor a phrase to
            // show.
            feed.m_TeamData = [new JoinedNotificationAnimator.TeamData { m_Team = ActionHudBuilder.Team(FB.TeamType.Blue), m_Color = Blue, m_TeamPhraseId = 1 }];
            feed.m_PlayerNameColor = Color.Yellow;
            obj.SetActive(true);
        }
    }

    [Fact]
    public void AJoinedEntryOfASideWithoutTeamDataIsDroppedWithoutALine()
    {
        var j = new JoinedFeed();
        m_Host.Step();
        j.feed.AddNotificationToQueue("Nobody", FB.TeamType.Red);
        m_Host.StepSeconds(1f);
        Assert.Equal(0, j.feed.queued);
        Assert.False(j.animators[0].IsTriggerSet("Iterate"));
        Assert.Equal((0, 0), (j.feed.activeNotifications, j.feed.iterationIndex));

        j.feed.AddNotificationToQueue("<i>Ann</i>", FB.TeamType.Blue);
        m_Host.StepSeconds(1f);
        var line = j.feed.m_NotificationDataDisplays[0];
        Assert.Equal(("<i>Ann</i>", Color.Yellow, Blue), (line.m_PlayerName.text, line.m_PlayerName.color, line.m_TeamName.color));
        Assert.False(line.m_PlayerName.supportRichText);
        Assert.True(j.animators[0].IsTriggerSet("Iterate"));
    }

    private sealed class ScoreBar
    {
        public readonly WinningIndicatorController bar;
        public readonly LongEvent[] scores = [ConfigAsset.Create<LongEvent>(), ConfigAsset.Create<LongEvent>()];
        public readonly Image[] flags = new Image[2];
        public readonly Image[] fills = new Image[2];
        public readonly SceneObject[] logos = new SceneObject[2];

        public ScoreBar(long a, long b)
        {
            // The scores are set before the bar exists, so its first reading already has them.
            scores[0].value = a;
            scores[1].value = b;
            var obj = new SceneObject("ScoreBar");
            bar = obj.AddComponent<WinningIndicatorController>();
            bar.m_SwitchTime = 1f;
            for (int i = 0; i < 2; i++)
            {
                flags[i] = new SceneObject("Flag", typeof(RectTransform)).AddComponent<Image>();
                flags[i].color = i == 0 ? Red : Blue;
                fills[i] = new SceneObject("Fill", typeof(RectTransform)).AddComponent<Image>();
                logos[i] = new SceneObject("Logo");
                logos[i].SetActive(false);
                bar.m_Teams.Add(new WinningIndicatorController.TeamData { m_Score = scores[i], m_Flag = flags[i], m_ProgressBar = fills[i], m_WinLogo = logos[i] });
            }
        }
    }

    /// <summary>
    /// A leader of -1 stands for a tie, where no team wins. Each bar is the side's share of the
    /// sum, 30 / 40 = 0.75; with 0 to 0 there is nothing to divide by and both get 0.5.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 0, 0.75f, 0.25f)]
    [InlineData(10, 10, -1, 0.5f, 0.5f)]
    [InlineData(0, 0, -1, 0.5f, 0.5f)]
    [InlineData(0, 5, 1, 0f, 1f)]
    public void TheLeaderAndTheBarsFollowTheScores(long a, long b, int leader, float barA, float barB)
    {
        var s = new ScoreBar(a, b);
        m_Host.Step();
        Assert.Equal(leader < 0 ? null : s.bar.m_Teams[leader], s.bar.winningTeam);
        Assert.Equal((barA, barB), (s.fills[0].fillAmount, s.fills[1].fillAmount));
        s.bar.ShowWinLogo();
        // In a tie both comparisons are false, so no logo may come on.
        Assert.Equal([leader == 0, leader == 1], s.logos.Select(l => l.activeSelf));
        s.bar.HideWinLogo();
        Assert.DoesNotContain(s.logos, l => l.activeSelf);
    }

    [Fact]
    public void ANewLeadersFlagRisesOverTheSwitchTimeAndTheOldOneFalls()
    {
        var s = new ScoreBar(20, 10);
        Assert.Equal(1f, s.flags[0].color.a); // before the first frame
        // Twice the switch time, so any opening fade is over: the leader's flag rests at 1, the
        // other at 0.5.
        m_Host.StepSeconds(2f);
        Assert.Equal((1f, 0.5f), (s.flags[0].color.a, s.flags[1].color.a));

        s.scores[1].value = 40;
        // The leader follows the score at once, without a frame; only the alphas take time.
        Assert.Same(s.bar.m_Teams[1], s.bar.winningTeam);
        m_Host.Step(); // a quarter of the switch time
        // The alphas move between 0.5 and 1, so a quarter of the way is 0.125: 0.5 + 0.125 going
        // up and 1 - 0.125 going down.
        Assert.Equal(0.625f, s.flags[1].color.a, 3);
        Assert.Equal(0.875f, s.flags[0].color.a, 3);
        // 1.25 s in total is more than the switch time; the alphas stop at their ends.
        m_Host.StepSeconds(1f);
        Assert.Equal((0.5f, 1f), (s.flags[0].color.a, s.flags[1].color.a));
        Assert.False(s.bar.alphaIsChanging);
        Assert.Equal((20f / 60f, 40f / 60f), (s.fills[0].fillAmount, s.fills[1].fillAmount));
    }
}
