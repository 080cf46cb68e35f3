using Engine;
using Fennick.Configs;
using Fennick.UI.PlayerControl;
using SOEvents;
using TabEvent = Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Carries a move between the tab channels out on the menu: on the redraw after a move it opens the equipment menu,
/// the nation of the nation tab and the kind of the equipment tab (once the equipment screen exists).
/// </summary>
public class InventoryTabRouter : SceneComponent
{
    [SerializeField] private CustomConfigAssetEvent? m_CurrentNation;
    [SerializeField] private TabEvent? m_CurrentEquipment;
    [SerializeField] private SOEvent? m_Redraw;
    [SerializeField] private TabType?[] m_NationTabs = Array.Empty<TabType?>();
    /// <summary>By item type; the kind tab of the equipment screen is the item type less one (helmets first).</summary>
    [SerializeField] private TabType?[] m_EquipmentTabs = Array.Empty<TabType?>();
    [SerializeField] private VisibilityActivator? m_Menus;
    [SerializeField] private SceneObject? m_EquipmentMenu;
    [SerializeField] private SceneObject? m_EquipmentPanel;
    [SerializeField] private EnumValueVariableEvent? m_OpenedNation;
    [SerializeField] private EnumValueVariable?[] m_Nations = Array.Empty<EnumValueVariable?>();

    [NonSerialized] private Action? m_OnRedraw;

    protected override void Awake() => m_Redraw?.Register(m_OnRedraw ??= Route);

    protected override void OnDestroy()
    {
        if (m_OnRedraw != null)
            m_Redraw?.Unregister(m_OnRedraw);
    }

    public void Route()
    {
        int nation = System.Array.IndexOf(m_NationTabs, m_CurrentNation?.value as TabType);
        int type = System.Array.IndexOf(m_EquipmentTabs, m_CurrentEquipment?.value as TabType);
        if (nation < 0 || type < 1 || m_Menus == null || m_EquipmentMenu == null)
        {
            Log.Warning($"InventoryTabRouter::Route {name}: no nation or equipment tab to go to", this);
            return;
        }
        if (nation < m_Nations.Length && m_Nations[nation] is { } opened)
            m_OpenedNation?.SetUniqueValue(opened);
        m_Menus.ActivateMenu(m_EquipmentMenu);
        StartRoutine(ChooseKind(type - 1));
    }

    // the screen is made when its panel is first shown, a few frames later
    private System.Collections.IEnumerator ChooseKind(int kind)
    {
        for (int i = 0; i < 60; i++)
        {
            if (m_EquipmentPanel?.GetComponentInChildren<NationContainerChoice>() is { } choice)
            {
                choice.SetKind(kind);
                yield break;
            }
            yield return null;
        }
        Log.Warning($"InventoryTabRouter::ChooseKind {name}: the equipment screen did not open", this);
    }
}
