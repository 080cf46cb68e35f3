/*
 * Matches backend leaderboards to a configured list of entries, requests their standings and
 * rebuilds their ranking tables. Setup connects the module and command callbacks. A create event
 * gives an entry its id and rewards through HandleCreated, and GetLeaderboard then sends the
 * request. The answer comes back through OnGet to HandleAnswer, which finds the entry by id and
 * lets ParseLeaderboard fill the table. Requests wait until player data has arrived: the first
 * arrival fetches the active entries, and entries created later fetch themselves.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.DataTypes.Events;
using Fennick.Table.Ranking;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Fennick.VarnexData;
using Newtonsoft.Json.Linq;
using SOEvents;
using Member = Fennick.VarnexData.LeaderboardResponse.LeaderboardMember;
using Reward = Fennick.UI.MainMenu.Reward;

namespace Fennick.Backend;

/// <summary>
/// Fetches the leaderboards the backend announces and fills their ranking tables. Module and command callbacks
/// only read on the pump thread; the entries, tables and channels change on the main thread.
/// </summary>
public partial class LeaderboardModuleHandler : SceneComponent
{
    public static readonly long s_SplitOffset = 1_000_000_000;

    public VarnexVariable m_VarnexVariable;
    public ToggleEvent m_PlayerDataReceived;
    public SOEvent m_RequestThisWeekLeaderboard;
    public List<LeaderboardData> m_Leaderboards = new();

    private Varnex.Modules.Leaderboard? m_LeaderboardModule;
    private Varnex.Commands.GetLeaderboard? m_GetLeaderboardCommand;
    private bool m_AllFetched;

    // What the pump thread reads of a created leaderboard.
    private readonly record struct Created(string? Id, string? Name, ulong End, int Type, LeaderboardRewards? Rewards);

    protected override void Awake()
    {
        foreach (var entry in m_Leaderboards)
        {
            // The flag lives in an event object that may carry an old value, so it is put to false
            // before any request from here.
            if (entry.m_RequestInProgress != null)
            {
                entry.m_RequestInProgress.value = false;
            }
        }
        m_RequestThisWeekLeaderboard?.Register(GetThisWeekLeaderboards);
        m_PlayerDataReceived?.RegisterListener(OnPlayerDataReceived);
        // The current value is passed in by hand, so player data that arrived before Awake also
        // starts the fetch.
        OnPlayerDataReceived(m_PlayerDataReceived != null && m_PlayerDataReceived.value);
    }

    protected override void OnDestroy()
    {
        m_RequestThisWeekLeaderboard?.Unregister(GetThisWeekLeaderboards);
        m_PlayerDataReceived?.UnregisterListener(OnPlayerDataReceived);
    }

    public void Setup(Varnex.Modules.Leaderboard module, Varnex.Commands.GetLeaderboard command)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(command);
        m_LeaderboardModule = module;
        m_GetLeaderboardCommand = command;
        var factory = module.GetFactory();
        factory.GetOnCreateDispatcher().Register(OnCreate, false);
        factory.GetOnRemoveDispatcher().Register(OnRemove, false);
        command.GetOnSuccessDispatcher().Register(OnGet, false);
    }

    private void OnPlayerDataReceived(bool received)
    {
        // The full fetch runs once per component; m_AllFetched guards it even if the event fires
        // again.
        if (!received || m_AllFetched)
        {
            return;
        }
        m_AllFetched = true;
        GetAllLeaderboards();
        m_PlayerDataReceived?.UnregisterListener(OnPlayerDataReceived);
    }

    /// <summary>Pump thread: the item is read here; the entry takes it on the main thread.</summary>
    public void OnCreate(Varnex.Context.BaseData item, bool cached)
    {
        try
        {
            var context = new Varnex.Context.Leaderboard(item.GetRef());
            var data = context.GetData();
            if (string.IsNullOrEmpty(data))
            {
                Log.Error("Received leaderboard with empty data!");
                return;
            }
            // The values are copied into a record, so the main thread does not touch the item.
            // Data that is not a JSON object makes ReadType throw, and the catch below then logs
            // it and nothing is posted; unreadable rewards just become null.
            var created = new Created(context.GetIdentifier(), context.GetName(), context.GetEndTime(), ReadType(data), ReadRewards(data));
            Async.SendToMainThread(() => HandleCreated(created));
            Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex:Leaderboard::Create: " + created.Name + " " + created.Id + " "
                + (cached ? "True" : "False") + " " + created.End.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Varnex.BackendLog.Exception("LeaderboardModuleHandler::OnCreate", e);
        }
    }

    /// <summary>Pump thread: only the id is read.</summary>
    public void OnRemove(Varnex.Context.BaseData item, bool cached)
    {
        var id = new Varnex.Context.Leaderboard(item.GetRef()).GetIdentifier();
        Async.SendToMainThread(() =>
        {
            // An id that no entry holds is ignored. For a match the id alone is cleared; rows and
            // rewards stay as they were.
            if (FindLeaderboard(id) is { } entry)
            {
                entry.m_VarnexId = null;
            }
        });
        Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex:Leaderboard::Remove: " + id);
    }

    /// <summary>Pump thread: the answer is read here (it lives only for the callback) and applied on the main thread.</summary>
    public void OnGet(Varnex.Utils.ResponseData answer)
    {
        LeaderboardResponse? response;
        try
        {
            // An answer that throws or reads as null ends here with a log line, so HandleAnswer
            // can rely on a record.
            response = answer.GetCCRData<LeaderboardResponse>(-1);
        }
        catch (Exception e)
        {
            Varnex.BackendLog.Exception("LeaderboardModuleHandler::OnGet", e);
            return;
        }
        if (response == null)
        {
            Log.Error("LeaderboardModuleHandler::OnGet the leaderboard answer holds no record");
            return;
        }
        Async.SendToMainThread(() => HandleAnswer(response));
    }

    public void GetAllLeaderboards()
    {
        foreach (var entry in m_Leaderboards)
        {
            if (entry.active)
            {
                GetLeaderboard(entry);
            }
        }
    }

    public void GetThisWeekLeaderboards()
    {
        // These are lookups by configured type, tier 0 and week flag; a board missing from the
        // list is skipped by GetIfFound.
        GetIfFound(FindLeaderboard(ELeaderboardType.Weekly, 0, false));
        GetIfFound(FindLeaderboard(ELeaderboardType.SquadWeekly, 0, false));
        // The all-time board is looked up with the last-week flag set. HandleCreated derives that
        // flag from Now() >= End, so a board whose end time is 0 lands on such an entry.
        GetIfFound(FindLeaderboard(ELeaderboardType.AllTime, 0, true));
        GetIfFound(FindLeaderboard(ELeaderboardType.SurvivalWeekly, 0, false));
    }

    public void GetLeaderboard(LeaderboardData entry)
    {
        // Nothing is sent for an entry without an id, one whose table refuses a refresh, before
        // Setup has run, or when the module no longer knows the id.
        if (entry.active && entry.canRefresh && m_GetLeaderboardCommand != null && CreateContext(entry.m_VarnexId) is { } context)
        {
            // Raised before sending, so the reset in HandleAnswer comes after it.
            if (entry.m_RequestInProgress != null)
            {
                entry.m_RequestInProgress.value = true;
            }
            m_GetLeaderboardCommand.SendWith(context, 0, entry.m_MemberCount, true, true);
            // The stamp is the time of sending, not of the answer.
            entry.m_Data.m_LastUpdateTimestamp = Fennick.Utils.Time.GetCurrentTimeMillis();
        }
        // Written even when the conditions above held the request back, so this line does not
        // prove that a command was sent.
        Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex:Leaderboard::GetLeaderboard: " + entry.m_VarnexId);
    }

    /// <summary>
    /// Type, tier and week flag together act as the key; if two entries share them, the first in
    /// the list wins.
    /// </summary>
    public LeaderboardData? FindLeaderboard(ELeaderboardType type, int tier, bool lastWeek)
        => m_Leaderboards.Find(e => e.m_Type == type && e.m_Tier == tier && e.m_LastWeek == lastWeek);

    /// <summary>
    /// An empty id returns null at once, and inactive entries are passed over, so a missing id
    /// cannot match an entry without one.
    /// </summary>
    public LeaderboardData? FindLeaderboard(string? id)
        => string.IsNullOrEmpty(id) ? null : m_Leaderboards.Find(e => !string.IsNullOrEmpty(e.m_VarnexId) && e.m_VarnexId == id);

    /// <summary>
    /// Replaces the table's content with the answer. Rows are added first, then the table is
    /// initialised and sorted, and last the player's own place is shown by a footer or by
    /// scrolling.
    /// </summary>
    public void ParseLeaderboard(LeaderboardResponse answer, LeaderboardData entry, ulong end, LeaderboardRewardData? rewards)
    {
        var table = entry.m_Data;
        // Null when the answer has no record for the player or that record has no rank; then there
        // is no footer, no scrolling and no active row.
        var playerRank = answer.cp?.rank;
        var limit = entry.m_MemberCount;
        table.Clear();
        if (answer.members != null)
        {
            foreach (var (key, member) in answer.members)
            {
                // Skips members that are null, unranked, below the limit or with a negative score.
                // With a limit of 100, rank 100 is listed and rank 101 is not.
                if (member?.rank is not { } rank || rank > limit || member.score < 0)
                {
                    continue;
                }
                // Member keys and nicknames identify players: debug builds only.
                Log.Write(LogLevel.Debug, Varnex.BackendLog.Channel, string.Create(CultureInfo.InvariantCulture,
                    $"Key {key}; Player {member.nick}; Score: {member.score}; W/L: {member.wins}/{member.loses} Rank{rank} Level:{member.lvl}"));
                table.Add(CreateRankingRow(key, member, GetLeaderboardReward(rewards, rank), entry.m_Type, playerRank), false, true);
            }
        }
        table.m_OnInitialize?.Invoke();
        table.Sort();
        if (playerRank is { } place)
        {
            // With a limit of 100, a player at place 250 is not among the rows and gets a footer
            // with order 249, while one at place 40 is scrolled to.
            if (place > limit)
            {
                var footer = CreateRankingRow(answer.cp!.id, answer.cp, GetLeaderboardReward(rewards, place), entry.m_Type, playerRank);
                // The order column counts from 1, as the listed rows' orders count from 0.
                footer.m_Order.value = place - 1;
                table.AddPlayerFooter(footer);
            }
            else
            {
                table.ScrollTo(place);
            }
        }
        table.SetEndTime(end);
    }

    /// <summary>
    /// Null rewards give null, so a board without readable rewards still shows its rows.
    /// </summary>
    public static Reward? GetLeaderboardReward(LeaderboardRewardData? rewards, int place) => rewards?.GetReward(place);

    public static RankingRowData CreateRankingRow(string? key, Member member, Reward? reward, ELeaderboardType type, int? playerRank)
    {
        var score = member.score;
        long kills = 0;
        // Survival scores hold two numbers and are split here; for the other types the score
        // passes unchanged and kills stay 0.
        if (type == ELeaderboardType.SurvivalWeekly)
        {
            kills = GetSurvivalKills(score);
            score = GetSurvivalScore(score);
        }
        // Both callers in this class pass a member that has a rank; the 0 covers a direct call
        // with an unranked one.
        var rank = member.rank ?? 0;
        var row = new RankingRowData(rank);
        // The row is marked by comparing ranks, not ids. A null playerRank equals no rank, so then
        // no row is active.
        row.m_Active.value = playerRank == rank;
        // The fourth argument is the number of games played, wins plus losses.
        row.SetValues(key, member.nick, (int)member.wins, (int)member.wins + (int)member.loses, kills, score, member.lvl, member.crest, reward);
        return row;
    }

    /// <summary>A survival score packs the kills above the split offset.</summary>
    public static long GetSurvivalKills(long score) => score / s_SplitOffset;

    /// <summary>
    /// The rest after the kills are taken out: 3,000,012,345 gives 3 kills and a score of 12,345.
    /// </summary>
    public static long GetSurvivalScore(long score) => score - GetSurvivalKills(score) * s_SplitOffset;

    public Varnex.Context.Leaderboard? CreateContext(string? id)
    {
        if (m_LeaderboardModule == null || string.IsNullOrEmpty(id))
        {
            return null;
        }
        var found = m_LeaderboardModule.GetFactory().Get(id);
        // A reference of 0 is treated as not found, so callers get null instead of a context
        // without an item.
        return found.GetRef() == 0 ? null : new Varnex.Context.Leaderboard(found.GetRef());
    }

    private void HandleCreated(Created created)
    {
        // The week flag comes from the clock: with Now() at 500, a board ending at 400 goes to the
        // last-week entry and one ending at 600 to the current one. Only tier 0 entries are
        // matched here, and a board without an entry is ignored.
        var entry = FindLeaderboard((ELeaderboardType)created.Type, 0, Now() >= created.End);
        if (entry == null)
        {
            return;
        }
        entry.m_VarnexId = created.Id;
        entry.m_Rewards = created.Rewards;
        // Before the player data arrives no request is made here; OnPlayerDataReceived picks the
        // entry up later through its id.
        if (m_PlayerDataReceived != null && m_PlayerDataReceived.value)
        {
            GetLeaderboard(entry);
        }
    }

    private void HandleAnswer(LeaderboardResponse answer)
    {
        // The id is looked up again because the board may have been removed while the request was
        // running; its answer is then logged and dropped.
        var entry = FindLeaderboard(answer.lid);
        if (entry == null)
        {
            Log.Error("Received leaderboard data that wasn't setup in inspector");
            return;
        }
        // The end time is read anew from the module and becomes 0 when the module no longer has
        // the board.
        var end = CreateContext(entry.m_VarnexId)?.GetEndTime() ?? 0;
        var key = entry.m_Type == ELeaderboardType.SquadWeekly ? "Wooden" : "Silver";
        // A missing key gives null, and the rows are then built without rewards.
        var rewards = entry.m_Rewards?.ratingRewards.GetValueOrDefault(key);
        ParseLeaderboard(answer, entry, end, rewards);
        if (entry.m_EndTimestamp != null)
        {
            entry.m_EndTimestamp.value = (long)end;
        }
        if (entry.m_RequestInProgress != null)
        {
            entry.m_RequestInProgress.value = false;
        }
        Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, "Varnex:Leaderboard::OnGet: " + answer.lid + " " + entry.m_Type + " " + end.ToString(CultureInfo.InvariantCulture));
    }

    private void GetIfFound(LeaderboardData? entry)
    {
        if (entry != null)
        {
            GetLeaderboard(entry);
        }
    }

    /// <summary>
    /// Without the variable the time is 0, so HandleCreated takes a board with any later end time
    /// as current.
    /// </summary>
    private ulong Now() => m_VarnexVariable != null ? m_VarnexVariable.varnexTime : 0;

    /// <summary>
    /// Text without a "type" field counts as Default, 4. Text that does not parse throws to
    /// OnCreate.
    /// </summary>
    private static int ReadType(string data)
        => JObject.Parse(data).TryGetValue("type", out var type) ? type.Value<int>() : (int)ELeaderboardType.Default;

    // Rewards that do not read leave the leaderboard without rewards; the board itself still works.
    private static LeaderboardRewards? ReadRewards(string data)
    {
        try
        {
            return BackendJson.Deserialize<LeaderboardRewards>(data);
        }
        catch (Exception e)
        {
            Log.Error($"{nameof(LeaderboardModuleHandler)}::{nameof(ReadRewards)} the leaderboard rewards cannot be read: {e.Message}");
            return null;
        }
    }
}
