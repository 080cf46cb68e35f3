/*
 * Fills a pooled tile list with the weapons of the nation named in m_Nation and keeps that list's
 * selection. Awake builds one identity object per weapon and a selection event; OnEnable, Start
 * and nation changes run OnNationChange, which binds tiles to weapons, restores the remembered
 * selection and requests a sort that Update carries out. SelectedEvent runs the other way, storing
 * the chosen identity's name under the shown nation's index. The groups of m_Weapons, m_WeaponData
 * and m_EquippedWeapons share one index, and m_SelectedNationIndex points into it.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;
using NationEvent = Fennick.Configs.DataTypes.Events.StringEvent;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The weapon list of the nation named in a channel. Unlike the equipment lists it keeps its tiles across nations
/// (the k-th weapon of the next nation takes the k-th tile) and orders them in the next frame, once the tiles have
/// taken their new states. The selection is remembered as one weapon name per nation.
/// </summary>
public class WeaponContainerDisplay : SceneComponent
{
    /// <summary>The selection identity of one weapon: its asset name.</summary>
    public class WeaponDisplayData : CustomConfigAsset
    {
        public string m_Name = string.Empty;
    }

    [SerializeField] private WeaponContainer m_Weapons;
    [SerializeField] private ItemStateContainer m_WeaponStates;
    [SerializeField] private NationEvent m_Nation;
    [SerializeField] private bool m_HideUnowned;

    [NonSerialized] private ScrollRect? m_ScrollRect;
    [NonSerialized] private SceneObjectPool? m_WeaponDisplayPool;
    [NonSerialized] private CustomConfigAssetEvent? m_EquippedEvent;
    /// <summary>
    /// m_WeaponData[g][k] is the identity of m_Weapons[g].items[k]. Both are built in Awake from
    /// the sizes found there, so a group that grew later would run past its identities.
    /// </summary>
    [NonSerialized] private WeaponDisplayData[][] m_WeaponData = Array.Empty<WeaponDisplayData[]>();
    [NonSerialized] private List<WeaponDisplay> m_Displays = new();
    /// <summary>
    /// Work list: OnNationChange fills it while m_Displays still holds the old tiles, then swaps
    /// the two, so it is empty between calls.
    /// </summary>
    [NonSerialized] private List<WeaponDisplay> m_Spare = new();
    [NonSerialized] private bool m_SortRequested;
    /// <summary>
    /// Stays -1 until a known nation is shown; an unknown nation name leaves the previous index and
    /// tiles in place.
    /// </summary>
    [NonSerialized] private int m_SelectedNationIndex = -1;
    [NonSerialized] private string?[] m_EquippedWeapons = Array.Empty<string?>();
    [NonSerialized] private readonly MissingStates m_MissingStates = new();
    [NonSerialized] private NationEvent.ValueChangedDelegate? m_OnNation;
    [NonSerialized] private Action? m_OnSelected;

    private static readonly Func<WeaponDisplay, int> s_State = static d => d.GetState();
    private static readonly Func<WeaponDisplay, int> s_SortOrder = static d => d.weaponData?.m_SortOrder ?? 0;

    public IReadOnlyList<WeaponDisplay> displays => m_Displays;

    public int selectedNationIndex => m_SelectedNationIndex;

    public bool sortRequested => m_SortRequested;

    public CustomConfigAssetEvent? selectionEvent => m_EquippedEvent;

    protected override void Awake()
    {
        m_WeaponDisplayPool = GetComponent<SceneObjectPool>();
        m_ScrollRect = GetComponent<ScrollRect>();
        m_EquippedEvent = ConfigAsset.Create<CustomConfigAssetEvent>(name + "Selection");
        int groups = m_Weapons?.count ?? 0;
        m_WeaponData = new WeaponDisplayData[groups][];
        m_EquippedWeapons = new string?[groups];
        for (int g = 0; g < groups; g++)
        {
            // A missing group counts as an empty one, so m_WeaponData gets no null rows.
            var items = m_Weapons![g]?.items ?? Array.Empty<WeaponUpgradeContainer>();
            var identities = new WeaponDisplayData[items.Length];
            for (int k = 0; k < items.Length; k++)
            {
                var identity = ConfigAsset.Create<WeaponDisplayData>(items[k]?.name ?? string.Empty);
                identity.m_Name = items[k]?.name ?? string.Empty;
                identities[k] = identity;
            }
            m_WeaponData[g] = identities;
        }
    }

    protected override void OnEnable()
    {
        m_Nation?.RegisterListener(m_OnNation ??= OnNationChange);
        m_EquippedEvent!.Register(m_OnSelected ??= SelectedEvent);
        // The nation may have changed while this component was disabled and unregistered, so the
        // current value is applied directly.
        OnNationChange(m_Nation?.value ?? string.Empty);
        SelectedEvent();
    }

    protected override void Start() => OnNationChange(m_Nation?.value ?? string.Empty);

    protected override void OnDisable()
    {
        if (m_OnNation != null)
            m_Nation?.UnregisterListener(m_OnNation);
        if (m_OnSelected != null)
            m_EquippedEvent?.Unregister(m_OnSelected);
    }

    protected override void Update()
    {
        if (!m_SortRequested)
            return;
        // Requests made before this Update share one sort: at the first showing both OnEnable and
        // Start fill the list, yet it is ordered once.
        m_SortRequested = false;
        Sort();
    }

    /// <summary>The first group whose first weapon belongs to the nation, with its index; none and -1 without one.</summary>
    public WeaponContainer.Element? GetNationWeapons(string nation, out int nationIndex)
    {
        nationIndex = -1;
        if (m_Weapons == null || string.IsNullOrEmpty(nation))
            return null;
        for (int g = 0; g < m_Weapons.count; g++)
        {
            var items = m_Weapons[g]?.items;
            // An empty group, or one whose first entry is null, is passed over even when later
            // entries belong to the nation.
            if (items is { Length: > 0 } && items[0] != null && string.Equals(items[0].m_Nation, nation, StringComparison.Ordinal))
            {
                nationIndex = g;
                return m_Weapons[g];
            }
        }
        return null;
    }

    public void OnNationChange(string nation)
    {
        int old = m_Displays.Count;
        var group = GetNationWeapons(nation, out int nationIndex);
        if (group == null || m_WeaponDisplayPool == null)
            return;
        m_SelectedNationIndex = nationIndex;

        var weapons = group.items;
        var identities = m_WeaponData[nationIndex];
        m_Spare.Clear();
        for (int k = 0; k < weapons.Length; k++)
        {
            // With 5 tiles shown and 3 weapons to show, tiles 0 to 2 are reused and the loop
            // further down returns 3 and 4; with 3 shown and 5 needed, two come from the pool.
            WeaponDisplay? display = k < old ? m_Displays[k] : m_WeaponDisplayPool.GetObject().GetComponent<WeaponDisplay>();
            if (display == null)
            {
                Log.Error($"WeaponContainerDisplay::OnNationChange {name}: the tile template has no WeaponDisplay", this);
                continue;
            }
            var weapon = weapons[k];
            // The state goes in before weaponData, whose setter redraws the tile from it; the
            // other order would draw the new weapon with the old weapon's state.
            display.state = m_MissingStates.Get(m_WeaponStates, weapon.name, nameof(WeaponContainerDisplay), this);
            display.nationIndex = nationIndex;
            display.weaponIndex = k;
            display.SetSelectorData(identities[k], m_EquippedEvent);
            display.weaponData = weapon;
            m_Spare.Add(display);
        }
        // Runs once the tiles hold their new identities, so the restored selection meets selectors
        // that can match it.
        SetEquippedWeapon();
        for (int k = weapons.Length; k < old; k++)
        {
            m_Displays[k].SetSelectorData(null, null);
            m_WeaponDisplayPool.FreeObject(m_Displays[k].sceneObject);
        }
        // the filled list becomes the shown one; the old list object is kept for the next switch
        (m_Displays, m_Spare) = (m_Spare, m_Displays);
        m_Spare.Clear();
        m_SortRequested = true;
        // A forced rebuild is only needed when the number of tiles changed; reused tiles keep
        // their places until the sort.
        if (old != m_Displays.Count && m_WeaponDisplayPool.container is RectTransform content)
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        if (m_ScrollRect != null)
            m_ScrollRect.verticalNormalizedPosition = 1f;
    }

    /// <summary>The selection of the shown nation becomes the weapon remembered for it (none when it has none).</summary>
    public void SetEquippedWeapon()
    {
        if (m_EquippedEvent == null || m_SelectedNationIndex < 0)
            return;
        var remembered = m_EquippedWeapons[m_SelectedNationIndex];
        WeaponDisplayData? selected = null;
        foreach (var identity in m_WeaponData[m_SelectedNationIndex])
        {
            if (remembered != null && string.Equals(identity.m_Name, remembered, StringComparison.Ordinal))
            {
                selected = identity;
                break;
            }
        }
        // Null when nothing is remembered. SelectedEvent skips a null value, so clearing the
        // selection here does not erase a remembered name.
        m_EquippedEvent.value = selected!;
    }

    public void SelectedEvent()
    {
        if (m_SelectedNationIndex >= 0 && m_EquippedEvent?.value is WeaponDisplayData identity)
            m_EquippedWeapons[m_SelectedNationIndex] = identity.m_Name;
    }

    public void Sort()
    {
        // Reorders m_Displays itself, and the loop copies that order to the siblings, so the next
        // OnNationChange reuses tiles in their sorted order.
        ItemOrder.Sort(m_Displays, s_State, s_SortOrder);
        for (int i = 0; i < m_Displays.Count; i++)
        {
            var display = m_Displays[i];
            if (m_HideUnowned)
                TileParts.SetShown(display.sceneObject, display.CheckState(EItemState.Bought));
            display.transform.SetSiblingIndex(i);
        }
    }
}
