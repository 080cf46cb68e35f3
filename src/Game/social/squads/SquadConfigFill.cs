/*
 * Copies name, description, access and crest from the current squad record into the edit controls
 * and into SquadConfigWindow on each enable. Without a record or its config, everything stays as
 * it was.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Fills the squad edit window from the player's squad record each time it opens.</summary>
public class SquadConfigFill : SceneComponent
{
    public SquadResponseSOEvent? m_SquadResponseEvent;
    public SquadConfigWindow? m_Window;
    public InputField? m_NameField;
    public InputField? m_DescriptionField;
    public SquadTypeDisplay? m_TypeDisplay;
    public StringEvent? m_SelectedCrestId;

    protected override void OnEnable()
    {
        var config = m_SquadResponseEvent?.value?.config;
        if (config == null)
            return;
        string description = config.desc ?? string.Empty;
        m_NameField?.SetTextWithoutNotify(config.name ?? string.Empty);
        m_DescriptionField?.SetTextWithoutNotify(description);
        if (m_TypeDisplay != null)
        {
            m_TypeDisplay.value = config.access;
            m_TypeDisplay.m_Dropdown?.SetValueWithoutNotify(config.access);
        }
        // The controls above were set without notifying, so the window's own properties need the
        // values too; SendConfig and DetailsChanged read those.
        if (m_Window != null)
        {
            m_Window.squadName = config.name;
            m_Window.squadDescription = description;
            m_Window.squadType = config.access;
        }
        // Written as invariant digits, which SquadConfigWindow can parse back to a crest number.
        if (m_SelectedCrestId != null)
            m_SelectedCrestId.value = config.crest.ToString(CultureInfo.InvariantCulture);
    }
}
