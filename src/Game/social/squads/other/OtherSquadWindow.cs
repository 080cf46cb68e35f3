/*
 * Loads and shows another squad when its id is written to the request channel. OnSquadRequest
 * either redirects to the player's own page, reuses the last answer or asks the backend;
 * OnSquadReceived then sets up the button and fills the member list. RequestJoinSquad acts on the
 * state SetupButtonData chose, and a join stays pending in m_JoiningSquad until OnJoinAnswer or
 * OnJoinFail ends it through EndJoin. Input is blocked during a fetch and during a join, by the
 * same flag.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Table;
using Fennick.Table.Squads;
using Fennick.VarnexData;
using SOEvents;
using ESquadType = Fennick.UI.Elements.SquadListWindow.ESquadType;
using EJoinButtonState = Fennick.UI.Elements.SquadListWindow.EJoinButtonState;

namespace Fennick.UI.Elements;

/// <summary>
/// Another squad's page by id: its members with member and online counts, and a join button decided by the same
/// rules as the squad list. Joining waits for the backend's answer before the player's own squad page opens.
/// </summary>
public class OtherSquadWindow : SceneComponent
{
    public SquadMembersData m_OtherSquad;
    public VarnexVariable? m_Client;
    public MailRequests? m_PlayerMail;
    public StringEvent m_RequestOtherSquad;
    public SOEvent? m_OnRequestFail;
    public StringEvent? m_PlayerSquad;
    public SquadResponseSOEvent m_OtherSquadResponseEvent;
    public SquadResponseSOEvent? m_PlayerSquadResponseEvent;
    public StringEvent? m_MemberCount;
    public IntEvent? m_OnlineCount;
    public BoolEvent? m_BlockInput;
    public PhraseIdCollumn? m_JoinButtonTitle;
    public Button? m_JoinButton;
    public BoolEvent? m_SquadIsEmpty;
    public ResponseList m_OnResponse = new();
    public ResponseList m_OnPlayerSquad = new();
    public SOEvent? m_OnJoinFail;
    public AttributionEventSend? m_AttributionEvent;
    /// <summary>
    /// Seconds, counted from the arrival of an answer, during which the same squad is shown again
    /// without a new request.
    /// </summary>
    public float m_RepeatRequestTime = 10f;

    [NonSerialized]
    public ESquadType m_SquadType;
    /// <summary>
    /// Starts as Count, which no case of RequestJoinSquad handles, so no join or request is sent
    /// before SetupButtonData has chosen a state.
    /// </summary>
    [NonSerialized]
    public EJoinButtonState m_ButtonState = EJoinButtonState.Count;
    [NonSerialized]
    public Fennick.Events.IntEvent? m_ButtonStateEvent;
    [NonSerialized]
    public int m_MemberCountInt;
    [NonSerialized]
    public string? m_LastRequestId;
    [NonSerialized]
    public float m_LastRequestTimestamp;
    /// <summary>
    /// Non-null only while a join awaits its answer; it keeps the button from being pressed and
    /// names the squad whose record OnJoinAnswer accepts.
    /// </summary>
    [NonSerialized]
    private string? m_JoiningSquad;
    [NonSerialized]
    private Action? m_OnRequest;
    [NonSerialized]
    private Action? m_OnReceived;
    [NonSerialized]
    private Action? m_OnFail;
    [NonSerialized]
    private Action? m_OnJoined;

    protected override void Awake()
    {
        m_ButtonStateEvent = new Fennick.Events.IntEvent();
        m_RequestOtherSquad?.Register(m_OnRequest = OnSquadRequest);
        m_OtherSquadResponseEvent?.Register(m_OnReceived = OnSquadReceived);
        m_OnRequestFail?.Register(m_OnFail = OnRequestFail);
        // Only created here: RequestJoinSquad registers it, so updates of the player's squad that
        // follow no join do not reach OnJoinAnswer.
        m_OnJoined = OnJoinAnswer;
    }

    protected override void OnDestroy()
    {
        if (m_OnRequest != null)
            m_RequestOtherSquad?.Unregister(m_OnRequest);
        if (m_OnReceived != null)
            m_OtherSquadResponseEvent?.Unregister(m_OnReceived);
        if (m_OnFail != null)
            m_OnRequestFail?.Unregister(m_OnFail);
        if (m_OnJoined != null)
            m_PlayerSquadResponseEvent?.Unregister(m_OnJoined);
        m_ButtonStateEvent?.Clear();
    }

    private string requestedId => m_RequestOtherSquad?.value ?? string.Empty;

    public void OnSquadRequest()
    {
        string id = requestedId;
        if (string.IsNullOrEmpty(id))
            return;
        if (string.Equals(id, m_PlayerSquad?.value, StringComparison.Ordinal))
        {
            m_OnPlayerSquad?.Invoke();
            return;
        }
        // With the default of 10, an answer that arrived at 100 s is reused at 105 s (5 < 10),
        // while a request at 110 s goes to the backend again (10 < 10 is false). The member list
        // still holds that squad, so invoking the response is enough.
        if (string.Equals(id, m_LastRequestId, StringComparison.Ordinal)
            && Time.realtimeSinceStartup - m_LastRequestTimestamp < m_RepeatRequestTime)
        {
            m_OnResponse?.Invoke();
            return;
        }
        SetBlock(true);
        VarnexGetSquad.Send(id, m_OtherSquadResponseEvent, m_OnRequestFail, null);
    }

    public void OnSquadReceived()
    {
        var record = m_OtherSquadResponseEvent?.value;
        if (record == null)
            return;
        SetBlock(false);
        var members = record.players ?? System.Array.Empty<SquadResponse.SquadMember>();
        if (m_SquadIsEmpty != null)
            m_SquadIsEmpty.value = members.Length == 0;
        m_LastRequestTimestamp = Time.realtimeSinceStartup;
        m_LastRequestId = record._id;
        // An empty squad returns before AddMembers, which otherwise invokes m_OnResponse, so it is
        // invoked here; the button is hidden because there is nobody to join.
        if (members.Length == 0)
        {
            m_OnResponse?.Invoke();
            m_JoinButton?.sceneObject.SetActive(false);
            return;
        }
        // A record without a config counts as closed, which hides the join button.
        m_SquadType = (ESquadType)(record.config?.access ?? (int)ESquadType.Closed);
        // The button is set up before AddMembers, because that method invokes m_OnResponse and its
        // listeners should find the button ready.
        SetupButtonData(members.Length, m_SquadType);
        AddMembers(members);
    }

    public void OnRequestFail() => SetBlock(false);

    public void SetupButtonData(int squadSize, ESquadType squadType)
    {
        // A squad whose size equals m_MaxSize is already full, hence the strict comparison.
        bool available = squadType != ESquadType.Closed && squadSize < SquadListWindow.m_MaxSize;
        m_JoinButton?.sceneObject.SetActive(available);
        if (!available)
            return;
        Mail.RequestData? entry = null;
        m_PlayerMail?.requests.TryGetValue(requestedId, out entry);
        // The order decides: an invitation wins over every squad type, and an open squad can be
        // joined even when a request is pending. For example, an entry with inv false gives Join
        // on an open squad but Requested, with the button disabled, on one that needs approval.
        m_ButtonState = entry is { inv: true } ? EJoinButtonState.Invitation
            : squadType == ESquadType.Open ? EJoinButtonState.Join
            : entry != null ? EJoinButtonState.Requested
            : EJoinButtonState.Request;
        if (m_JoinButtonTitle != null)
            m_JoinButtonTitle.valueEvent = m_ButtonStateEvent;
        if (m_ButtonStateEvent != null)
            m_ButtonStateEvent.value = (int)m_ButtonState;
        if (m_JoinButton != null)
        {
            m_JoinButton.interactable = m_ButtonState != EJoinButtonState.Requested && m_JoiningSquad == null;
            // Overrides the activation above: a player who already has a squad does not see the
            // button.
            m_JoinButton.sceneObject.SetActive(string.IsNullOrEmpty(m_PlayerSquad?.value));
        }
    }

    public void AddMembers(SquadResponse.SquadMember[] members)
    {
        if (m_OtherSquad == null)
            return;
        m_OtherSquad.Clear();
        var client = m_Client?.m_Value;
        int online = 0;
        for (int i = 0; i < members.Length; i++)
        {
            // The array index is passed to each row, so a skipped null entry leaves a gap instead
            // of shifting the members after it.
            if (members[i] is not { } member)
                continue;
            // Without a client to judge the time, members are shown as offline.
            bool isOnline = client != null && client.IsTimeInOnlineRange(member.us);
            var row = new SquadMembersRowData(i);
            row.SetValues(member, i, false, isOnline);
            m_OtherSquad.Add(row, false, true);
            if (isOnline)
                online++;
        }
        if (m_MemberCount != null)
            m_MemberCount.value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", members.Length, SquadListWindow.m_MaxSize);
        m_MemberCountInt = members.Length;
        if (m_OnlineCount != null)
            m_OnlineCount.value = online;
        m_OnResponse?.Invoke();
        m_OtherSquad.Sort();
    }

    // Joining used to set the squad id and open the player's own page before the backend answered, with nothing on
    // a refusal. An invitation is accepted here as the squad list accepts it: the join form of the request.
    public void RequestJoinSquad()
    {
        string id = requestedId;
        string? action = null;
        switch (m_ButtonState)
        {
            case EJoinButtonState.Request:
                VarnexRequestJoin.SendRequest(id, m_PlayerSquadResponseEvent, false, null);
                // Noting the request locally lets the SetupButtonData call at the end find an
                // entry and switch to Requested without waiting for the backend.
                if (m_PlayerMail != null && !m_PlayerMail.requests.ContainsKey(id))
                    m_PlayerMail.AddRequest(id, new Mail.RequestData { inv = false });
                action = "request";
                break;
            case EJoinButtonState.Join:
            case EJoinButtonState.Invitation:
                // A second press during a pending join leaves here, before another request or
                // attribution event is sent.
                if (m_JoiningSquad != null)
                    return;
                m_JoiningSquad = id;
                if (m_PlayerSquadResponseEvent != null && m_OnJoined != null)
                {
                    // Removing the handler first keeps it registered once; registering before the
                    // send means the answer cannot arrive unheard.
                    m_PlayerSquadResponseEvent.Unregister(m_OnJoined);
                    m_PlayerSquadResponseEvent.Register(m_OnJoined);
                }
                SetBlock(true);
                VarnexRequestJoin.SendRequest(id, m_PlayerSquadResponseEvent, false, OnJoinFail);
                action = "join";
                break;
        }
        var parameters = new List<KeyValuePair<string, string>> { new("squadactionid", id) };
        if (action != null)
            parameters.Add(new("action", action));
        m_AttributionEvent?.Send(parameters);
        // Runs after m_JoiningSquad is set, so a pending join leaves the button disabled.
        SetupButtonData(m_MemberCountInt, (ESquadType)(m_OtherSquadResponseEvent?.value?.config?.access ?? (int)ESquadType.Closed));
    }

    private void OnJoinAnswer()
    {
        var record = m_PlayerSquadResponseEvent?.value;
        // The channel can also carry other records; only the one whose id matches the awaited
        // squad completes the join.
        if (m_JoiningSquad == null || record?._id == null || !string.Equals(record._id, m_JoiningSquad, StringComparison.Ordinal))
            return;
        // Ends the pending state first, so the handler is already unregistered when the new squad
        // id and the page change are announced.
        EndJoin();
        if (m_PlayerSquad != null)
            m_PlayerSquad.value = record._id;
        m_OnPlayerSquad?.Invoke();
    }

    public void OnJoinFail()
    {
        // A failure reported after the join has ended is ignored, so it raises no error on top of
        // a success.
        if (m_JoiningSquad == null)
            return;
        EndJoin();
        m_OnJoinFail?.Raise();
        // Must follow EndJoin: with m_JoiningSquad cleared, the button becomes pressable again for
        // another try.
        SetupButtonData(m_MemberCountInt, m_SquadType);
    }

    private void EndJoin()
    {
        m_JoiningSquad = null;
        if (m_OnJoined != null)
            m_PlayerSquadResponseEvent?.Unregister(m_OnJoined);
        SetBlock(false);
    }

    private void SetBlock(bool value)
    {
        if (m_BlockInput != null)
            m_BlockInput.value = value;
    }
}
