/*
 * Sets the edit button's visibility from the player's role, on enable and at each role change
 * while enabled. The recheck on enable picks up changes made while it was not listening.
 */
using Engine;
using SOEvents;
using MemberRole = Fennick.Table.Squads.SquadMembersRowData.MemberRole;

namespace Fennick.UI.Elements;

/// <summary>Shows the squad page's edit button only to a member whose role may edit the squad.</summary>
public class SquadEditAccess : SceneComponent
{
    public IntEvent? m_PlayerRole;
    public SceneObject? m_EditButton;

    [NonSerialized]
    private Action? m_OnRole;

    protected override void OnEnable()
    {
        m_PlayerRole?.Register(m_OnRole ??= Recheck);
        Recheck();
    }

    protected override void OnDisable()
    {
        if (m_OnRole != null)
            m_PlayerRole?.Unregister(m_OnRole);
    }

    public void Recheck()
    {
        int role = m_PlayerRole?.value ?? (int)MemberRole.Count;
        // The range check comes before the cast, so a missing role, read as Count, hides the
        // button.
        m_EditButton?.SetActive(role is >= 0 and < (int)MemberRole.Count && SquadMembersWindow.CanEditSquad((MemberRole)role));
    }
}
