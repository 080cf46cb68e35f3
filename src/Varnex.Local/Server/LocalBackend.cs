using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;
using Varnex.Local.Server.Commands;
using Varnex.Local.Server.Matchmaking;
using Varnex.Local.Server.Modules;
using Varnex.Local.Server.Social;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server;

/// <summary>
/// The local server behind the library: one signed-in player, their stored document and what belongs to it.
/// Runs on the pumping thread only (the library serialises pumps); results from match servers arrive from any thread.
/// </summary>
internal sealed partial class LocalBackend : IDisposable
{
    public const string SkewSetting = "clock_skew_ms";

    private readonly Action<int, string> m_log;
    private readonly Func<int, bool> m_logs;
    private readonly ConcurrentQueue<MatchResult> m_results = new();
    private string? m_dataDirectory;
    private Database? m_database;
    private AccountStore? m_store;
    private ChatStore? m_chat;
    private SquadStore? m_squads;
    private SocialFeed? m_feed;
    private AnalyticsJournal? m_journal;
    private string? m_deviceIdentifier;
    private bool m_modulesSeeded;

    // The signed-in player's document as last committed, with its revision: a command works on it directly instead
    // of reading and parsing the stored text (most of a command's cost). A command that fails, or that touched the
    // document without changing it, drops it; another process's change shows as a new revision.
    private (string Account, long Revision, JObject Document)? m_cache;

    // The revision of the signed-in player's document that the library's callers last received.
    private long m_deliveredRevision;

    /// <param name="logs">Whether a line of that level reaches anyone (a line that would not is never made); all do by default.</param>
    public LocalBackend(BackendOptions options, Action<int, string> log, Func<int, bool>? logs = null)
    {
        Options = options;
        m_log = log;
        m_logs = logs ?? (static _ => true);
        Content = SeedContent.Load();
        Table = CommandTable.Standard();
        Matchmaking = new MatchmakingService(options);
        Modules = new ModuleStore(this);
        Clock.SkewMillis = options.ClockSkewMillis ?? 0;
    }

    public BackendOptions Options { get; }

    public BackendClock Clock { get; } = new();

    public SeedContent Content { get; }

    public CommandTable Table { get; }

    public MatchmakingService Matchmaking { get; }

    public ModuleStore Modules { get; }

    /// <summary>Events for the library's callers, in the order they arose; the pump takes them.</summary>
    public List<BackendEvent> Outbox { get; } = new();

    public string? Account { get; private set; }

    public bool KeyAccepted { get; private set; }

    /// <summary>The data directory could not be used (no database, no key): commands fail as unable to connect.</summary>
    public bool Unavailable { get; private set; }

    public bool SessionOpen { get; set; }

    /// <summary>Time as the pumps counted it (the sum of their seconds), in milliseconds.</summary>
    public long PumpMillis { get; private set; }

    public string DataDirectory => m_dataDirectory ??= DataLocation.Resolve(Options);

    public AccountStore Store => m_store ?? Open();

    public ChatStore Chat => m_chat ??= new ChatStore(Store.Database);

    public SquadStore Squads => m_squads ??= new SquadStore(Store.Database);

    public SocialFeed Feed => m_feed ??= new SocialFeed(Store.Database);

    // Written from the main thread while the pump runs: one journal (with its lock) for every caller.
    public AnalyticsJournal Journal => LazyInitializer.EnsureInitialized(ref m_journal, () => new AnalyticsJournal(DataDirectory));

    private AccountStore Open()
    {
        m_database = Database.Open(Path.Combine(DataDirectory, DataLocation.DatabaseName), line =>
        {
            m_log(LogLevels.Basic, line);
            // The player's progress is gone from the game: say so where they look, not only in the library's log.
            (Options.Alert ?? Console.Error.WriteLine)(line);
        });
        m_store = new AccountStore(m_database);
        m_chat = null;
        m_squads = null;
        m_feed?.Dispose();
        m_feed = null;
        if (Options.ClockSkewMillis == null && long.TryParse(m_store.GetSetting(SkewSetting), out var skew))
        {
            Clock.SkewMillis = skew;
        }
        return m_store;
    }

    /// <summary>Made once for this user's data directory and kept.</summary>
    public string DeviceIdentifier()
    {
        if (m_deviceIdentifier != null)
        {
            return m_deviceIdentifier;
        }
        var path = Path.Combine(DataDirectory, DataLocation.DeviceName);
        if (!File.Exists(path))
        {
            // Written aside and moved in whole, so a second process never reads a file that is made but still empty.
            var written = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}";
            File.WriteAllText(written, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant());
            try
            {
                File.Move(written, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first: its identifier is the one.
                File.Delete(written);
            }
        }
        return m_deviceIdentifier = File.ReadAllText(path).Trim();
    }

    /// <summary>Checks the application's key and signs the player in; false when the key is wrong.</summary>
    public bool Start(string? secretKey, string? socialIdentifier, string nick)
    {
        AccountStore store;
        string key;
        JObject document;
        try
        {
            store = Store;
            key = SecretKey.Load(DataDirectory);
            Unavailable = false;
            KeyAccepted = SecretKey.Matches(key, secretKey);
            if (!KeyAccepted)
            {
                m_log(LogLevels.Basic, "Varnex.Local: the application's secret key was not accepted; commands fail with 4007");
                return false;
            }
            Account = string.IsNullOrEmpty(socialIdentifier) ? DeviceIdentifier() : socialIdentifier;
            using var transaction = store.Database.Begin();
            var loaded = store.LoadDocument(transaction, Account);
            Commands.BuyCommands.ForgetPrepared(store.Database, transaction, Account);
            Modules.SeedOnce(transaction, Content.Modules, Clock.NowMillis);
            Modules.SeedMembersOnce(transaction, Content.Modules, line => m_log(LogLevels.Basic, line));
            document = loaded?.Document ?? CreateAccount(store, transaction, Account, nick, Clock.NowMillis);
            m_deliveredRevision = loaded?.Revision ?? 1;
            transaction.Commit();
            Feed.StartAtEnd(Chat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // Full, unreadable, locked past the time-out or newer than this build: the file stays as it is.
            Unavailable = true;
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.Start: the data directory cannot be used ({e.GetType().Name}: {e.Message}); commands fail as unable to connect");
            return false;
        }
        SessionOpen = true;
        if (!m_modulesSeeded)
        {
            m_modulesSeeded = true;
            Modules.SeedWarnings(Content.Modules);
        }
        Outbox.Add(new DocumentEvent(AccountStore.Compact(document), true));
        m_log(LogLevels.Detailed, $"Varnex.Local: player {Account} signed in");
        return true;
    }


    /// <summary>A line of the library's log from a command's rules.</summary>
    public void Log(int level, string line) => m_log(level, line);

    /// <summary>The nickname stored with the signed-in account; empty when it has none.</summary>
    public string StoredNick() => Account == null ? "" : Store.Nick(null, Account);

    public void SetNick(string nick)
    {
        if (Account != null)
        {
            Store.SetNick(null, Account, nick);
        }
    }

    public byte[]? ReadBlob(string name) => Account == null ? null : Store.GetBlob(Account, name);

    public bool WriteBlob(string name, byte[] data)
    {
        if (Account == null || !KeyAccepted)
        {
            return false;
        }
        try
        {
            using var transaction = Store.Database.Begin();
            Store.PutBlob(transaction, Account, name, data, Clock.NowMillis);
            transaction.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.WriteBlob: {name}: {e.Message}");
            return false;
        }
    }

    public void ReportResult(MatchResult result) => m_results.Enqueue(result);

    /// <summary>
    /// When the database may have changed, sends the signed-in player's document again if another player's command
    /// changed it meanwhile (a squad that accepted or kicked him, for instance).
    /// </summary>
    public void FollowStoredDocument()
    {
        if (Account == null || !SessionOpen || Unavailable || m_store == null)
        {
            return;
        }
        try
        {
            if (Feed.Poll() && Store.Revision(null, Account) is { } revision && revision != m_deliveredRevision
                && Store.LoadDocument(null, Account) is { } stored)
            {
                m_deliveredRevision = stored.Revision;
                Outbox.Add(new DocumentEvent(AccountStore.Compact(stored.Document), false));
            }
        }
        catch (SqliteException e)
        {
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.FollowStoredDocument: {e.Message}");
        }
    }

    private double m_pumpSeconds;

    public void Advance(float seconds)
    {
        // A pump's seconds come from the caller: time never runs backwards or jumps to infinity.
        m_pumpSeconds += float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        PumpMillis = (long)Math.Round(m_pumpSeconds * 1000.0);
    }

    private readonly List<string> m_dueStatuses = new();

    /// <summary>Pushes due matchmaking statuses and stores reported match results.</summary>
    public void Tick()
    {
        m_dueStatuses.Clear();
        Matchmaking.Due(PumpMillis, m_dueStatuses);
        foreach (var status in m_dueStatuses)
        {
            Outbox.Add(new ChannelEvent(MatchmakingService.Channel, status));
        }
        m_dueStatuses.Clear();
        if (m_store == null)
        {
            return;
        }
        while (m_results.TryDequeue(out var result))
        {
            ApplyResult(result);
        }
    }

    // The bonus types whose values modify a match's rewards: the victory bonus and the rank-point (standard) bonus.
    private const int VictoryBonusType = 0;
    private const int StandardBonusType = 1;

    private void ApplyResult(MatchResult result)
    {
        var store = Store;
        try
        {
            using var transaction = store.Database.Begin();
            if (store.LoadDocument(transaction, result.PlayerId) is not { } loaded)
            {
                m_log(LogLevels.Detailed, $"Varnex.Local: a match result for an unknown player {result.PlayerId} was dropped");
                return;
            }
            var now = Clock.NowMillis;
            if (!store.PutMatchResult(transaction, result.PlayerId, result.SessionId, AccountStore.Compact(JObject.FromObject(result)), now))
            {
                return;
            }
            var document = loaded.Document;
            if (document["statistics"] is not JObject statistics)
            {
                document["statistics"] = statistics = new JObject();
            }
            void Add(string key, long amount) => statistics[key] = (statistics.Value<long?>(key) ?? 0) + amount;
            Add("score", result.Score);
            if (!result.Draw)
            {
                Add(result.Won ? "wins" : "loses", 1);
            }
            Add("headKill", result.HeadKills);
            Add("bodyKill", result.BodyKills);
            Add("death", result.Deaths);
            Add("headHit", result.HeadHits);
            Add("bodyHit", result.BodyHits);
            Add("botKills", result.BotKills);
            Add("assists", result.Assists);
            Add("markedKill", result.MarkKills);
            Add("spotting", result.Marks);
            AddMedals(statistics, result.Medals);
            TrackAchievements(document, result);
            var config = Content.Config;
            var earned = Content.Economy.MatchRewards.Compute(result, BonusCommands.LocationMultipliers(config),
                BonusCommands.Bonus(config, StandardBonusType), BonusCommands.Bonus(config, VictoryBonusType));
            earned = WithSubscriptionBonus(document, earned, now);
            document["gold"] = (document.Value<long?>("gold") ?? 0) + earned.Gold;
            document["diamond"] = (document.Value<long?>("diamond") ?? 0) + earned.Diamond;
            var eventCurrencies = new Dictionary<string, long>(StringComparer.Ordinal);
            Content.Economy.MatchRewards.AddEventCurrencies(result, eventCurrencies);
            foreach (var (currency, amount) in eventCurrencies)
            {
                document[currency] = (document.Value<long?>(currency) ?? 0) + amount;
            }
            if (document["rank"] is not JObject rank)
            {
                document["rank"] = rank = new JObject();
            }
            rank["xp"] = (rank.Value<long?>("xp") ?? 0) + earned.Xp;
            SupplyRewards.ApplyBattle(document, Content.Economy.Boxes, result.PlayerId, result.Won && !result.Draw, result.Difficulty, now);
            var saved = DocumentEvent.Pooled(store.SaveDocument(transaction, result.PlayerId, document, loaded.Revision + 1, now), false);
            // The boards read indexed columns, never the documents.
            store.SetScore(transaction, result.PlayerId, statistics.Value<long?>("score") ?? 0);
            SquadBoard.ResetIfDue(this, transaction, now);
            Squads.AddScore(transaction, result.PlayerId, result.Score);
            transaction.Commit();
            Feed.MarkWritten();
            if (result.PlayerId == Account)
            {
                m_deliveredRevision = loaded.Revision + 1;
                Outbox.Add(saved);
            }
        }
        catch (Exception e) when (e is SqliteException or FormatException or InvalidCastException or OverflowException)
        {
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.ApplyResult: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// A subscription running when the result comes in earns the battle's gold or experience once more, as its rule
    /// lists them (the premium subscription's bonus, which the client collects by the same rule).
    /// </summary>
    private Economy.MatchRewardChange WithSubscriptionBonus(JObject document, Economy.MatchRewardChange earned, long now)
    {
        if (document["storeSpec"]?["sub"] is not JObject subs)
        {
            return earned;
        }
        var (gold, xp) = (earned.Gold, earned.Xp);
        foreach (var (id, rule) in Content.Economy.Rewards.Subscriptions)
        {
            if (rule.BattleBonus.Count == 0 || subs[id] is not JObject sub || (sub.Value<long?>("expire") ?? 0) <= now)
            {
                continue;
            }
            gold += rule.BattleBonus.Contains("gold") ? earned.Gold : 0;
            xp += rule.BattleBonus.Contains("xp") ? earned.Xp : 0;
        }
        return earned with { Gold = gold, Xp = xp };
    }

    // The achievement counts a match moves on, by their event number: enemies hit.
    private const string EnemyInjuredEvent = "4";

    private static void TrackAchievements(JObject document, MatchResult result)
    {
        if (document["achvs"] is not JObject achievements)
        {
            document["achvs"] = achievements = new JObject();
        }
        if (achievements["track"] is not JObject track)
        {
            achievements["track"] = track = new JObject();
        }
        int hits = result.HeadHits + result.BodyHits;
        if (hits > 0)
        {
            track[EnemyInjuredEvent] = (track.Value<long?>(EnemyInjuredEvent) ?? 0) + hits;
        }
    }

    /// <summary>A new account: the seed document, and the content's rewards waiting for it.</summary>
    private JObject CreateAccount(AccountStore store, SqliteTransaction transaction, string account, string nick, long now)
    {
        var document = store.CreateAccount(transaction, account, Content.Document, nick, now);
        Modules.GiveSeededRewards(transaction, Content.Modules, account);
        return document;
    }

    /// <summary>The lifetime medal counts, by medal number as the document keeps them.</summary>
    private static void AddMedals(JObject statistics, IReadOnlyList<int>? medals)
    {
        if (medals == null || !medals.Any(m => m > 0))
        {
            return;
        }
        if (statistics["bmdls"] is not JObject counts)
        {
            statistics["bmdls"] = counts = new JObject();
        }
        for (var type = 0; type < medals.Count; type++)
        {
            if (medals[type] > 0)
            {
                var key = type.ToString(System.Globalization.CultureInfo.InvariantCulture);
                counts[key] = (counts.Value<long?>(key) ?? 0) + medals[type];
            }
        }
    }

    public void Dispose()
    {
        Modules.Dispose();
        m_feed?.Dispose();
        m_database?.Dispose();
        m_database = null;
        m_store = null;
        m_chat = null;
        m_squads = null;
        m_feed = null;
    }
}
