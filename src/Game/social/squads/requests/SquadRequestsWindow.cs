using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Table.Squads;
using Fennick.VarnexData;
using JoinState = Fennick.UI.Elements.SquadListWindow.EJoinButtonState;

namespace Fennick.UI.Elements;

/// <summary>
/// The squad's mail as rows: another player's join request (accept, deny) or an invitation the squad sent (withdraw).
/// The rows follow the squad mail: a whole replacement, an added entry, a removed one.
/// </summary>
public class SquadRequestsWindow : SceneComponent
{
    public SquadRequestsData m_SquadRequests;
    public MailRequests m_SquadMail;

    [NonSerialized]
    private int m_NextRowId;
    [NonSerialized]
    private Action? m_OnChanged;
    [NonSerialized]
    private Action<string>? m_OnAdded;
    [NonSerialized]
    private Action<string>? m_OnRemoved;

    protected override void Awake()
    {
        if (m_SquadMail == null)
            return;
        m_SquadMail.RegisterAllListener(m_OnChanged = OnSquadMailChanged);
        m_SquadMail.RegisterAddListener(m_OnAdded = OnSquadMailAdd);
        m_SquadMail.RegisterRemoveListener(m_OnRemoved = OnSquadMailRemove);
        OnSquadMailChanged();
    }

    protected override void OnDestroy()
    {
        if (m_OnChanged != null)
            m_SquadMail?.UnregisterAllListener(m_OnChanged);
        if (m_OnAdded != null)
            m_SquadMail?.UnregisterAddListener(m_OnAdded);
        if (m_OnRemoved != null)
            m_SquadMail?.UnregisterRemoveListener(m_OnRemoved);
    }

    public void OnSquadMailChanged()
    {
        if (m_SquadRequests == null || m_SquadMail == null)
            return;
        m_SquadRequests.Clear();
        m_NextRowId = 0;
        foreach (var (id, request) in m_SquadMail.requests.ToArray())
            AddRequestRow(id, request);
    }

    public void OnSquadMailAdd(string id)
    {
        if (m_SquadMail != null && m_SquadMail.requests.TryGetValue(id, out var request))
            AddRequestRow(id, request);
    }

    public void OnSquadMailRemove(string id)
    {
        if (m_SquadRequests?.FindPlayer(id) is { } row)
            m_SquadRequests.Remove(row);
    }

    // A row took the row count as its id, which after a removal could be a remaining row's id, so the table updated
    // that row in place of adding this one: every row gets an id no row holds.
    public void AddRequestRow(string id, Mail.RequestData? request)
    {
        if (m_SquadRequests == null || request == null)
            return;
        if (m_SquadRequests.FindPlayer(id) is { } shown)
            m_SquadRequests.Remove(shown);
        if (m_SquadRequests.data is { } rows)
            foreach (var r in rows)
                m_NextRowId = System.Math.Max(m_NextRowId, r.m_RowId + 1);
        var row = new SquadRequestsRowData(m_NextRowId++);
        var player = request.data;
        row.m_RowName.value = player?.nick ?? string.Empty;
        row.m_Rank.value = (player?.lvl ?? 0).ToString(CultureInfo.InvariantCulture);
        row.m_Crest.value = (player?.crest ?? 0).ToString(CultureInfo.InvariantCulture);
        row.m_TotalScore.value = player?.score ?? 0;
        row.m_Id = id;
        if (request.inv)
        {
            row.m_AcceptEvent.value = () => OnCancelTriggered(id);
            row.m_AcceptButtonState.value = (int)JoinState.Cancel;
        }
        else
        {
            row.m_AcceptEvent.value = () => OnAcceptTriggered(id);
            row.m_DenyEvent.value = () => OnCancelTriggered(id);
            row.m_AcceptButtonState.value = (int)JoinState.Invitation;
        }
        m_SquadRequests.Add(row, false, true);
    }

    /// <summary>Accepting a join request is sent as an invitation of that player.</summary>
    public void OnAcceptTriggered(string playerId)
    {
        VarnexRequestJoin.SendInvite(playerId, false, null);
        m_SquadMail?.RemoveRequest(playerId);
    }

    public void OnCancelTriggered(string playerId)
    {
        VarnexRequestJoin.SendInvite(playerId, true, null);
        m_SquadMail?.RemoveRequest(playerId);
    }
}
