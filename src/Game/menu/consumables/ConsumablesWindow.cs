/*
 * Builds the consumable list for the type held by the type event and selects one row in it. Awake
 * creates one selection channel per type; OnEnable registers for the event and builds, and later
 * changes arrive through OnTypeChange. That method remembers the type, empties the old rows and
 * lets SetDisplays reserve new ones from the pool. The selectors of the current rows are kept so
 * that ClearDisplays can release their select callbacks before the next build.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The rows of the consumable type shown, the equipped one (or the first) selected.</summary>
public class ConsumablesWindow : SceneComponent
{
    [SerializeField] private ConsumableStates m_Save;
    [SerializeField] private MetaObjectContainerContainer m_ConsumablesBase;
    [SerializeField] private StringEventContainer m_EquippedConsumables;
    [SerializeField] private IntEvent m_ConsumableType;
    [SerializeField] private SceneObjectPool m_Pool;

    [NonSerialized] private CustomConfigAssetEvent[] m_Selectors = Array.Empty<CustomConfigAssetEvent>();
    [NonSerialized] private Selector[] m_ActiveSelectors = Array.Empty<Selector>();
    /// <summary>
    /// No type is -1, so the first OnTypeChange builds even for type 0. It is set before
    /// SetDisplays runs, so a type that was refused is not tried again until the event moves to
    /// another one.
    /// </summary>
    [NonSerialized] private int m_CurrentType = -1;
    [NonSerialized] private int m_Builds;
    [NonSerialized] private Action? m_OnType;

    private Action onType => m_OnType ??= OnTypeChange;

    /// <summary>How often rows were built, so a test can tell a rebuild from none.</summary>
    public int builds => m_Builds;

    public IReadOnlyList<Selector> activeSelectors => m_ActiveSelectors;

    protected override void Awake()
    {
        // Until this has run the array is empty, and SetDisplays turns down every index.
        m_Selectors = new CustomConfigAssetEvent[ConsumableTierupAvailable.s_TypeCount];
        for (int i = 0; i < m_Selectors.Length; i++)
            m_Selectors[i] = ConfigAsset.Create<CustomConfigAssetEvent>($"ConsumableSelection{i}");
    }

    protected override void OnEnable()
    {
        m_ConsumableType?.Register(onType);
        // The type may have moved while the window was not registered; if it did not, the rows
        // already built stay.
        OnTypeChange();
    }

    protected override void OnDisable() => m_ConsumableType?.Unregister(onType);

    private void OnTypeChange()
    {
        int type = m_ConsumableType?.value ?? 0;
        if (type == m_CurrentType)
            return;
        m_CurrentType = type;
        ClearDisplays();
        SetDisplays(type, (EConsumableType)type);
    }

    public void ClearDisplays()
    {
        m_Pool?.FreeAll();
        // A slot is null where a pooled row had no Selector.
        foreach (var selector in m_ActiveSelectors)
            selector?.ClearSelect();
        m_ActiveSelectors = Array.Empty<Selector>();
    }

    /// <summary>
    /// The n-th configuration entry and the n-th player entry of the type make one row; a configuration entry without
    /// a player entry is logged and gets no row.
    /// </summary>
    public void SetDisplays(int typeIndex, EConsumableType type)
    {
        const string owner = nameof(ConsumablesWindow) + "::" + nameof(SetDisplays);
        if (m_Save == null || m_ConsumablesBase == null || m_Pool == null || typeIndex < 0 || typeIndex >= m_Selectors.Length || typeIndex >= m_ConsumablesBase.length)
        {
            Log.Error($"{owner} cannot show consumable type {typeIndex}", this);
            return;
        }
        m_Builds++;
        var list = m_ConsumablesBase[typeIndex];
        var entries = m_Save.GetTypeData(type);
        var channel = m_Selectors[typeIndex];
        // Index keeps the configuration position, which differs from the row number once an entry
        // is skipped: with entries 0, 1 and 2 and no partner for 1, row 1 carries Index 2.
        var pairs = new List<(MetaObject Meta, ConsumableData Entry, int Index)>();
        for (int i = 0; i < (list?.length ?? 0); i++)
        {
            if (list![i] is { } meta && ConsumableUtils.Partner(entries, i, owner, type) is { } entry)
                pairs.Add((meta, entry, i));
        }
        string? equippedId = m_EquippedConsumables != null && typeIndex < m_EquippedConsumables.length ? m_EquippedConsumables[typeIndex]?.value : null;
        // A position in pairs, not in the configuration. With no equipped id, or one that has no
        // row, it is -1, and Math.Max(-1, 0) below makes row 0 the selected one.
        int equipped = string.IsNullOrEmpty(equippedId) ? -1 : pairs.FindIndex(p => string.Equals(p.Entry.id, equippedId, StringComparison.Ordinal));
        var rows = m_Pool.ReserveObjects(pairs.Count);
        m_ActiveSelectors = new Selector[pairs.Count];
        ConsumablesItem? chosen = null;
        for (int i = 0; i < pairs.Count; i++)
        {
            var item = rows[i].GetComponent<ConsumablesItem>();
            var selector = rows[i].GetComponent<Selector>();
            item?.SetData(pairs[i].Meta, type, pairs[i].Index);
            item?.SetSave(pairs[i].Entry);
            if (selector == null)
                continue;
            m_ActiveSelectors[i] = selector;
            selector.selectorSOEvent = channel;
            // Created once per player entry and kept there, so a rebuild gives the selector the
            // same id asset.
            pairs[i].Entry.m_SelectorId ??= ConfigAsset.Create<CustomConfigAsset>($"{pairs[i].Entry.id}Selector");
            selector.id = pairs[i].Entry.m_SelectorId!;
            if (item != null)
                selector.RegisterSelect(item.Select);
            if (i == System.Math.Max(equipped, 0))
            {
                selector.Select();
                chosen = item;
            }
        }
        // Raised after the loop, when each row that has a selector already carries its channel and
        // id.
        channel.Raise();
        // a row that is not created yet misses its own selection: the consumable is published for it
        if (chosen != null && chosen.save != null && !chosen.published)
            chosen.Select();
    }
}
