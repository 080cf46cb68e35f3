/*
 * Works through a queue of popup records. Update drives ProcessQueue, which lets the pause run,
 * waits while the active display is visible, or takes the front record and hands it to the display
 * at its type's index. The close channel leads to OnClosePopup, which hides the display and starts
 * the pause; OnShowImediate ends the pause early. The closeable and claim channels act on the
 * active display. Channels are registered from Awake until OnDestroy.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Shows the popup queue one record at a time through the display of the record's type, with a pause after each
/// close that the show-instantly channel ends.
/// </summary>
public class PopupDialog : SceneComponent
{
    /// <summary>
    /// Sizes the default table only; lookups check against the array's actual length.
    /// </summary>
    public const int DisplayCount = 26;

    [SerializeField] private float m_PopupDelay = 1f;
    [SerializeField] private SceneObject? m_Background;
    [SerializeField] private PopupDataList? m_DataQueue;
    [SerializeField] private SOEvent? m_ClosePopupEvent;
    [SerializeField] private SOEvent? m_ClosePopupIfCloseableEvent;
    [SerializeField] private SOEvent? m_ClaimPopupEvent;
    [SerializeField] private SOEvent? m_ShowInstantly;
    [SerializeField] private BoolEvent? m_IsAnyPopupActive;
    [SerializeField] private PopupDisplay?[] m_Displays = new PopupDisplay?[DisplayCount];
    /// <summary>
    /// Stays set after a close, so it names the last display used; whether that is on screen is
    /// judged by activeInHierarchy.
    /// </summary>
    private PopupDisplay? m_ActiveDisplay;
    private bool m_DelayActive;
    private float m_ElapsedTime;

    private Action? m_OnClose, m_OnCloseable, m_OnClaim, m_OnShowNow;

    public PopupDisplay? activeDisplay => m_ActiveDisplay;

    /// <summary>The display that shows records of the type; a type outside the table is ignored.</summary>
    public void SetDisplay(EPopupType type, PopupDisplay? display)
    {
        int index = (int)type;
        if (index >= 0 && index < m_Displays.Length)
            m_Displays[index] = display;
    }

    protected override void Awake()
    {
        m_ClosePopupEvent?.Register(m_OnClose ??= OnClosePopup);
        m_ClosePopupIfCloseableEvent?.Register(m_OnCloseable ??= OnCloseablePopup);
        m_ClaimPopupEvent?.Register(m_OnClaim ??= OnClaimPopup);
        m_ShowInstantly?.Register(m_OnShowNow ??= OnShowImediate);
    }

    protected override void OnDestroy()
    {
        if (m_OnClose != null)
            m_ClosePopupEvent?.Unregister(m_OnClose);
        if (m_OnCloseable != null)
            m_ClosePopupIfCloseableEvent?.Unregister(m_OnCloseable);
        if (m_OnClaim != null)
            m_ClaimPopupEvent?.Unregister(m_OnClaim);
        if (m_OnShowNow != null)
            m_ShowInstantly?.Unregister(m_OnShowNow);
        // Records still waiting are dropped together with the dialog.
        m_DataQueue?.Clear();
    }

    protected override void Update() => ProcessQueue(Time.deltaTime);

    /// <summary>One frame of the dialog: the pause runs, or at most one record is taken and shown.</summary>
    public void ProcessQueue(float deltaTime)
    {
        if (m_DelayActive)
        {
            m_ElapsedTime += deltaTime;
            // The delay must be exceeded, not just reached: with 1 s and frames of 0.5 s the pause
            // ends on the third frame, and the next record is taken on the fourth.
            if (m_PopupDelay < m_ElapsedTime)
                m_DelayActive = false;
            return;
        }
        if (m_DataQueue == null || m_DataQueue.isEmpty)
            return;
        // A display hidden by other means than OnClosePopup also frees the queue, then without a
        // pause.
        if (m_ActiveDisplay && m_ActiveDisplay!.sceneObject.activeInHierarchy)
            return;

        // Taken off before the display is looked up, so a record without one is dropped and does
        // not block those behind it.
        var record = m_DataQueue.PopFront()!;
        int type = (int)record.popupType;
        var display = type >= 0 && type < m_Displays.Length ? m_Displays[type] : null;
        if (!display)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "PopupDialog::ProcessQueue no display for popup type {0}, record '{1}' dropped", record.popupType, record.id), this);
            return;
        }
        m_ActiveDisplay = display;
        // Filled before it is activated, so the display does not appear with the previous record's
        // content.
        display!.SetData(record);
        display.sceneObject.SetActive(true);
        if (m_Background)
            m_Background!.SetActive(true);
        if (m_IsAnyPopupActive != null)
            m_IsAnyPopupActive.value = true;
    }

    public void OnClosePopup()
    {
        // The pause starts even when there is no active display, so such a close also holds back
        // the next record.
        m_ElapsedTime = 0f;
        m_DelayActive = true;
        if (!m_ActiveDisplay)
            return;
        m_ActiveDisplay!.sceneObject.SetActive(false);
        if (m_Background)
            m_Background!.SetActive(false);
        if (m_IsAnyPopupActive != null)
            m_IsAnyPopupActive.value = false;
    }

    public void OnCloseablePopup()
    {
        // A popup that is not closeable ignores the request, and no pause starts.
        if (m_ActiveDisplay && m_ActiveDisplay!.closeable)
            OnClosePopup();
    }

    public void OnClaimPopup()
    {
        if (m_ActiveDisplay)
            m_ActiveDisplay!.Claim();
    }

    public void OnShowImediate()
    {
        // Ends the pause only: a visible popup stays, and the next record is taken by the
        // following ProcessQueue call.
        m_DelayActive = false;
        m_ElapsedTime = m_PopupDelay + 1f;
    }
}
