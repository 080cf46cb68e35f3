using System.Globalization;
using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Starts a reply to the player whose more-info popup is open: "@name " in the reply marker.</summary>
public class ChatReply : SceneComponent
{
    private const string s_Format = "@{0} ";

    public StringEvent? m_OpenedMoreInfoPlayerName;
    public StringEvent? m_ReplyMessage;

    public void Reply()
    {
        if (m_ReplyMessage is not null)
            m_ReplyMessage.value = string.Format(CultureInfo.InvariantCulture, s_Format, m_OpenedMoreInfoPlayerName?.value);
    }
}
