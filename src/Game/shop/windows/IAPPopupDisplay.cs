/*
 * Turns the store's response channel into popup state and runs the countdown that closes it.
 * SetData subscribes and applies the current value; later changes pass through OnResponse to
 * ApplyState, which sets title, icon, spinner and clock together. Update feeds Step, which raises
 * the closing events. OnDisable drops the channel and phrase registrations, so a reused popup
 * needs SetData again to follow the store.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.IAP;
using Fennick.Configs.Language;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The purchase popup: a spinner while the store works (response 0), then the outcome for its lifetime, after which
/// it closes; after a success the reward popup queued at the front is shown at once.
/// </summary>
public class IAPPopupDisplay : PopupDisplay
{
    [Serializable]
    public class StateData
    {
        [SerializeField] public PhraseId? title;
        [SerializeField] public Sprite? icon;
    }

    [SerializeField] private Text? m_Title;
    [SerializeField] private IntEvent? m_StoreResponse;
    [SerializeField] private SOEvent? m_Close;
    [SerializeField] private SOEvent? m_ShowInstantly;
    [SerializeField] private Image? m_Image;
    [SerializeField] private Fennick.UI.Elements.RectTransformRotator? m_Rotator;
    [SerializeField] private float m_LifeTime = 1.5f;
    /// <summary>
    /// Indexed by response code, so the order of the entries must follow the codes.
    /// </summary>
    [SerializeField] private StateData?[] m_SateData = System.Array.Empty<StateData?>();
    private PhraseId? m_State;
    private float m_ElapsedTime;
    private int m_Response = -1;
    private Action? m_OnResponse, m_OnTitle;

    public int response => m_Response;

    private Action titleRefresh => m_OnTitle ??= RefreshTitle;

    public override void SetData<DataType>(DataType data)
    {
        // Registering comes before the first read, so a response set in between still leads to
        // another ApplyState.
        m_StoreResponse?.Register(m_OnResponse ??= OnResponse);
        ApplyState();
        base.SetData(data);
    }

    // the channel may be set from another thread: the popup changes only on the main thread
    private void OnResponse() => Async.SendToMainThread(ApplyState);

    private void ApplyState()
    {
        // Without a channel the popup shows a failure and closes after its lifetime instead of
        // waiting forever.
        int response = m_StoreResponse?.value ?? IAPStoreSetup.Failure;
        m_Response = response;
        // A code outside the array, such as a negative one, gives no state, which hides the image.
        var state = response >= 0 && response < m_SateData.Length ? m_SateData[response] : null;
        PhraseId.AssignAndRegister(ref m_State, state?.title, titleRefresh, true, true);
        if (m_Image != null)
        {
            m_Image.sprite = state?.icon;
            m_Image.enabled = state?.icon != null;
        }
        bool waiting = response == IAPStoreSetup.Waiting;
        if (m_Rotator != null)
        {
            m_Rotator.enabled = waiting;
            m_Rotator.sceneObject.SetActive(waiting);
            if (!waiting)
                m_Rotator.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        // Waiting parks the clock at its end, where Step does nothing; an outcome starts it from
        // 0. With a lifetime of 1.5 and frames of 0.5, the third step closes the popup.
        m_ElapsedTime = waiting ? m_LifeTime : 0f;
    }

    private void RefreshTitle()
    {
        if (m_Title != null && m_State != null)
            m_Title.text = m_State.phrase;
    }

    protected override void Update() => Step(Engine.Time.deltaTime);

    /// <summary>One frame of the popup's clock.</summary>
    public void Step(float deltaTime)
    {
        // This also holds after closing, so one outcome raises the close event once.
        if (m_ElapsedTime >= m_LifeTime)
            return;
        m_ElapsedTime += deltaTime;
        if (m_ElapsedTime < m_LifeTime)
            return;
        m_Close?.Raise();
        // Uses the response last applied on the main thread, not the channel's present value.
        if (m_Response == IAPStoreSetup.Success)
            m_ShowInstantly?.Raise();
    }

    protected override void OnDisable()
    {
        if (m_OnResponse != null)
            m_StoreResponse?.Unregister(m_OnResponse);
        PhraseId.UnassignAndUnregister(ref m_State, titleRefresh);
    }
}
