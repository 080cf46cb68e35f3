namespace Fennick.UI.MainMenu;

/// <summary>One popup waiting in the queue: its kind and the id its creator gave it.</summary>
[Serializable]
public class PopupData
{
    public EPopupType m_PopupType;
    public string m_Id;

    public PopupData(string id) : this(id, EPopupType.None) { }

    public PopupData(string id, EPopupType type)
    {
        m_Id = id;
        m_PopupType = type;
    }

    public EPopupType popupType => m_PopupType;

    public string id => m_Id;
}
