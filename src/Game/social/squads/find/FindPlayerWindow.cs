/*
 * Searches for a player by friendly id and offers to invite him. A submitted text or the search
 * button goes through SetFriendlyId and FindPlayer; the answer replaces the table's content with
 * at most one row, whose invite action is set only if an invitation is allowed. Pressing it runs
 * OnInviteTriggered, which sends the invitation and notes it in the squad mail, and success asks
 * for a squad refresh.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Table.Squads;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Finds a player by the friendly id typed into the field and shows him as one row; the player's squad may invite him
/// unless he is already a member or the squad's mail already holds an entry of his.
/// </summary>
public class FindPlayerWindow : SceneComponent
{
    public FindPlayerData m_FoundPlayers;
    public SquadMembersData? m_PlayerSquad;
    public MailRequests? m_SquadMail;
    public InputField? m_InputField;
    public SceneObject? m_NoResults;
    public SOEvent? m_RefreshSquad;

    /// <summary>
    /// Null when the last text was not a whole number; FindPlayer then sends nothing.
    /// </summary>
    [NonSerialized]
    public long? m_FriendlyId;
    [NonSerialized]
    private Action<string>? m_OnSubmit;

    protected override void Awake()
    {
        if (m_InputField != null)
        {
            m_InputField.contentType = InputField.ContentType.IntegerNumber;
            m_InputField.onSubmit.AddListener(m_OnSubmit = OnSubmit);
        }
        m_NoResults?.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Text, result and notice are reset so that the next opening starts empty.
        if (m_InputField != null)
            m_InputField.text = string.Empty;
        m_FoundPlayers?.Clear();
        m_NoResults?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_OnSubmit != null)
            m_InputField?.onSubmit.RemoveListener(m_OnSubmit);
    }

    public void OnSubmit(string id)
    {
        SetFriendlyId(id);
        FindPlayer();
    }

    /// <summary>The search button: the field's current text.</summary>
    public void Search() => OnSubmit(m_InputField?.text ?? string.Empty);

    public void SetFriendlyId(string value)
        => m_FriendlyId = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) ? id : null;

    public void FindPlayer()
    {
        // No failure handler is passed, so a failed search leaves the display as it is.
        if (m_FriendlyId is { } id)
            VarnexFindPlayer.Send(id, OnFindPlayerResponse, null);
    }

    public void OnFindPlayerResponse(TinyPlayer? player)
    {
        bool found = !string.IsNullOrEmpty(player?.pid);
        m_NoResults?.SetActive(!found);
        if (m_FoundPlayers == null)
            return;
        // Cleared before the check, so a miss also removes the previous result.
        m_FoundPlayers.Clear();
        if (!found)
            return;
        var row = new FindPlayerRowData(0, player!);
        bool member = m_PlayerSquad?.FindMember(player!.pid) != null;
        bool mailed = m_SquadMail != null && m_SquadMail.requests.ContainsKey(player!.pid!);
        // A null action means no invitation can be sent. Otherwise the closure keeps this row, so
        // the handler can later clear the action on it.
        row.inviteEvent.value = member || mailed ? null : () => OnInviteTriggered(row);
        m_FoundPlayers.Add(row, true, true);
    }

    public void OnInviteTriggered(FindPlayerRowData triggerRow)
    {
        if (triggerRow.id == null)
            return;
        VarnexRequestJoin.SendInvite(triggerRow.id, false, OnInviteSuccess);
        // Withdrawn at once, without waiting for the answer, so the same row cannot send a second
        // invitation.
        triggerRow.inviteEvent.value = null;
        // With this entry a repeated search for the same player finds his id in the mail and gives
        // the new row no invite action.
        if (m_SquadMail != null && !m_SquadMail.requests.ContainsKey(triggerRow.id))
            m_SquadMail.AddRequest(triggerRow.id, new Mail.RequestData { data = triggerRow.CreateTinyPlayer(), inv = true, player = true });
    }

    public void OnInviteSuccess() => m_RefreshSquad?.Raise();
}
