/*
 * Fills the achievements window with pooled rows and keeps the overall count of claimed levels.
 * Initialize pairs the base data and level data by index and hands each pair to a row's SetData.
 * OnEnable hooks RecheckClaim into the rows, refreshes them and sorts once, while OnDisable
 * unhooks it. A claim reaches the count through the row's own refresh, which calls the registered
 * callback.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Utils;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The achievements window's list: one pooled row per achievement, sorted each time the window opens (claims do
/// not reorder it), with the count of claimed levels of all achievements.
/// </summary>
public class AchievementsTable : SceneComponent
{
    [SerializeField] private MetaObjectContainer? m_BaseData;
    [SerializeField] private MetaObjectContainer? m_LevelsData;
    [SerializeField] private SceneObjectPool? m_Pool;
    [SerializeField] private ColorVariable?[] m_LineColors = System.Array.Empty<ColorVariable?>();
    [SerializeField] private Text? m_CompletedCount;
    [SerializeField] private ColorVariable? m_CompletedColor;
    private AchievementRow[] m_Rows = System.Array.Empty<AchievementRow>();
    /// <summary>
    /// Counts levels, not achievements: rows with 3, 1 and 5 levels give 9.
    /// </summary>
    private int m_Total;
    private Action? m_OnClaim;
    private Comparison<AchievementRow>? m_Compare;

    public IReadOnlyList<AchievementRow> rows => m_Rows;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (m_Pool == null || m_BaseData == null || m_LevelsData == null)
            return;
        // Both containers must list the achievements in the same order; entries beyond the shorter
        // one have no partner and are not shown.
        int n = System.Math.Min(m_BaseData.length, m_LevelsData.length);
        var objects = m_Pool.ReserveObjects(n);
        var rows = new List<AchievementRow>(n);
        m_Total = 0;
        for (int i = 0; i < n && i < objects.Length; i++)
        {
            var row = objects[i].GetComponent<AchievementRow>();
            var baseObject = m_BaseData[i];
            // A bad entry gives up its reserved object and is left out of the total too, so the
            // shown count can still be completed.
            if (row == null || baseObject == null || m_LevelsData[i]?.value is not MetaContainer levels)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AchievementsTable::Initialize achievement {0} has no row or no levels; left out", i), this);
                objects[i].SetActive(false);
                continue;
            }
            m_Total += levels.lenght;
            row.SetData(baseObject, levels);
            rows.Add(row);
        }
        m_Rows = rows.ToArray();
        m_Pool.ResizeContainerHeight();
    }

    protected override void OnEnable()
    {
        foreach (var row in m_Rows)
        {
            // The callback goes to the rows present now, so rows built by a later Initialize get
            // it at the next enable. One cached delegate serves them all, and OnDisable removes
            // that same one.
            row.RegisterClaim(m_OnClaim ??= RecheckClaim);
            row.ForceUpdate();
        }
        // Each ForceUpdate above may already have triggered a recount, but with no rows this call
        // is the one that writes 0/0.
        RecheckClaim();
        Sort();
    }

    protected override void OnDisable()
    {
        if (m_OnClaim == null)
            return;
        foreach (var row in m_Rows)
            row.UnregisterClaim(m_OnClaim);
    }

    public void RecheckClaim()
    {
        if (m_CompletedCount == null)
            return;
        int claimed = 0;
        // A row caps its level at its own level count when it refreshes, so a surplus of claims
        // does not push the sum past the total.
        foreach (var row in m_Rows)
            claimed += row.currentLevel;
        var shown = claimed.ToString(CultureInfo.CurrentCulture);
        if (m_CompletedColor != null)
            shown = Common.ColorString(shown, m_CompletedColor.m_Value);
        m_CompletedCount.text = string.Format(CultureInfo.CurrentCulture, AchievementRow.CountFormat, shown, m_Total);
    }

    public void Sort()
    {
        // Array.Sort does not keep equal elements in place, so the id comparison in Compare is
        // what gives rows of equal progress a fixed order.
        System.Array.Sort(m_Rows, m_Compare ??= AchievementRow.Compare);
        for (int p = 0; p < m_Rows.Length; p++)
        {
            m_Rows[p].SetOrder(p);
            // The colours repeat by position after sorting: with two of them, rows 0, 2 and 4 take
            // the first. A null entry leaves the row's colour unchanged.
            if (m_LineColors.Length > 0 && m_LineColors[p % m_LineColors.Length] is { } colour)
                m_Rows[p].SetBackgroundColor(colour.m_Value);
        }
    }
}
