/*
 * On Awake, reads the language channel, maps its value back to a menu entry through the convert
 * map and shows that entry in its dropdown.
 */
using Engine;
using Engine.UI;

namespace Fennick.Configs.Language;

/// <summary>Shows the current language in the language menu's dropdown when the menu is created.</summary>
public class InitialLanguageDisplay : SceneComponent
{
    public LanguageSelection m_Language;
    public LanguageSelectionConvert m_LanguageConvert;

    protected override void Awake()
    {
        var dropdown = GetComponent<Dropdown>();
        if (dropdown is null || m_Language is null || m_LanguageConvert is null)
        {
            Log.Error("InitialLanguageDisplay::Awake needs a dropdown, the language channel and the menu map");
            return;
        }
        int index = m_LanguageConvert.ConvertFromLanguage((LanguageSelection.Languages)m_Language.value);
        // An unmapped language comes back as -1 and shows entry 0. Setting without notify keeps
        // this display from counting as a player's choice.
        dropdown.SetValueWithoutNotify(index < 0 ? 0 : index);
    }
}
