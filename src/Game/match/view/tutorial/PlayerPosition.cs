/*
 * Moves the player by publishing one spawn point's data through a set of events. StartMatch has to
 * run first: it refills the pool, publishes the default point and sets m_ActiveIndex, without
 * which ChangeSpawn refuses to act. From then on each point is either the active one or in the
 * pool exactly once, because a relocation takes one index out and puts the old one back.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.Tutorial;

/// <summary>
/// Places the tutorial player at a spawn point: the default one when the tutorial match starts, a random other one
/// on each relocation request. The pool holds the points not in use.
/// </summary>
public class PlayerPosition : SceneComponent, IEditorSetup
{
    [SerializeField] private GameEvent? m_StartMatch;
    [SerializeField] private SOEvent? m_RequestSpawn;
    [SerializeField] private PlayerSpawnData? m_SpawnData;
    [SerializeField] private RotationLimitsEvent? m_RotationLimits;
    [SerializeField] private Vector3Event? m_OriginalRotation;
    [SerializeField] private CharacterPostureEvent? m_ActivePosture;
    [SerializeField] private SpawnEvent? m_SpawnEvent;
    [SerializeField] private int m_DefaultSpawnIndex;

    /// <summary>
    /// Stays -1 until the first point is published, which ChangeSpawn reads as not started.
    /// </summary>
    [NonSerialized] private int m_ActiveIndex = -1;
    [NonSerialized] private readonly List<int> m_IndexPool = new();
    [NonSerialized] private GameEvent.ValueChangedDelegate? m_OnStart;
    [NonSerialized] private Action? m_OnRequest;

    /// <summary>The relocation draw; tests seed it.</summary>
    internal Random random { get; set; } = Random.Shared;

    public int activeIndex => m_ActiveIndex;

    public IReadOnlyList<int> indexPool => m_IndexPool;

    public int defaultSpawnIndex => m_DefaultSpawnIndex;

    protected override void Awake()
    {
        FillPool();
        if (m_RequestSpawn != null)
            m_RequestSpawn.Register(m_OnRequest ??= ChangeSpawn);
        if (m_StartMatch != null)
            m_StartMatch.RegisterListener(m_OnStart ??= StartMatch);
    }

    protected override void OnDestroy()
    {
        if (m_OnRequest != null)
            m_RequestSpawn?.Unregister(m_OnRequest);
        if (m_OnStart != null)
            m_StartMatch?.UnregisterListener(m_OnStart);
    }

    /// <summary>The editor keeps the default point among the points.</summary>
    public void OnEditorSetup()
    {
        // With three points an index of 5 becomes 2. Without points the index is left alone, and
        // StartMatch reports it.
        if (m_SpawnData != null && m_SpawnData.lenght > 0)
            m_DefaultSpawnIndex = System.Math.Clamp(m_DefaultSpawnIndex, 0, m_SpawnData.lenght - 1);
    }

    private void FillPool()
    {
        m_IndexPool.Clear();
        int count = m_SpawnData?.lenght ?? 0;
        for (int i = 0; i < count; i++)
            m_IndexPool.Add(i);
    }

    public void StartMatch()
    {
        if (m_SpawnData == null || m_DefaultSpawnIndex < 0 || m_DefaultSpawnIndex >= m_SpawnData.lenght)
        {
            Log.Error($"{nameof(PlayerPosition)}::{nameof(StartMatch)} no spawn point {m_DefaultSpawnIndex} of {m_SpawnData?.lenght ?? 0}", this);
            return;
        }
        // every start begins from all points, so a second start takes out the default point and nothing else
        FillPool();
        SetSpawn(m_DefaultSpawnIndex);
        // Removes by value, not by position, so it holds whatever the order of the pool.
        m_IndexPool.Remove(m_DefaultSpawnIndex);
    }

    public void ChangeSpawn()
    {
        // With a single spawn point the pool is empty after the start, so the player stays where
        // they are.
        if (m_IndexPool.Count == 0 || m_ActiveIndex < 0)
        {
            Log.Warning($"{nameof(PlayerPosition)}::{nameof(ChangeSpawn)} no other spawn point to move to ({m_IndexPool.Count} free)", this);
            return;
        }
        // The new point is drawn before the old one is freed, so a relocation never lands on the
        // same point. With point 0 active and 1 and 2 in the pool, drawing 2 leaves 1 and 0.
        int next = GetIndex();
        FreeIndex(m_ActiveIndex);
        SetSpawn(next);
    }

    /// <summary>
    /// Expects an index within the spawn data: StartMatch checks its own, and the pool is filled
    /// from the same data.
    /// </summary>
    private void SetSpawn(int index)
    {
        var point = m_SpawnData![index];
        if (m_OriginalRotation != null)
            m_OriginalRotation.value = point.m_Rotation;
        if (m_RotationLimits != null)
            m_RotationLimits.value = point.m_RotationLimit;
        if (m_ActivePosture != null)
            m_ActivePosture.value = point.m_Posture!;
        // Written after rotation, limits and posture, so a listener that reacts to the spawn finds
        // those values already set.
        if (m_SpawnEvent != null)
            m_SpawnEvent.value = new Spawn { m_Position = point.m_Position, m_Posture = point.m_Posture };
        m_ActiveIndex = index;
    }

    /// <summary>
    /// The draw picks a place in the pool, and the value there is the spawn index. An empty pool
    /// would throw here, so the caller checks the count first.
    /// </summary>
    private int GetIndex()
    {
        int k = random.Next(m_IndexPool.Count);
        int index = m_IndexPool[k];
        m_IndexPool.RemoveAt(k);
        return index;
    }

    private void FreeIndex(int index) => m_IndexPool.Add(index);
}
