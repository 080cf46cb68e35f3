using System.Numerics;
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The marks over the competitors, one per competitor id, taken from a pool. Every operation on an id without a
/// mark does nothing, and every query answers false.
/// </summary>
public class MarksHandler : SceneComponent, IMarksHandler
{
    public SceneObjectPool m_Pool;
    public Camera m_Camera;

    [NonSerialized] private readonly Dictionary<int, MarkController> m_ActiveMarks = new();
    [NonSerialized] private bool m_SaidNoPool;

    public int count => m_ActiveMarks.Count;

    public MarkController? GetMark(int id) => m_ActiveMarks.GetValueOrDefault(id);

    /// <summary>
    /// A new id takes a mark from the pool, hidden and empty: a mark object another id used before starts afresh,
    /// and a competitor rebuilt under the same id shows nothing until the server reports on it again.
    /// </summary>
    public void InitializeMark(int id, Transform slot, int offsetIndex)
    {
        if (!m_ActiveMarks.TryGetValue(id, out var mark))
        {
            if (m_Pool == null)
            {
                if (!m_SaidNoPool)
                    Engine.Log.Error($"{nameof(MarksHandler)}::{nameof(InitializeMark)} no mark pool on {sceneObject.name}", this);
                m_SaidNoPool = true;
                return;
            }
            var taken = m_Pool.GetObject();
            mark = taken.GetComponent<MarkController>();
            if (mark == null)
            {
                Engine.Log.Error($"{nameof(MarksHandler)}::{nameof(InitializeMark)} the mark template has no {nameof(MarkController)}", this);
                m_Pool.FreeObject(taken);
                return;
            }
            m_ActiveMarks.Add(id, mark);
            Hide(mark);
        }
        mark.Initialize(m_Camera, slot, offsetIndex);
    }

    /// <summary>Returns the mark to the pool and forgets the id, so the pooled object never serves two ids.</summary>
    public void DestroyMark(int id)
    {
        if (!m_ActiveMarks.Remove(id, out var mark))
            return;
        m_Pool?.FreeObject(mark.sceneObject);
    }

    public void ShowMark(int id)
    {
        if (!m_ActiveMarks.TryGetValue(id, out var mark))
            return;
        mark.Appear(true);
        mark.completed = true;
        mark.SetProgress(1f);
    }

    public void HideMark(int id)
    {
        if (m_ActiveMarks.TryGetValue(id, out var mark))
            Hide(mark);
    }

    private static void Hide(MarkController mark)
    {
        mark.Dissapear();
        mark.completed = false;
        mark.fill?.SetProgress(0f);
    }

    public void SetMarkProgress(int id, float progress)
    {
        if (!m_ActiveMarks.TryGetValue(id, out var mark) || mark.completed)
            return;
        mark.Appear(false);
        mark.SetProgress(progress);
    }

    public void DisableProgress(int id)
    {
        if (!m_ActiveMarks.TryGetValue(id, out var mark) || mark.completed)
            return;
        mark.Dissapear();
        mark.fill?.SetProgress(0f);
    }

    public bool IsMarkVisible(int id) => m_ActiveMarks.TryGetValue(id, out var mark) && mark.sceneObject.activeInHierarchy;

    public bool IsMarkCompleted(int id) => m_ActiveMarks.TryGetValue(id, out var mark) && mark.completed;

    public bool HasMark(int id) => m_ActiveMarks.ContainsKey(id);

    public Vector3 GetMarkPosition(int id) => m_ActiveMarks.TryGetValue(id, out var mark) ? mark.transform.position : Vector3.Zero;

    public void Foreach(Action<MarkController> action)
    {
        foreach (var mark in m_ActiveMarks.Values)
            action(mark);
    }
}
