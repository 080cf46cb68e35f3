/*
 * Runs the weekly leaderboard against the embedded backend and compares the result with the sample
 * members in the content's modules.json. Configure wires one LeaderboardModuleHandler to two
 * boards, this week's and last week's. Start sets the client going, Drain waits until both boards
 * are filled, and the asserts follow.
 */
using Engine;
using Engine.Content;
using Fennick.Configs.DataTypes.Events;
using Fennick.Backend;
using Fennick.Table.Ranking;
using Game.Tests.Backend.Client;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.UI.Tables.Ranking;

/// <summary>The weekly board from the embedded backend: the sample members, the player's place among them and the footer.</summary>
public sealed class EmbeddedLeaderboardTests : EmbeddedEconomyTest
{
    private readonly RankingData m_Weekly = ConfigAsset.Create<RankingData>("EmbeddedWeekly");
    private readonly RankingData m_LastWeek = ConfigAsset.Create<RankingData>("EmbeddedLastWeek");
    private readonly ToggleEvent m_Received = ConfigAsset.Create<ToggleEvent>();
    private readonly VarnexVariable m_Variable = ConfigAsset.Create<VarnexVariable>();

    public EmbeddedLeaderboardTests() : base("board-player", "fennick-embedded-board")
    {
    }

    protected override void Configure(VarnexClient client)
    {
        var handlers = new SceneObject("ModuleHandlers");
        // Kept inactive until the event, the variable and the boards are set, so the handler is
        // never enabled half wired.
        handlers.SetActive(false);
        var handler = handlers.AddComponent<LeaderboardModuleHandler>();
        handler.m_PlayerDataReceived = m_Received;
        handler.m_VarnexVariable = m_Variable;
        // Both entries have the type Weekly; only m_LastWeek tells them apart. The member counts,
        // 100 and 20, are the row counts the test waits for.
        handler.m_Leaderboards =
        [
            new() { m_Type = ELeaderboardType.Weekly, m_Data = m_Weekly, m_MemberCount = 100 },
            new() { m_Type = ELeaderboardType.Weekly, m_Data = m_LastWeek, m_MemberCount = 20, m_LastWeek = true },
        ];
        handlers.SetActive(true);
        client.m_ModuleHandlers = handlers;
        // Client and handler must share this event and the variable below, as that is how the
        // handler learns of received player data.
        client.m_PlayerDataReceived = m_Received;
        client.m_VarnexVariable = m_Variable;
    }

    [Fact]
    public void TheWeeklyAnswerListsAHundredSampleMembersAndThePlayersFooterHoldsTheStoredScore()
    {
        Start();

        EmbeddedBackend.Drain(() => m_Weekly.count == 100 && m_Weekly.footer != null && m_LastWeek.count == 20, "both boards");

        var members = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "modules.json")))["members"]!;
        var stored = m_documents[^1].statistics!.score;
        var footer = m_Weekly.footer!;
        // The place is the number of members with a strictly higher score, plus one. With three
        // ahead the player is fourth, and m_Order, which counts from zero, holds 3.
        Assert.Equal((stored, members.Count(m => m.Value<long>("score") > stored) + 1), (footer.m_Score.value, footer.m_Order.value + 1));
        Assert.True(footer.m_Active.value);
        Assert.Equal(members.Max(m => m.Value<long>("score")), m_Weekly[0].m_Score.value);
        // The player stands only in the footer, so no listed row may carry the active mark.
        Assert.All(m_Weekly.data!, r => Assert.False(r.m_Active.value));
        // last week's board is finished: the sample members by last week's score, without the player
        Assert.Null(m_LastWeek.footer);
        Assert.Equal(members.Max(m => m.Value<long>("lastScore")), m_LastWeek[0].m_Score.value);
    }
}
