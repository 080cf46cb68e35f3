using Engine;
using Fennick.Table;

namespace Fennick.Table.Squads;

/// <summary>One member of the squad page: name, role, scores, level, crest and online mark, and the edit button that opens the drop-down.</summary>
public class SquadMembersRow : SquadMemberRowBase
{
    public GOEnableColumn? m_Online;
    public SquadEditableMemberColumn? m_Editable;
    public SceneObject? m_Dropdown;
    public SOEvents.SOEvent? m_OpenDropdown;
    public SOEvents.IntEvent? m_PlayerRole;
    public SquadMemberDropdownData? m_DropdownData;

    [NonSerialized]
    private Action? m_OnPlayerRole;

    public override void SetData(SquadMembersRowData data)
    {
        base.SetData(data);
        if (m_Online != null)
            m_Online.valueEvent = data.online;
        if (m_Editable != null)
        {
            m_Editable.valueEvent = data.role;
            m_Editable.active = data.m_Active;
        }
        OnPlayerRoleChange();
    }

    protected override void OnEnable()
    {
        if (m_PlayerRole == null)
            return;
        m_PlayerRole.Register(m_OnPlayerRole ??= OnPlayerRoleChange);
        OnPlayerRoleChange();
    }

    protected override void OnDisable()
    {
        if (m_OnPlayerRole != null)
            m_PlayerRole?.Unregister(m_OnPlayerRole);
    }

    // Until the first answer of a new squad names the player's role the channel holds "no role" (Count): the own row then
    // keeps the answer's role, which used to be overwritten with one the role names cannot show, failing the answer.
    public void OnPlayerRoleChange()
    {
        if (m_Data != null && m_Data.m_Active.value && m_PlayerRole is { value: >= 0 and < (int)SquadMembersRowData.MemberRole.Count })
            m_Data.role.value = m_PlayerRole.value;
    }

    public void OpenDropdown()
    {
        if (m_Data == null || m_DropdownData == null)
            return;
        var button = m_Dropdown != null ? m_Dropdown.transform : transform;
        m_DropdownData.m_Position = button.position;
        if (button is RectTransform rect)
        {
            var box = rect.GetWorldBox();
            m_DropdownData.m_ButtonHalfHeight = box.height * 0.5f;
            m_DropdownData.m_ButtonWidth = rect.rect.width;
        }
        m_DropdownData.m_Id = m_Data.memberId;
        m_OpenDropdown?.Raise();
    }
}
