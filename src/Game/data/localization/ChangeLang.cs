using Engine;

namespace Fennick.Configs.Language;

/// <summary>A button that switches to one language for this run (the choice is not stored).</summary>
public class ChangeLang : SceneComponent
{
    public LanguageSelection.Languages m_Language;
    public LanguageSelection m_LanguageSelection;

    public void ChangeLanguage()
    {
        Log.Info("Button raised language change to " + m_Language);
        m_LanguageSelection.value = (int)m_Language;
    }
}
