/*
 * Fills a submenu with crest tiles and turns the selection left there into an equip command. Start
 * draws the tiles and takes the current selection as the baseline; after that the unlocked list
 * redraws them and the toggle event shows or hides the submenu. The selected id is only read here,
 * and OnDisable compares it with the baseline to decide whether to send.
 */
using System.Globalization;
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The panel where the player picks the crest he wears: one tile per owned crest; leaving the panel equips the chosen
/// crest once, and only when it differs from the one equipped before.
/// </summary>
public class CrestSelection : SceneComponent
{
    private const string k_Action = "USED";

    [SerializeField] private SOEvent? m_ToggleSubmenu;
    [SerializeField] private StringEvent? m_SelectedCrestId;
    [SerializeField] private MetaObjectList? m_UnlockedCrests;
    [SerializeField] private SceneObject? m_CrestTemplate;
    [SerializeField] private Transform? m_Container;
    [SerializeField] private SceneObject? m_SubMenu;
    [SerializeField] private EnumValue? m_IconEnum;
    [SerializeField] public bool m_SendCommand = true;
    [SerializeField] private EventParameters? m_EventParameters;
    // A squad crest's id is its place in the squad crest container, not its asset name (see SquadCrests).
    [SerializeField] private MetaObjectContainer? m_IdContainer;

    [NonSerialized] private readonly List<SceneObject> m_Icons = new();
    [NonSerialized] public string? m_OldId;
    [NonSerialized] private bool m_Initialized;
    [NonSerialized] private Action? m_OnCrests;
    [NonSerialized] private Action? m_OnToggle;

    public int tileCount => m_Icons.Count;

    protected override void Start()
    {
        // The delegates are kept so that OnDestroy can unregister the same ones, and skip this
        // when Start never ran.
        m_UnlockedCrests?.Register(m_OnCrests = UpdateCrestList);
        m_ToggleSubmenu?.Register(m_OnToggle = ToggleList);
        m_OldId = m_SelectedCrestId?.value;
        UpdateCrestList();
        // Flips the submenu's saved state once, so a submenu that starts active is hidden here.
        ToggleList();
        m_Initialized = true;
    }

    protected override void OnDisable()
    {
        // Before Start the baseline is still null, so a stored selection would pass for a change
        // and be sent.
        if (!m_Initialized)
            return;
        string? selected = m_SelectedCrestId?.value;
        if (!string.IsNullOrEmpty(selected) && !string.Equals(selected, m_OldId, StringComparison.Ordinal))
        {
            if (m_SendCommand)
            {
                VarnexEquipCrest.Send(selected);
                Report(selected);
            }
            // The baseline moves on even when sending is off. With baseline "3" and selection "5"
            // one command goes out; disabled again with "5", the panel sends nothing.
            m_OldId = selected;
        }
        m_SubMenu?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_OnCrests != null)
            m_UnlockedCrests?.Unregister(m_OnCrests);
        if (m_OnToggle != null)
            m_ToggleSubmenu?.Unregister(m_OnToggle);
    }

    public void ToggleList() => m_SubMenu?.SetActive(!m_SubMenu.activeSelf);

    public void UpdateCrestList()
    {
        // The old tiles go before the null check, so a missing list or template leaves the panel
        // empty, not stale.
        foreach (var icon in m_Icons)
            Destroy(icon);
        m_Icons.Clear();
        if (m_UnlockedCrests == null || m_CrestTemplate == null)
            return;
        foreach (var crest in m_UnlockedCrests.data)
        {
            if (crest == null)
                continue;
            var tile = Instantiate(m_CrestTemplate, m_Container);
            tile.SetActive(true);
            var icon = m_IconEnum != null ? crest.Get(m_IconEnum) as AssetReferenceValue : null;
            tile.GetComponent<CrestSetter>()?.SetItem(icon, m_IdContainer == null ? crest.name : SquadCrests.IdOf(m_IdContainer, crest));
            m_Icons.Add(tile);
        }
    }

    private void Report(string crestId)
    {
        if (m_EventParameters == null)
            return;
        // An id that is not a whole number is reported as 0: "12" gives 12, "lion" gives 0.
        int value = int.TryParse(crestId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
        m_EventParameters.SetParameters(m_EventParameters.m_Object, k_Action, value, m_EventParameters.m_Modifier, m_EventParameters.m_Class);
    }
}
