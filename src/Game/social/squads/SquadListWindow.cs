/*
 * Keeps the table of joinable squads filled and runs its join, request and deny buttons. A fetch
 * is a chain: SendMailCommand asks for the mail, OnPlayerMail parses it and asks for the list, and
 * OnSquadListResponse replaces the rows. The in-progress flag spans the whole chain, so any new
 * way out of it must clear the flag. Decide picks a row's state and actions; SetupButtonData
 * applies them and keeps the invitation count, and mail changes rerun it. A join registers
 * OnSquadReceived on the squad response until a squad arrives or the request fails.
 */
using System.Globalization;
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;
using Fennick.Table.Squads;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// The squads a player without one may join: the player's mail then the list, fetched when first needed and every
/// 30 s, one row per squad with a join button decided by the squad's size, access and the player's mail.
/// </summary>
public class SquadListWindow : SceneComponent
{
    public enum ESquadType
    {
        Open = 0,
        Moderated = 1,
        Closed = 2,
        Count = 3,
    }

    public enum EJoinButtonState
    {
        Join = 0,
        Request = 1,
        Requested = 2,
        Invitation = 3,
        Cancel = 4,
        Count = 5,
    }

    public const int m_MaxSize = 48;

    public SquadsData m_AllSquads;
    public MailRequests m_PlayerMail;
    public SquadResponseSOEvent m_SquadResponseEvent;
    public ToggleEvent m_PlayerDataReceived;
    public StringEvent m_PlayerSquadId;
    public IntEvent m_Invitations;
    public AttributionEventSend? m_SquadAttributionEvent;
    public BoolEvent m_SquadListResponseInProgress;
    public ResponseList m_OnJoinSquadTriggered = new();
    public float m_RefreshListTime = 30f;

    [NonSerialized]
    public float m_LastRefreshTime;

    [NonSerialized]
    private ToggleEvent.ValueChangedDelegate? m_OnPlayerDataReceived;
    [NonSerialized]
    private Action? m_OnMailChanged;
    [NonSerialized]
    private Action<string>? m_OnMailRemoved;
    [NonSerialized]
    private Action? m_OnSquadReceived;
    [NonSerialized]
    private Action? m_OnJoinFail;

    protected override void Awake()
    {
        m_OnSquadReceived = OnSquadReceived;
        m_OnJoinFail = OnJoinFail;
        if (m_PlayerDataReceived != null)
        {
            m_OnPlayerDataReceived = OnPlayerDataReceived;
            m_PlayerDataReceived.RegisterListener(m_OnPlayerDataReceived);
            // The data may have arrived before this window woke, so the current value is handled
            // at once; if it is true, the handler also unregisters itself. The delegate must
            // therefore be stored and registered first.
            OnPlayerDataReceived(m_PlayerDataReceived.value);
        }
        if (m_PlayerMail != null)
        {
            m_PlayerMail.RegisterAllListener(m_OnMailChanged = OnPlayerMailChanged);
            m_PlayerMail.RegisterRemoveListener(m_OnMailRemoved = UpdateRowButtonData);
        }
    }

    protected override void OnEnable()
    {
        if (m_AllSquads != null && m_AllSquads.count == 0)
            GetMail();
    }

    protected override void Update()
    {
        // While the player is in a squad or a fetch is running, SendMailCommand returns without
        // moving the time, so this asks again each frame once the period is over.
        if (Time.time - m_LastRefreshTime > m_RefreshListTime)
            RefreshMail();
    }

    protected override void OnDestroy()
    {
        if (m_OnPlayerDataReceived != null)
            m_PlayerDataReceived?.UnregisterListener(m_OnPlayerDataReceived);
        if (m_OnMailChanged != null)
            m_PlayerMail?.UnregisterAllListener(m_OnMailChanged);
        if (m_OnMailRemoved != null)
            m_PlayerMail?.UnregisterRemoveListener(m_OnMailRemoved);
        if (m_OnSquadReceived != null)
            m_SquadResponseEvent?.Unregister(m_OnSquadReceived);
    }

    private void OnPlayerDataReceived(bool received)
    {
        if (!received)
            return;
        RefreshMail();
        if (m_OnPlayerDataReceived != null)
            m_PlayerDataReceived.UnregisterListener(m_OnPlayerDataReceived);
        m_OnPlayerDataReceived = null;
    }

    public bool IsPlayerInSquad() => !string.IsNullOrEmpty(m_PlayerSquadId?.value);

    public void RefreshMail() => SendMailCommand(refresh: true);

    public void GetMail() => SendMailCommand(refresh: false);

    // Only a list answer used to clear the in-progress flag, so one failed request refused every later fetch:
    // any failure (or a request that was never sent) clears it, and the per-frame check tries again after the period.
    private void SendMailCommand(bool refresh)
    {
        if (IsPlayerInSquad() || (m_SquadListResponseInProgress != null && m_SquadListResponseInProgress.value))
            return;
        // Set before sending, so a failure also waits the full period before Update tries again:
        // with 30 s, a fetch started at 40 s is retried after 70 s.
        m_LastRefreshTime = Time.time;
        SetInProgress(true);
        bool sent = refresh
            ? VarnexGetMail.SendRefresh(OnRefreshPlayerMail, OnFetchFail)
            : VarnexGetMail.Send(OnGetPlayerMail, OnFetchFail);
        if (!sent)
            SetInProgress(false);
    }

    public void OnGetPlayerMail(Mail? mail) => OnPlayerMail(mail, refresh: false);

    public void OnRefreshPlayerMail(Mail? mail) => OnPlayerMail(mail, refresh: true);

    private void OnPlayerMail(Mail? mail, bool refresh)
    {
        // Parsed before the list is requested, because the rows depend on it: closed squads are
        // listed only with mail, and invitations change the buttons. Null mail keeps the old
        // entries and still fetches the list.
        if (mail != null && m_PlayerMail != null)
            mail.Parse(m_PlayerMail);
        bool sent = refresh
            ? VarnexGetSquadList.SendRefresh(OnSquadListResponse, OnFetchFail)
            : VarnexGetSquadList.Send(OnSquadListResponse, OnFetchFail);
        if (!sent)
            SetInProgress(false);
    }

    private void OnFetchFail() => SetInProgress(false);

    private void SetInProgress(bool value)
    {
        if (m_SquadListResponseInProgress != null)
            m_SquadListResponseInProgress.value = value;
    }

    public void OnSquadListResponse(SquadListResponse? data)
    {
        SetInProgress(false);
        // Restarts the count; SetupButtonData adds each invited row again below.
        if (m_Invitations != null)
            m_Invitations.value = 0;
        var rows = new List<SquadsRowData>(data?.squads?.Length ?? 0);
        var colors = m_AllSquads.m_RowColors;
        var squads = data?.squads ?? System.Array.Empty<SquadListResponse.SquadData>();
        for (int p = 0; p < squads.Length; p++)
        {
            var squad = squads[p];
            // Size 47 stays and 48 is dropped, as a squad of 48 has no room. A closed squad stays
            // only with a mail entry, whether an invitation or a request.
            if (squad == null || squad.totalScore < 0 || squad.size > m_MaxSize - 1 || squad.size == 0
                || (squad.access == (int)ESquadType.Closed && !HasMail(squad._id)))
                continue;
            int k = rows.Count;
            var row = new SquadsRowData(p);
            row.m_Order.value = k;
            // k counts accepted rows and p positions in the answer, so skipped squads leave no gap
            // in the colour cycle. With 3 colours, row 0 takes colour 1 and row 2 takes colour 0.
            if (colors.Length > 0)
                row.rowColor = colors[(k + 1) % colors.Length];
            row.rowName.value = SquadTexts.Name(squad.name).ToUpper(CultureInfo.CurrentCulture);
            row.totalScore.value = squad.totalScore;
            row.avatarId.value = squad.crest.ToString(CultureInfo.InvariantCulture);
            row.type.value = squad.access;
            row.memberCountText.value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", squad.size, m_MaxSize);
            row.size = squad.size;
            row.id.value = squad._id!;
            // Count means not decided yet here. It must not be Invitation, or SetupButtonData
            // would not count an invited row as new.
            row.joinButtonState.value = (int)EJoinButtonState.Count;
            SetupButtonData(row);
            rows.Add(row);
        }
        // One replacement of all rows, sorted once; the table applies the filter to what its views show.
        m_AllSquads.SetRows(rows);
    }

    private bool HasMail(string? squadId) => squadId != null && m_PlayerMail != null && m_PlayerMail.requests.ContainsKey(squadId);

    public void SetupButtonData(SquadsRowData row)
    {
        string id = row.id.value ?? string.Empty;
        Mail.RequestData? entry = null;
        if (m_PlayerMail != null)
            m_PlayerMail.requests.TryGetValue(id, out entry);
        var (state, join, deny) = Decide(row.size, (ESquadType)row.type.value, entry, id, row);
        int previous = row.joinButtonState.value;
        row.joinEvent.value = join;
        row.denyEvent.value = deny;
        row.joinButtonState.value = (int)state;
        // The count moves only when a row enters or leaves Invitation: Count to Invitation adds 1,
        // Invitation to Join takes 1 off, and a repeated call with the same state changes nothing.
        if (m_Invitations != null && (previous == (int)EJoinButtonState.Invitation) != (state == EJoinButtonState.Invitation))
            m_Invitations.value += state == EJoinButtonState.Invitation ? 1 : -1;
    }

    /// <summary>
    /// The order of the checks decides. An invitation to a squad with room wins even over open
    /// access; an open squad with room offers Join even when a request is pending; after that a
    /// pending request shows Requested. A moderated squad without an entry offers Request, and what
    /// is left gets Join with no action, such as a closed squad whose mail entry has gone.
    /// </summary>
    private (EJoinButtonState, Action?, Action?) Decide(int size, ESquadType type, Mail.RequestData? entry, string id, SquadsRowData row)
    {
        bool full = size >= m_MaxSize;
        if (!full && entry is { inv: true })
            return (EJoinButtonState.Invitation, () => OnJoinSquadTriggered(id), () =>
            {
                OnCancelInviteTriggered(id);
                // The mail entry has been removed by now, so the row is decided afresh; an open
                // squad with room turns to Join.
                SetupButtonData(row);
            });
        if (!full && type == ESquadType.Open)
            return (EJoinButtonState.Join, () => OnJoinSquadTriggered(id), null);
        if (entry != null && (!full || !entry.inv))
            return (EJoinButtonState.Requested, null, null);
        if (type == ESquadType.Moderated)
            return (EJoinButtonState.Request, () =>
            {
                OnRequestSquadTriggered(id);
                // OnRequestSquadTriggered has added the mail entry, so this turns a row with room
                // to Requested without waiting for the answer.
                SetupButtonData(row);
            }, null);
        return (EJoinButtonState.Join, null, null);
    }

    public void UpdateRowButtonData(string id)
    {
        var row = m_AllSquads?.Find(r => string.Equals(r.id.value, id, StringComparison.Ordinal));
        if (row != null)
            SetupButtonData(row);
    }

    public void OnPlayerMailChanged()
    {
        if (m_PlayerMail == null)
            return;
        // Covers squads that still have an entry; a removed entry reaches its row through the
        // remove listener. The keys are copied so that a change to the requests cannot break the
        // loop.
        foreach (var key in m_PlayerMail.requests.Keys.ToArray())
            UpdateRowButtonData(key);
    }

    public void OnJoinSquadTriggered(string squadId)
    {
        ListenForSquad();
        VarnexRequestJoin.SendRequest(squadId, m_SquadResponseEvent, false, m_OnJoinFail);
        SendAttribution(squadId, "join");
    }

    public void OnRequestSquadTriggered(string squadId)
    {
        ListenForSquad();
        VarnexRequestJoin.SendRequest(squadId, m_SquadResponseEvent, false, m_OnJoinFail);
        if (m_PlayerMail != null && !m_PlayerMail.requests.ContainsKey(squadId))
            m_PlayerMail.AddRequest(squadId, new Mail.RequestData { inv = false });
        SendAttribution(squadId, "request");
    }

    public void OnCancelInviteTriggered(string squadId)
    {
        VarnexRequestJoin.SendRequest(squadId, null, true, null);
        m_PlayerMail?.RemoveRequest(squadId);
    }

    // Registered once however often the button is pressed before the answer.
    private void ListenForSquad()
    {
        if (m_SquadResponseEvent == null || m_OnSquadReceived == null)
            return;
        m_SquadResponseEvent.Unregister(m_OnSquadReceived);
        m_SquadResponseEvent.Register(m_OnSquadReceived);
    }

    private void SendAttribution(string squadId, string action)
        => m_SquadAttributionEvent?.Send(new[]
        {
            new KeyValuePair<string, string>("squadactionid", squadId),
            new KeyValuePair<string, string>("action", action),
        });

    public void OnSquadReceived()
    {
        var squad = m_SquadResponseEvent.value;
        // Without a squad in the event the listener stays registered and waits for the next
        // answer.
        if (squad == null)
            return;
        m_PlayerMail?.RemoveAllSelfRequests();
        if (squad._id != null)
            m_PlayerMail?.RemoveRequest(squad._id);
        m_OnJoinSquadTriggered?.Invoke();
        m_SquadResponseEvent.Unregister(m_OnSquadReceived!);
    }

    public void OnJoinFail()
    {
        if (m_OnSquadReceived != null)
            m_SquadResponseEvent?.Unregister(m_OnSquadReceived);
        // Asks for mail and list afresh, so the rows are decided again; refused while another
        // fetch runs.
        GetMail();
    }
}
