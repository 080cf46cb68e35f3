using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Asks for the player's squad record every 60 s while the player has a squad, and at once on request. Failed requests
/// back off: 60 s, doubling up to 10 min, back to the period once a record arrives.
/// </summary>
public class SquadRefresh : SceneComponent
{
    public const float MaxBackoff = 600f;

    public float m_RefreshInterval = 60f;
    public StringEvent m_SquadId;
    public SquadResponseSOEvent m_MembershipVerificationEvent;
    public BoolEvent? m_RequestInProgress;
    public SOEvent? m_RequestSquadRefresh;
    public BoolEvent? m_IsPlayerInSquad;
    public BoolEvent? m_AutoRefreshEnabled;
    public BoolEvent? m_NoSquadData;

    [NonSerialized]
    public float m_LastRefreshTime;

    // Seconds from the last record or failure to the next automatic request; the failures raise it.
    [NonSerialized]
    private float m_Wait;
    [NonSerialized]
    private float m_LastFailTime = float.NegativeInfinity;
    [NonSerialized]
    private int m_Failures;
    [NonSerialized]
    private SOEvent? m_Failed;
    [NonSerialized]
    private Action? m_OnRequest;
    [NonSerialized]
    private Action? m_OnReceived;
    [NonSerialized]
    private Action? m_OnFailed;

    public int failures => m_Failures;

    protected override void Awake()
    {
        m_LastRefreshTime = Time.realtimeSinceStartup;
        m_Wait = m_RefreshInterval;
        m_Failed = ConfigAsset.Create<SOEvent>(name + "RefreshFailed");
        m_Failed.Register(m_OnFailed = OnRefreshFailed);
        m_RequestSquadRefresh?.Register(m_OnRequest = RequestRefresh);
        m_MembershipVerificationEvent?.Register(m_OnReceived = OnSquadReceived);
        RequestRefresh();
    }

    protected override void OnDestroy()
    {
        if (m_OnRequest != null)
            m_RequestSquadRefresh?.Unregister(m_OnRequest);
        if (m_OnReceived != null)
            m_MembershipVerificationEvent?.Unregister(m_OnReceived);
        if (m_OnFailed != null)
            m_Failed?.Unregister(m_OnFailed);
    }

    private bool InSquad => m_IsPlayerInSquad != null ? m_IsPlayerInSquad.value : !string.IsNullOrEmpty(m_SquadId?.value);

    public void RequestRefresh()
    {
        if (InSquad)
            Refresh();
    }

    protected override void Update()
    {
        if (!InSquad || (m_AutoRefreshEnabled != null && !m_AutoRefreshEnabled.value))
            return;
        float now = Time.realtimeSinceStartup;
        // A failure restarts the wait from the failure, so a failing backend is not asked once a frame.
        float since = m_Failures > 0 ? now - m_LastFailTime : now - m_LastRefreshTime;
        if (since >= m_Wait)
            Refresh();
    }

    public void Refresh()
    {
        if (!VarnexGetSquad.CanRefresh())
            return;
        if (m_NoSquadData != null)
            m_NoSquadData.value = m_MembershipVerificationEvent?.value == null;
        VarnexGetSquad.SendRefresh(m_SquadId?.value, m_MembershipVerificationEvent, m_Failed, m_RequestInProgress);
    }

    public void OnSquadReceived()
    {
        m_LastRefreshTime = Time.realtimeSinceStartup;
        m_Failures = 0;
        m_Wait = m_RefreshInterval;
        if (m_NoSquadData != null)
            m_NoSquadData.value = m_MembershipVerificationEvent?.value == null;
    }

    private void OnRefreshFailed()
    {
        m_LastFailTime = Time.realtimeSinceStartup;
        m_Wait = m_Failures == 0 ? m_RefreshInterval : System.Math.Min(m_Wait * 2f, MaxBackoff);
        m_Failures++;
    }
}
