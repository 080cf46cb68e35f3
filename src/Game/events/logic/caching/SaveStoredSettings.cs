using Engine;
using SOEvents;

namespace Fennick.Utils;

/// <summary>
/// When the application loses focus or quits, and only once the player's data has arrived: asks every cache to store
/// its value, then writes the stored settings to disk.
/// </summary>
public class SaveStoredSettings : SceneComponent
{
    public SOEvent m_Save;
    public BoolEvent m_PlayerDataReceived;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            SaveAll();
    }

    protected override void OnApplicationQuit() => SaveAll();

    private void SaveAll()
    {
        if (!m_PlayerDataReceived.value)
            return;
        m_Save.Raise();
        StoredSettings.Save();
    }
}
