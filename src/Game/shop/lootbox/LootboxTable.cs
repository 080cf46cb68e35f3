/*
 * Fills one table column with pooled row objects, one for each entry of its data container.
 * Enabling the component and the flag's callback both lead to Recreate, which works only while the
 * flag is true. InvokeRecreate lowers the flag at the end of the frame.
 */
using System.Collections;
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>One column of the drop-table popup: a pooled row per row of its data, rebuilt while its flag is set.</summary>
public class LootboxTable : SceneComponent
{
    [SerializeField] private LootboxTableRowDataContainer? m_Data;
    [SerializeField] private FloatEvent? m_Height;
    [SerializeField] private BoolEvent? m_Recreate;
    [SerializeField] private Color m_EvenColor = Color.White;
    [SerializeField] private Color m_OddColor = Color.White;

    [NonSerialized] private SceneObjectPool? m_Pool;

    public FloatEvent? height => m_Height;
    private Action? m_OnRecreate;

    protected override void Awake() => m_Pool = GetComponent<SceneObjectPool>();

    protected override void OnEnable()
    {
        m_Recreate?.Register(m_OnRecreate ??= Recreate);
        Recreate();
    }

    protected override void OnDisable()
    {
        if (m_OnRecreate != null)
            m_Recreate?.Unregister(m_OnRecreate);
    }

    public void Recreate()
    {
        if (m_Recreate == null || !m_Recreate.value || m_Pool == null)
            return;
        m_Pool.FreeAll();
        var rows = m_Data?.data ?? System.Array.Empty<LootboxTableRowData>();
        var objects = m_Pool.ReserveObjects(rows.Length);
        // Counts filled rows rather than using i, so a pooled object without a row component does
        // not break the striping: if object 1 has none, objects 0 and 2 take the even and odd
        // colours.
        int shown = 0;
        for (int i = 0; i < objects.Length && i < rows.Length; i++)
        {
            var row = objects[i].GetComponent<LootboxTableRow>();
            if (row == null)
                continue;
            row.SetData(rows[i], shown % 2 == 0 ? m_EvenColor : m_OddColor);
            shown++;
        }
        // An inactive object starts no routine, so the flag stays true and a later OnEnable can
        // rebuild.
        if (sceneObject.activeInHierarchy)
            StartRoutine(InvokeRecreate());
    }

    public IEnumerator InvokeRecreate()
    {
        // Until the frame ends, a component sharing the flag still finds it true.
        yield return WaitEndOfFrame.Instance;
        if (m_Recreate != null)
            m_Recreate.value = false;
    }
}
