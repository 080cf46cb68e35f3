using Engine;
using Fennick.Backend;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Resets the player's progress on the backend. The callbacks after it run in the frame after the success, never
/// inside the command's answer; a failure clears the progress flag and shows a notice.
/// </summary>
public class ResetProgress : SceneComponent
{
    [SerializeField] private SOEvent? m_ResetProgress;
    [SerializeField] private ResponseList? m_CallbackBeforePlayerDoc;
    [SerializeField] private ResponseList? m_CallbackAfterPlayerDoc;
    [SerializeField] private BoolEvent? m_ResetInProgress;
    [SerializeField] private bool m_ReceivedReset;
    [SerializeField] private PopupDataList? m_Popups;

    private Action? m_OnReset, m_OnSuccess, m_OnFailure;

    protected override void Awake()
    {
        m_ResetProgress?.Register(m_OnReset ??= OnReset);
        if (m_ResetInProgress != null)
            m_ResetInProgress.value = false;
    }

    protected override void OnDestroy()
    {
        if (m_OnReset != null)
            m_ResetProgress?.Unregister(m_OnReset);
    }

    public void OnReset()
    {
        VarnexReset.Send(m_OnSuccess ??= OnResetSuccess, m_OnFailure ??= OnResetFailed);
        if (m_ResetInProgress != null)
            m_ResetInProgress.value = true;
        m_CallbackBeforePlayerDoc?.Invoke();
    }

    public void OnResetSuccess() => m_ReceivedReset = true;

    /// <summary>Without this the progress flag would stay set and the player would never learn that nothing changed.</summary>
    private void OnResetFailed()
    {
        if (m_ResetInProgress != null)
            m_ResetInProgress.value = false;
        m_Popups?.PushFront(new PopupData(string.Empty, EPopupType.ResetPlayer));
    }

    protected override void Update()
    {
        if (!m_ReceivedReset)
            return;
        m_ReceivedReset = false;
        if (m_ResetInProgress != null)
            m_ResetInProgress.value = false;
        m_CallbackAfterPlayerDoc?.Invoke();
    }
}
