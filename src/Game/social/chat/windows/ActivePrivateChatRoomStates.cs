namespace Fennick.UI.MainMenu;

/// <summary>The private rooms' states: a private room is never waited for, so the spinner never shows.</summary>
public class ActivePrivateChatRoomStates : ActiveChatRoomStates
{
    protected override bool GetSpinnerState(bool hadValidRoom, bool isValidRoom, bool isValidPosts) => false;
}
