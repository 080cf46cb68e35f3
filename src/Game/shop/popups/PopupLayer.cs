using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Places the popup templates of the content above the menu's panels and hands each one to the dialog for the popup
/// types it shows, so every screen's popups go through the one dialog.
/// </summary>
public class PopupLayer : SceneComponent
{
    [Serializable]
    public class Entry
    {
        public SceneObject? m_Template;
        public EPopupType[] m_Types = System.Array.Empty<EPopupType>();
    }

    [SerializeField] private PopupDialog? m_Dialog;
    [SerializeField] private Entry[] m_Popups = System.Array.Empty<Entry>();

    protected override void Awake()
    {
        if (m_Dialog == null)
            return;
        foreach (var entry in m_Popups)
        {
            if (entry?.m_Template == null)
                continue;
            var popup = Instantiate(entry.m_Template, transform);
            popup.name = entry.m_Template.name;
            popup.SetActive(false);
            var display = popup.GetComponent<PopupDisplay>();
            if (display == null)
            {
                Log.Error($"PopupLayer::Awake the popup template {entry.m_Template.name} has no popup display", this);
                continue;
            }
            foreach (var type in entry.m_Types)
                m_Dialog.SetDisplay(type, display);
        }
    }
}
