using Engine;
using Engine.UI;
using Fennick.Backend;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The back key (Escape on the desktop): in the menu it closes the shown popup, else toggles the exit confirmation,
/// else returns to the starting window; in a match it opens the statistics. The one handler of the key.
/// </summary>
public class BackButtonHandler : SceneComponent
{
    /// <summary>How long quitting waits for the close-session command to go out.</summary>
    public static readonly TimeSpan s_CloseSessionWait = TimeSpan.FromSeconds(1);

    [SerializeField] private SceneObject? m_Popup;
    [SerializeField] private BoolEvent? m_MainMenuSceneActive;
    [SerializeField] private BoolEvent? m_CanShowExitPopup;
    [SerializeField] private BoolEvent? m_CanReturnToMainMenu;
    [SerializeField] private BoolEvent? m_IsAnyPopupActive;
    [SerializeField] private SOEvent? m_ClosePopupIfCloseable;
    [SerializeField] private SOEvent? m_ReturnToStartingWindow;
    [SerializeField] private SOEvent? m_OpenStatistics;
    [SerializeField] private BoolEvent? m_MatchInProgress;
    [SerializeField] private BoolEvent? m_InBattleDisableEvent;

    // A focused field ends its editing on the same Escape; what counts is whether it was typing when the key went down.
    private bool m_KeyboardShownAtFrameEnd;

    protected override void Awake()
    {
        if (m_Popup)
            m_Popup!.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || m_KeyboardShownAtFrameEnd || KeyboardShown())
            return;
        if (m_MainMenuSceneActive != null && m_MainMenuSceneActive.value)
            InMenu();
        else if (m_MatchInProgress != null && m_MatchInProgress.value && !(m_InBattleDisableEvent != null && m_InBattleDisableEvent.value))
            m_OpenStatistics?.Raise();
    }

    protected override void LateUpdate() => m_KeyboardShownAtFrameEnd = KeyboardShown();

    private void InMenu()
    {
        if (m_IsAnyPopupActive != null && m_IsAnyPopupActive.value)
            m_ClosePopupIfCloseable?.Raise();
        else if (m_CanShowExitPopup != null && m_CanShowExitPopup.value)
        {
            if (m_Popup)
                m_Popup!.SetActive(!m_Popup.activeSelf);
        }
        else if (m_CanReturnToMainMenu != null && m_CanReturnToMainMenu.value)
            m_ReturnToStartingWindow?.Raise();
    }

    /// <summary>The desktop's counterpart of the on-screen keyboard: a text field that has the typing focus.</summary>
    private static bool KeyboardShown()
    {
        var selected = EventSystem.current.currentSelectedObject;
        return selected != null && selected.GetComponent<InputField>() is { isFocused: true };
    }

    /// <summary>The exit confirmation's button. The close-session command goes out before the process ends.</summary>
    public void CloseGame()
    {
        VarnexCloseSession.Send(null);
        // Sent only by the worker's next pass: quitting at once would drop it with the process.
        if (!VarnexSend.FlushAndWait(s_CloseSessionWait))
            Log.Warning("BackButtonHandler::CloseGame the close-session command did not go out in time", this);
        Application.Quit();
    }
}
