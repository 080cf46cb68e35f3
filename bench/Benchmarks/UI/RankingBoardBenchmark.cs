using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Carousel;
using Fennick.Table;
using Fennick.Table.Ranking;
using Fennick.VarnexData;
using Member = Fennick.VarnexData.LeaderboardResponse.LeaderboardMember;

namespace Benchmarks.UI;

/// <summary>
/// The weekly board as the leaderboard handler fills it from an answer of 100 members plus the player's footer (clear,
/// 100 adds, one sort, the recycling list's binding), and the standing board scrolled as a wheel turn does: the
/// scroll view's position moved by a few rows and back, a frame each.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class RankingBoardBenchmark
{
    private HeadlessHost m_Host = null!;
    private RankingData m_Data = null!;
    private RankingCarouselDisplay m_List = null!;
    private ScrollRect m_Scroll = null!;
    private LeaderboardModuleHandler m_Handler = null!;
    private LeaderboardModuleHandler.LeaderboardData m_Entry = null!;
    private LeaderboardResponse m_Answer = null!;
    private bool m_Down;

    private static Text Column<T>(SceneObject row, string name, float x, float width, Action<RankingRow, T> set) where T : SceneComponent
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(row.transform, false);
        rect.anchorMin = rect.anchorMax = new Vector2(0, 0.5f);
        rect.sizeDelta = new Vector2(width, 40);
        rect.anchoredPosition = new Vector2(x, 0);
        var text = obj.AddComponent<Text>();
        set(row.GetComponent<RankingRow>()!, obj.AddComponent<T>());
        return text;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // as the desktop runs: the handler's per-member debug lines are written, but not to the console
        Log.consoleLevel = LogLevel.Warning;
        m_Data = ConfigAsset.Create<RankingData>("BenchWeekly");
        var parts = new Fennick.TestFixtures.UI.ListViewport(new Vector2(800, 360), 44, "Board");
        var template = parts.template;
        var row = template.AddComponent<RankingRow>();
        Column<OrderCollumn>(template, "Place", 0, 60, (r, c) => r.m_Order = c);
        Column<StringCollumn>(template, "Name", 80, 300, (r, c) => r.m_PlayerName = c);
        Column<ProgressAmmountCollumn>(template, "Battles", 400, 140, (r, c) => r.m_Battles = c);
        Column<LongColumn>(template, "Score", 560, 140, (r, c) => r.m_Score = c);
        foreach (var text in template.GetComponentsInChildren<Text>(true))
        {
            if (text.GetComponent<OrderCollumn>() is { } order)
                order.m_Display = text;
            if (text.GetComponent<StringCollumn>() is { } name)
                name.m_Display = text;
            if (text.GetComponent<ProgressAmmountCollumn>() is { } battles)
                battles.m_Display = text;
            if (text.GetComponent<LongColumn>() is { } score)
                score.m_Display = text;
        }
        m_Scroll = parts.scroll;
        m_List = parts.Attach<RankingCarouselDisplay, RankingData, RankingRowData>(m_Data);
        parts.view.SetActive(true);

        var holder = new SceneObject("Handler");
        m_Handler = holder.AddComponent<LeaderboardModuleHandler>();
        m_Entry = new LeaderboardModuleHandler.LeaderboardData { m_Data = m_Data, m_MemberCount = 100 };
        m_Answer = new LeaderboardResponse { lid = "weekly", members = new() };
        for (int place = 1; place <= 100; place++)
        {
            var key = "sample-" + place.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            m_Answer.members[key] = new Member { rank = place, score = 200_000 - place * 997, wins = place, loses = 100 - place / 2, nick = "Member " + key, id = key, lvl = 1 + place % 12 };
        }
        m_Answer.cp = new Member { rank = 127, score = 48_200, wins = 21, loses = 17, nick = "Player", id = "me", lvl = 5 };
        Fill();
        m_Host.StepFrames(5);
        for (int i = 0; i < 4; i++)
            WheelFrame();
        Console.WriteLine($"// {m_Data.count} rows, {m_List.itemCount} row objects, footer {(m_Data.footer != null ? "set" : "none")}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    /// <summary>The handler's fill of one answer: the table cleared, 100 rows added, sorted, the list bound, the footer set.</summary>
    [Benchmark]
    public int Fill()
    {
        m_Handler.ParseLeaderboard(m_Answer, m_Entry, 0, null);
        return m_Data.count;
    }

    /// <summary>A wheel turn's frame on the standing board: the scroll view moved three rows and back, one frame each.</summary>
    [Benchmark]
    public int WheelFrame()
    {
        m_Down = !m_Down;
        m_Scroll.verticalNormalizedPosition = m_Down ? 0.9f : 1f;
        m_Host.Step();
        return m_List.firstDataIndex;
    }

    /// <summary>The standing board without a turn: what a frame costs with the list shown.</summary>
    [Benchmark]
    public void StandingFrame() => m_Host.Step();
}
