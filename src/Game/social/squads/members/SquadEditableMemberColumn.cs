/*
 * Turns a member's role, the own-row flag and the player's role channel into the state of one edit
 * button. A change of any of these inputs leads to RecheckEditable, which reads the current values
 * afresh and passes the result to SetEditable. Listening runs from Subscribe to Unsubscribe, and
 * m_Subscribed tells the active setter whether a swapped flag must be rewired at once.
 */
using Engine;
using Engine.UI;
using Fennick.Events;
using Fennick.UI.Elements;

namespace Fennick.Table;

/// <summary>
/// Shows a member row's edit button only where the player may edit that member: never on his own row, and on another
/// row exactly when the player outranks the member and is an Officer or higher.
/// </summary>
public class SquadEditableMemberColumn : Collumn<int>
{
    public SOEvents.IntEvent? m_PlayerRole;
    public Button? m_Dropdown;
    public SceneObject? m_EditIcon;

    [NonSerialized]
    private BoolEvent? m_Active;
    [NonSerialized]
    private Action<bool>? m_OnActive;
    [NonSerialized]
    private Action? m_OnPlayerRole;
    [NonSerialized]
    private bool m_Subscribed;

    /// <summary>The row's own-row flag.</summary>
    public BoolEvent? active
    {
        set
        {
            // Null keeps the previous flag, and the same object is skipped so its listener is not
            // added twice.
            if (value is null || ReferenceEquals(value, m_Active))
                return;
            if (m_Subscribed)
                m_Active?.UnregisterListener(m_OnActive!);
            m_Active = value;
            if (m_Subscribed)
            {
                m_Active.RegisterListener(m_OnActive!);
                RecheckEditable();
            }
        }
    }

    protected override void Subscribe()
    {
        base.Subscribe();
        m_OnActive ??= OnActiveChanged;
        m_OnPlayerRole ??= RecheckEditable;
        m_Active?.RegisterListener(m_OnActive);
        m_PlayerRole?.Register(m_OnPlayerRole);
        m_Subscribed = true;
        RecheckEditable();
    }

    protected override void Unsubscribe()
    {
        base.Unsubscribe();
        // A repeated call stops here, so the two delegates created in Subscribe exist whenever the
        // lines below run.
        if (!m_Subscribed)
            return;
        m_Subscribed = false;
        m_Active?.UnregisterListener(m_OnActive!);
        m_PlayerRole?.Unregister(m_OnPlayerRole!);
    }

    protected override void OnValueChanged(int pValue) => RecheckEditable();

    public void OnActiveChanged(bool dummy) => RecheckEditable();

    public void RecheckEditable()
    {
        // Until both the role and the own-row flag are bound, the button keeps its present state.
        if (m_ValueEvent is null || m_Active is null)
            return;
        bool ownRow = m_Active.value;
        SetEditable(!ownRow && m_PlayerRole != null && SquadMembersWindow.CanEditMember(m_PlayerRole.value, m_ValueEvent.value));
    }

    public void SetEditable(bool editable)
    {
        if (m_Dropdown != null)
            m_Dropdown.interactable = editable;
        m_EditIcon?.SetActive(editable);
    }
}
