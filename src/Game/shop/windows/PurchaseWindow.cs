/*
 * Fills a grid from data that subclasses supply, then sizes it. Initialize runs from Awake and can
 * be called again to rebuild: it frees the pooled objects, binds the accepted indexes through
 * SetData and recalculates the columns. The column count is kept in m_CollumnCount, and
 * scrollEnabled compares it with the minimum.
 */
using System.Collections;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// A shop grid: pooled item objects, one per item that passes <see cref="CanSet"/>, with the column count worked out
/// from the rows and the scroll view enabled only when the columns exceed what fits.
/// </summary>
public abstract class PurchaseWindow : SceneComponent
{
    [SerializeField] protected SceneObjectPool? m_Pool;
    [SerializeField] protected ScrollRect? m_ScrollView;
    [SerializeField] protected SceneObject? m_Grid;
    [SerializeField] protected SceneObject? m_Empty;
    [SerializeField] protected IntEvent? m_CollumnCount;
    [SerializeField] protected int m_MinCollumnCount;
    [SerializeField] protected int m_RowCount = 1;

    public abstract void SetData(SceneObject item, int index);

    public abstract int GetCount();

    protected override void Awake() => Initialize();

    protected override void OnEnable()
    {
        if (m_ScrollView != null)
            StartRoutine(RecheckScroll());
    }

    public virtual bool CanSet(int index) => true;

    public virtual void Clear() => m_Pool?.FreeAll();

    public virtual void Initialize()
    {
        int count = GetCount();
        Clear();
        if (m_Pool != null)
        {
            for (int i = 0; i < count; i++)
            {
                // A skipped index takes no pool object, so an item's place in the grid can differ
                // from its data index.
                if (CanSet(i))
                    SetData(m_Pool.GetObject(), i);
            }
        }
        RecalculateCollumnCount();
    }

    public bool scrollEnabled => m_MinCollumnCount < (m_CollumnCount?.value ?? 0);

    public void RecalculateCollumnCount()
    {
        int active = m_Pool?.activeCount ?? 0;
        // A row count of 0 or less is treated as 1, which keeps the division below valid.
        int rows = System.Math.Max(1, m_RowCount);
        // Rounds up to whole columns: 7 items in 2 rows give (7 + 1) / 2 = 4, or 5 when the
        // minimum is 5.
        if (m_CollumnCount != null)
            m_CollumnCount.value = System.Math.Max(m_MinCollumnCount, (active + rows - 1) / rows);
        m_Grid?.SetActive(active > 0);
        m_Empty?.SetActive(active == 0);
        // An inactive object can't run the routine; OnEnable starts it later.
        if (sceneObject.activeInHierarchy && m_ScrollView != null)
            StartRoutine(RecheckScroll());
    }

    private IEnumerator RecheckScroll()
    {
        yield return WaitEndOfFrame.Instance;
        if (m_ScrollView != null)
            m_ScrollView.enabled = scrollEnabled;
    }
}
