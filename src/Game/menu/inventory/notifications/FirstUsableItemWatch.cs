/*
 * Counts the usable items of each watched type whenever the document channel is raised and
 * compares each count with the one from the previous pass. A step from none to exactly one
 * publishes that item's key and type, then raises the navigation channel. The counts live from
 * Awake on, so the comparison spans all documents received during the component's life.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Asks for the forced move to an item's equipment tab when a player document brings the first usable item of an
/// equipment type (none of that type was Available or Bought before). The first document only sets the counts.
/// </summary>
public class FirstUsableItemWatch : SceneComponent
{
    [SerializeField] private SOEvent? m_DocumentReceived;
    [SerializeField] private ItemStateContainer?[] m_ItemStates = Array.Empty<ItemStateContainer?>();
    [SerializeField] private EItemType[] m_Types = { EItemType.helmets, EItemType.armor, EItemType.binoculars };
    [SerializeField] private StringEvent? m_ItemName;
    [SerializeField] private IntEvent? m_ItemType;
    [SerializeField] private SOEvent? m_Navigate;

    /// <summary>
    /// Parallel to m_Types by position, while m_ItemStates is indexed by the type's numeric value;
    /// -1 means not counted yet.
    /// </summary>
    [NonSerialized] private int[] m_Usable = Array.Empty<int>();
    [NonSerialized] private Action? m_OnDocument;

    protected override void Awake()
    {
        m_Usable = new int[m_Types.Length];
        System.Array.Fill(m_Usable, -1);
        m_DocumentReceived?.Register(m_OnDocument ??= Recheck);
    }

    /// <summary>
    /// Registration lasts from Awake to destruction, not from enable to disable, so counts stay
    /// current while the component is disabled.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_OnDocument != null)
            m_DocumentReceived?.Unregister(m_OnDocument);
    }

    public void Recheck()
    {
        for (int i = 0; i < m_Types.Length; i++)
        {
            int type = (int)m_Types[i];
            var states = type < m_ItemStates.Length ? m_ItemStates[type] : null;
            if (states == null)
                continue;
            ItemState? first = null;
            int usable = 0;
            foreach (var state in states.data)
            {
                if (state != null && (state.CheckFlag(EItemState.Available) || state.CheckFlag(EItemState.Bought)))
                {
                    usable++;
                    first ??= state;
                }
            }
            // Counts going 0 to 1 qualify; -1 to 1 (first pass), 0 to 2 and 1 to 1 do not.
            bool firstOne = m_Usable[i] == 0 && usable == 1;
            // Stored before the early continue and the raise, so the next comparison uses this
            // count whether or not a move was requested.
            m_Usable[i] = usable;
            if (!firstOne || m_ItemName == null || m_ItemType == null)
                continue;
            // Key and type go out before the raise because a handler such as
            // EquipmentForcedNavigation.Navigate reads both; first is non-null here since usable
            // is 1.
            m_ItemName.value = first!.key;
            m_ItemType.value = type;
            m_Navigate?.Raise();
        }
    }
}
