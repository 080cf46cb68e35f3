/*
 * Keeps a countdown for each reported death until a confirmation removes it or the time runs out.
 * OnSpecialObjectDeath adds or restarts an entry, OnSpecialObjectDeathConfirmed takes it out, and
 * Update lowers the times and hands expired objects to the manager's OnSpawn with their own id,
 * position, rotation and type.
 */
using Engine;

namespace Fennick;

/// <summary>
/// Stands up again, in place and intact, an object the client destroyed by its own prediction when the server has
/// not confirmed the kill within the time-out. One waiting entry per object id.
/// </summary>
public class SpecialObjectTimeoutRespawn : SceneComponent
{
    public struct TimeoutData
    {
        public float m_TimeLeft;
        public SpecialObject m_Obj;
    }

    public float m_TimeoutDuration = 10f;

    [NonSerialized] private readonly List<TimeoutData> m_ResponseWaitingObjects = new();
    [NonSerialized] private bool m_Respawning;
    [NonSerialized] private ClientSpecialObjectManager? m_SpecialObjectManager;

    internal IReadOnlyList<TimeoutData> waiting => m_ResponseWaitingObjects;

    protected override void Awake() => m_SpecialObjectManager = GetComponent<ClientSpecialObjectManager>();

    public void OnSpecialObjectDeath(SpecialObject obj)
    {
        int at = Find(obj.m_Id);
        var entry = new TimeoutData { m_TimeLeft = m_TimeoutDuration, m_Obj = obj };
        // A second death under the same id replaces the entry, so its wait starts again at the
        // full duration.
        if (at >= 0)
            m_ResponseWaitingObjects[at] = entry;
        else
            m_ResponseWaitingObjects.Add(entry);
    }

    public void OnSpecialObjectDeathConfirmed(SpecialObject obj)
    {
        // Confirmations raised while Update is inside OnSpawn are ignored, so they cannot drop
        // entries from the list being walked.
        if (m_Respawning)
            return;
        int at = Find(obj.m_Id);
        if (at >= 0)
            m_ResponseWaitingObjects.RemoveAt(at);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Walking from the end means RemoveAt shifts only entries already visited.
        for (int i = m_ResponseWaitingObjects.Count - 1; i >= 0; i--)
        {
            if (i >= m_ResponseWaitingObjects.Count)
                continue;
            var entry = m_ResponseWaitingObjects[i];
            entry.m_TimeLeft -= dt;
            // TimeoutData is a struct and the indexer returned a copy, so the lowered time must be
            // written back.
            m_ResponseWaitingObjects[i] = entry;
            if (entry.m_TimeLeft > 0f)
                continue;
            // Removed before the spawn, so a death reported during OnSpawn adds a fresh entry that
            // survives.
            m_ResponseWaitingObjects.RemoveAt(i);
            if (entry.m_Obj == null || m_SpecialObjectManager == null)
                continue;
            m_Respawning = true;
            try
            {
                var t = entry.m_Obj.transform;
                m_SpecialObjectManager.OnSpawn(entry.m_Obj.m_Id, t.position, t.eulerAngles, entry.m_Obj.type);
            }
            finally
            {
                // Cleared even when OnSpawn throws; a flag left set would block later
                // confirmations.
                m_Respawning = false;
            }
        }
    }

    private int Find(int id)
    {
        for (int i = 0; i < m_ResponseWaitingObjects.Count; i++)
        {
            if (m_ResponseWaitingObjects[i].m_Obj != null && m_ResponseWaitingObjects[i].m_Obj.m_Id == id)
                return i;
        }
        return -1;
    }
}
