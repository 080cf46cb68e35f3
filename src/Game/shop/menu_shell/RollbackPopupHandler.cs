using Engine;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using SOEvents;

namespace Fennick;

/// <summary>
/// When the document is rolled back, what the queue still promised no longer holds: it is emptied, the menu returns
/// to its start and the rollback notice is the next popup, shown without the usual pause.
/// </summary>
public class RollbackPopupHandler : SceneComponent
{
    [SerializeField] private BoolEvent? m_ShowRollbackPopup;
    [SerializeField] private SOEvent? m_Close;
    [SerializeField] private SOEvent? m_ShowInstantly;
    [SerializeField] private PopupDataList? m_Popups;
    [SerializeField] private SOEvent? m_NavigateToStart;

    private Action? m_OnShow;

    protected override void Awake()
    {
        m_ShowRollbackPopup?.Register(m_OnShow ??= OnShowRollback);
        OnShowRollback();
    }

    protected override void OnDestroy()
    {
        if (m_OnShow != null)
            m_ShowRollbackPopup?.Unregister(m_OnShow);
    }

    private void OnShowRollback()
    {
        if (m_ShowRollbackPopup == null || !m_ShowRollbackPopup.value)
            return;
        m_Popups?.Clear();
        m_Close?.Raise();
        m_ShowInstantly?.Raise();
        m_NavigateToStart?.Raise();
        m_Popups?.PushFront(new PopupData(string.Empty, EPopupType.Rollback));
    }
}
