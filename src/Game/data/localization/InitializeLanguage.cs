/*
 * At Start, settles the language channel: a valid stored choice wins, otherwise the device
 * language is looked up in the pairs. The result is stored, so the next start takes the stored
 * path.
 */
using Engine;
using Platform;

namespace Fennick.Configs.Language;

/// <summary>Chooses the language at start: the stored choice, else the device's language through the pairs.</summary>
public class InitializeLanguage : SceneComponent
{
    public LanguageSelection m_GameLanguage;
    public SystemLanguageConvert[] m_SystemLanguagesPairs = System.Array.Empty<SystemLanguageConvert>();

    protected override void Start()
    {
        if (m_GameLanguage is null)
        {
            Log.Error("InitializeLanguage::Start has no language channel");
            return;
        }
        if (m_GameLanguage.TryLoadFromCache())
            return;
        if (m_SystemLanguagesPairs.Length == 0)
        {
            Log.Error("InitializeLanguage::Start has no language pairs");
            return;
        }
        var device = SystemLanguageSource.current;
        // The first matching pair wins, and with no match the first pair is the default, so the
        // order of the array matters.
        var pair = System.Array.Find(m_SystemLanguagesPairs, p => p is not null && p.systemLanguage == device)
            ?? m_SystemLanguagesPairs[0];
        m_GameLanguage.value = (int)pair.gameLanguage;
        m_GameLanguage.SaveToCache();
    }
}
