/*
 * Start finds the dropdown and registers for changes; the registration lasts until destroy, so the
 * selection also follows while disabled.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

/// <summary>Keeps a dropdown's selected option at an int channel's value.</summary>
public class IntEventDropdownDisplay : SceneComponent
{
    [SerializeField] private IntEvent m_Event;
    [SerializeField] private Dropdown m_Dropdown;

    protected override void Start()
    {
        m_Dropdown = GetComponent<Dropdown>()!;
        if (m_Event == null)
            return;
        m_Event.RegisterListener(Select);
        Select(m_Event.value);
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start, when the dropdown may still be unset; Start then
        // makes the first selection.
        if (m_Dropdown != null && m_Event != null)
            Select(m_Event.value);
    }

    protected override void OnDestroy() => m_Event?.UnregisterListener(Select);

    private void Select(int option) => m_Dropdown.value = option;
}
