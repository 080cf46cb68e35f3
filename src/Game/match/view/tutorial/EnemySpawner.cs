/*
 * Runs the bots from three inputs: the state event, the kill event and the frame update. A state
 * change retires the bots present and queues a new set, a kill queues the death and perhaps a
 * replacement, and Update carries out the queue entries whose time has come. A bot travels from
 * the pool to the spawn queue, to the spawned list and to the despawn queue, and returns to the
 * pool only if its entry says so. Spawning and retiring both find the competitor record by the
 * bot's object and skip a bot without one, so the records must exist first.
 */
using System.Collections;
using Engine;
using Fennick.UI.PlayerControl;
using IntEvent = SOEvents.IntEvent;

namespace Fennick.Tutorial;

/// <summary>
/// Decides which of the tutorial's prepared bots are present: each tutorial state keeps a number of bots alive,
/// drawn at random from its pool, replaces a killed bot while the state's required kills last, and shows and hides
/// bots after delays through two time-ordered queues.
/// </summary>
public class EnemySpawner : SceneComponent
{
    [Serializable]
    public class TutorialStateData
    {
        /// <summary>
        /// Counted down in place by OnEnemyKill, so at run time it holds the kills still to come.
        /// </summary>
        public int m_RequiredEnemyKills;
        /// <summary>
        /// Used only for the draw at the start of the state; after that, kills replace bots one for
        /// one.
        /// </summary>
        public int m_MaxSpawnedEnemies;
        public TutorialPlayerId[] m_AvailableEnemies = System.Array.Empty<TutorialPlayerId>();
        public bool m_UseAll;
    }

    /// <summary>A bot due to appear or disappear at a time on the synchronised clock.</summary>
    public readonly struct DespawnData
    {
        public readonly TutorialPlayerId m_ObjectId;
        /// <summary>
        /// In milliseconds. In the spawn queue it is the time to appear.
        /// </summary>
        public readonly long m_DespawnTimestamp;
        /// <summary>
        /// Read only by Despawn; true puts the bot back into the pool once it is hidden.
        /// </summary>
        public readonly bool m_Return;

        public DespawnData(TutorialPlayerId objectId, long durationSeconds, bool bReturn)
        {
            m_ObjectId = objectId;
            // Durations are whole seconds and the clock runs in milliseconds: 2 seconds queued at
            // 10000 fall due at 12000.
            m_DespawnTimestamp = EnemySpawner.Now() + durationSeconds * 1000;
            m_Return = bReturn;
        }
    }

    /// <summary>
    /// A callback must take the front entry out of the queue itself, because UpdateQueue only peeks
    /// at it.
    /// </summary>
    private delegate void DespawnDataCallback(Queue<DespawnData> queue);

    [SerializeField] private CompetitorsController? m_Competitors;
    [SerializeField] private MarksHandler? m_MarksHandler;
    [SerializeField] private IntEvent? m_KilledEnemy;
    [SerializeField] private IntEvent? m_EnemySpawnerState;
    [SerializeField] private long m_DespawnDuration = 2;
    [SerializeField] private long m_SpawnDelay = 1;
    /// <summary>
    /// In seconds; at 0.001 or less, Spawn starts no routine to show the mark.
    /// </summary>
    [SerializeField] private float m_MarkSpawnDelay = 2f;
    [SerializeField] private TutorialPlayerId[] m_AllEnemies = System.Array.Empty<TutorialPlayerId>();
    [SerializeField] private TutorialStateData[] m_TutorialStateData = System.Array.Empty<TutorialStateData>();

    [NonSerialized] private readonly List<TutorialPlayerId> m_AvailableEnemies = new();
    [NonSerialized] private readonly List<TutorialPlayerId> m_SpawnedEnemies = new();
    [NonSerialized] private readonly Queue<DespawnData> m_DespawnObjects = new();
    [NonSerialized] private readonly Queue<DespawnData> m_SpawnObjects = new();
    /// <summary>
    /// Scratch list for one draw, kept to save an allocation and cleared before each use.
    /// </summary>
    [NonSerialized] private readonly List<TutorialPlayerId> m_Candidates = new();
    [NonSerialized] private Action? m_OnState, m_OnKill;
    [NonSerialized] private DespawnDataCallback? m_Spawn, m_Despawn;
    [NonSerialized] private static bool s_SaidNoClock;

    /// <summary>The draw from the pool; tests seed it.</summary>
    internal Random random { get; set; } = Random.Shared;

    public IReadOnlyList<TutorialPlayerId> spawnedEnemies => m_SpawnedEnemies;

    public IReadOnlyList<TutorialPlayerId> availableEnemies => m_AvailableEnemies;

    public int pendingDespawns => m_DespawnObjects.Count;

    public int pendingSpawns => m_SpawnObjects.Count;

    public TutorialStateData[] stateData => m_TutorialStateData;

    /// <summary>
    /// The backend-synchronised time; offline (no backend client, so no clock source) the local UTC clock, which the
    /// queues only compare with itself.
    /// </summary>
    internal static long Now()
    {
        if (Utils.Time.HasClockSource)
            return Utils.Time.GetCurrentTimeMillis();
        if (!s_SaidNoClock)
            Log.Info($"{nameof(EnemySpawner)}::{nameof(Now)} no backend clock: the bots run on the local clock");
        s_SaidNoClock = true;
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    protected override void Awake()
    {
        m_Spawn = Spawn;
        m_Despawn = Despawn;
        // Reset before the handler is registered, so this write cannot trigger a draw; the call at
        // the end of Awake makes the first one.
        if (m_EnemySpawnerState != null)
            m_EnemySpawnerState.value = 0;
        m_EnemySpawnerState?.Register(m_OnState ??= OnTutorialStateChange);
        m_KilledEnemy?.Register(m_OnKill ??= OnEnemyKill);
        // With the bots hidden first, the state change below finds them inactive and plays no
        // deaths at the start.
        foreach (var bot in m_AllEnemies)
        {
            if (bot != null)
                bot.sceneObject.SetActive(false);
        }
        OnTutorialStateChange();
    }

    protected override void OnDestroy()
    {
        if (m_OnState != null)
            m_EnemySpawnerState?.Unregister(m_OnState);
        if (m_OnKill != null)
            m_KilledEnemy?.Unregister(m_OnKill);
    }

    public void OnTutorialStateChange()
    {
        // Noted before the queue is cleared, so that the draw below leaves out the bots that were
        // already dying.
        var ignore = GetIds(m_DespawnObjects);
        m_DespawnObjects.Clear();
        m_SpawnObjects.Clear();
        // No return to the pool is asked for, because the pool is rebuilt just below. A late
        // return could add a bot twice, or one that the new state does not use.
        foreach (var bot in m_AllEnemies)
            DeactivateCompetitor(bot, false);
        int state = m_EnemySpawnerState != null ? m_EnemySpawnerState.value : 0;
        m_AvailableEnemies.Clear();
        m_SpawnedEnemies.Clear();
        // By now the queues and the pool are empty, so an unknown state brings no new bots, while
        // those that were present still disappear through the despawn queue.
        if (state < 0 || state >= m_TutorialStateData.Length || m_TutorialStateData[state] is not { } data)
        {
            Log.Error($"{nameof(EnemySpawner)}::{nameof(OnTutorialStateChange)} no bots for the tutorial state {state} of {m_TutorialStateData.Length}", this);
            return;
        }
        // The pool is a copy, so draws take bots out of it without changing the state's own array.
        m_AvailableEnemies.AddRange(data.m_UseAll ? m_AllEnemies : data.m_AvailableEnemies);
        m_AvailableEnemies.RemoveAll(b => b == null);
        foreach (var bot in GetEnemies(data.m_MaxSpawnedEnemies, ignore))
            ActivateCompetitor(bot, false);
    }

    private static TutorialPlayerId[] GetIds(Queue<DespawnData> queue)
    {
        var ids = new TutorialPlayerId[queue.Count];
        int i = 0;
        foreach (var entry in queue)
            ids[i++] = entry.m_ObjectId;
        return ids;
    }

    /// <summary>
    /// Gives fewer bots than asked when the pool runs short: a count of 3 with two free bots
    /// returns two. A negative count gives an empty list, and the Max keeps it from reaching the
    /// list's capacity, which would throw.
    /// </summary>
    private List<TutorialPlayerId> GetEnemies(int count, TutorialPlayerId[]? ignore)
    {
        var picked = new List<TutorialPlayerId>(System.Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            if (GetInactiveEnemy(ignore) is { } bot)
                picked.Add(bot);
        }
        return picked;
    }

    /// <summary>
    /// Takes the drawn bot out of the pool, so it cannot be drawn again until something puts it
    /// back. Ignored bots stay in the pool for later draws.
    /// </summary>
    private TutorialPlayerId? GetInactiveEnemy(TutorialPlayerId[]? ignore)
    {
        if (m_AvailableEnemies.Count == 0)
            return null;
        m_Candidates.Clear();
        foreach (var bot in m_AvailableEnemies)
        {
            if (ignore == null || System.Array.IndexOf(ignore, bot) < 0)
                m_Candidates.Add(bot);
        }
        if (m_Candidates.Count == 0)
        {
            Log.Debug("EnemySpawner::GetInactiveEnemy thera are no more available enemies", this);
            return null;
        }
        var chosen = m_Candidates[random.Next(m_Candidates.Count)];
        m_AvailableEnemies.Remove(chosen);
        return chosen;
    }

    public void OnEnemyKill()
    {
        if (m_KilledEnemy == null)
            return;
        int id = m_KilledEnemy.value;
        TutorialPlayerId? killed = null;
        foreach (var bot in m_AllEnemies)
        {
            if (bot != null && bot.id == id)
            {
                killed = bot;
                break;
            }
        }
        if (killed == null)
            return;
        int state = m_EnemySpawnerState != null ? m_EnemySpawnerState.value : 0;
        if (state < 0 || state >= m_TutorialStateData.Length || m_TutorialStateData[state] is not { } data)
            return;
        // With 3 kills required, the first two leave 2 and 1 and each brings a replacement; the
        // third leaves 0 and brings none.
        data.m_RequiredEnemyKills--;
        if (data.m_RequiredEnemyKills > 0)
        {
            // The killed bot returns to the pool only when Despawn hides it, so it cannot replace
            // itself here. An empty pool gives null, for which ActivateCompetitor queues nothing.
            var replacement = GetInactiveEnemy(null);
            DeactivateCompetitor(killed, true);
            ActivateCompetitor(replacement, false);
        }
        else
        {
            DeactivateCompetitor(killed, true);
        }
    }

    private CompetitorData? Record(TutorialPlayerId bot)
    {
        if (m_Competitors == null)
            return null;
        var records = m_Competitors.m_Competitors;
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].m_Object == bot.sceneObject)
                return records[i];
        }
        return null;
    }

    /// <summary>
    /// Starts the death at once but leaves the object active; Despawn hides it m_DespawnDuration
    /// seconds later, which leaves time for the sound and the death animation. A bot that is null,
    /// hidden or without a record is passed over.
    /// </summary>
    private void DeactivateCompetitor(TutorialPlayerId? bot, bool bReturn)
    {
        if (bot == null || Record(bot) is not { } record || record.m_Object == null || !record.m_Object.activeSelf)
            return;
        record.m_AudioPlayers?.PlaySound(CompetitorAudioPlayers.EAudioType.Death);
        // Switching the enabler off also hides the object it controls, through its OnDisable.
        bot.sceneObject.GetComponent<DelayedObjectEnabler>()?.Enable(false);
        record.m_Animator.SetAlive(false);
        record.m_Colliders?.SetActive(false);
        m_MarksHandler?.HideMark(record.m_Id);
        m_DespawnObjects.Enqueue(new DespawnData(bot, m_DespawnDuration, bReturn));
        // Leaves the list at death, not at hiding, so EnemyAiming no longer draws a dying bot as a
        // target.
        m_SpawnedEnemies.Remove(bot);
    }

    // the flag has no effect: every appearance is queued alike
    private void ActivateCompetitor(TutorialPlayerId? bot, bool bDummy)
    {
        if (bot == null)
            return;
        m_SpawnObjects.Enqueue(new DespawnData(bot, m_SpawnDelay, false));
    }

    protected override void Update()
    {
        // Despawns go first, so a bot due in both queues in the same frame ends up shown.
        UpdateQueue(m_DespawnObjects, m_Despawn!);
        UpdateQueue(m_SpawnObjects, m_Spawn!);
    }

    /// <summary>
    /// Relies on time order: each queue adds one fixed delay to the current time, so the first
    /// entry not yet due ends the pass. With entries due at 1000, 1500 and 3000 and the clock at
    /// 2000, two are handled. The count taken at the start keeps entries added by a callback from
    /// prolonging the pass.
    /// </summary>
    private static void UpdateQueue(Queue<DespawnData> queue, DespawnDataCallback callback)
    {
        int count = queue.Count;
        if (count == 0)
            return;
        long now = Now();
        for (int i = 0; i < count && queue.Count > 0; i++)
        {
            if (queue.Peek().m_DespawnTimestamp > now)
                return;
            callback(queue);
        }
    }

    private void Despawn(Queue<DespawnData> queue)
    {
        // Dequeued before any check, so a bot that no longer exists cannot block the entries
        // behind it.
        var entry = queue.Dequeue();
        if (entry.m_ObjectId == null)
            return;
        entry.m_ObjectId.sceneObject.SetActive(false);
        if (entry.m_Return)
            m_AvailableEnemies.Add(entry.m_ObjectId);
    }

    private void Spawn(Queue<DespawnData> queue)
    {
        var entry = queue.Dequeue();
        if (entry.m_ObjectId == null || Record(entry.m_ObjectId) is not { } record)
            return;
        // The record is reused for every life of the bot, so the health lost in the last one must
        // be restored before it appears.
        ResetCompetitor(record);
        entry.m_ObjectId.sceneObject.GetComponent<DelayedObjectEnabler>()?.Enable(true);
        record.m_Object?.SetActive(true);
        record.m_Animator.SetAlive(true);
        record.m_Animator.SetCover(true);
        // the cover pose lands at once and is then left, so the bot stands up from it
        record.m_Animator.Update(0f);
        record.m_Animator.SetCover(false);
        record.m_Colliders?.SetActive(true);
        // From here on EnemyAiming can choose this bot as a target.
        m_SpawnedEnemies.Add(entry.m_ObjectId);
        if (m_MarkSpawnDelay > 0.001f)
            StartRoutine(ShowMark(record.m_Id));
    }

    private static void ResetCompetitor(CompetitorData competitor)
    {
        var health = competitor.m_HealthData;
        health.m_CurrentHealth = health.m_MaxHealth;
        health.m_CurrentBodyArmor = health.m_MaxBodyArmor;
        health.m_CurrentHelmetArmor = health.m_MaxHelmetArmor;
    }

    private IEnumerator ShowMark(int id)
    {
        yield return new WaitSeconds(m_MarkSpawnDelay);
        m_MarksHandler?.ShowMark(id);
    }
}
