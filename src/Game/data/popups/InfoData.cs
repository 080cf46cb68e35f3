/*
 * Carries a text and a position for an info popup; the id-only constructor leaves the text empty
 * and the position at the zero vector.
 */
using System.Numerics;

namespace Fennick.UI.MainMenu;

[Serializable]
public class InfoData : PopupData
{
    public string m_Message = string.Empty;
    public Vector3 m_Position;

    public InfoData(string id) : base(id, EPopupType.Info) { }

    public InfoData(string id, string message, Vector3 position) : base(id, EPopupType.Info)
    {
        m_Message = message;
        m_Position = position;
    }

    public string message => m_Message;

    public Vector3 position => m_Position;
}
