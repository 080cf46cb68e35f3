using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using SOEvents;
using MemberRole = Fennick.Table.Squads.SquadMembersRowData.MemberRole;

namespace Fennick.Table.Squads;

/// <summary>
/// The one drop-down of the members screen: opened by a member row at its edit button, it offers what the player's
/// role allows on that member (promote, the Commander's hand-over, demote, kick) and sends the change.
/// </summary>
public class SquadMemberDropdown : SceneComponent
{
    public enum MemberEditOption
    {
        Promote = 0,
        Demote = 1,
        Kick = 2,
        Count = 3,
    }

    /// <summary>What the drop-down offers on one member.</summary>
    [Flags]
    public enum Offer
    {
        None = 0,
        Promote = 1,
        HandOver = 2,
        Demote = 4,
        Kick = 8,
    }

    public SquadMembersData? m_SquadMembersData;
    public IntEvent? m_PlayerRole;
    public SOEvent? m_OpenDropdown;
    public StringEvent? m_PromoteToMaxTriggered;
    public StringEvent? m_KickFromSquadTriggered;
    public SquadMemberDropdownData? m_DropdownData;
    public SOEvent? m_PromoteToMaxConfirmed;
    public BoolEvent? m_SquadRefreshEnabled;
    public SOEvent? m_RequestSquadRefresh;
    public PhraseContainerIndexDisplay[] m_SquadPromoteLabels = System.Array.Empty<PhraseContainerIndexDisplay>();
    public SceneObject[] m_Options = System.Array.Empty<SceneObject>();
    public SceneObject? m_KickOption;
    public SceneObject? m_CloseBackground;

    // The shown menu; the component sits on an object that stays active so it hears the open channel.
    public RectTransform? m_Panel;

    [NonSerialized]
    public SquadMembersRowData? m_Data;
    [NonSerialized]
    private Action? m_OnOpen;
    [NonSerialized]
    private Action? m_OnPromoteToMax;

    /// <summary>
    /// The options the role rules allow. Promotion never reaches the editor's own rank, except that the Commander hands
    /// command to a Deputy; a Recruit is not demoted; the player's own row offers nothing.
    /// </summary>
    public static Offer Offers(int editorRole, int memberRole, bool ownRow)
    {
        if (ownRow || memberRole < (int)MemberRole.Commander || memberRole >= (int)MemberRole.Count
            || !SquadMembersWindow.CanEditMember(editorRole, memberRole))
            return Offer.None;
        var offer = Offer.None;
        if (editorRole == (int)MemberRole.Commander && memberRole == (int)MemberRole.Deputy)
            offer |= Offer.HandOver;
        else if (memberRole - 1 > editorRole)
            offer |= Offer.Promote;
        if (memberRole < (int)MemberRole.Recruit)
            offer |= Offer.Demote;
        if (SquadMembersWindow.CanKick((MemberRole)editorRole, (MemberRole)memberRole))
            offer |= Offer.Kick;
        return offer;
    }

    private int playerRole => m_PlayerRole?.value ?? (int)MemberRole.Count;

    private Offer CurrentOffers() => m_Data == null ? Offer.None : Offers(playerRole, m_Data.role.value, m_Data.m_Active.value);

    protected override void Awake()
    {
        m_OpenDropdown?.Register(m_OnOpen = OpenDropdown);
        m_PromoteToMaxConfirmed?.Register(m_OnPromoteToMax = PromoteToMax);
    }

    protected override void OnDisable() => DisableDropdown();

    protected override void OnDestroy()
    {
        if (m_OnOpen != null)
            m_OpenDropdown?.Unregister(m_OnOpen);
        if (m_OnPromoteToMax != null)
            m_PromoteToMaxConfirmed?.Unregister(m_OnPromoteToMax);
    }

    public void OpenDropdown()
    {
        m_Data = m_SquadMembersData?.FindMember(m_DropdownData?.m_Id);
        // A row that is gone (or the player's own) opens nothing rather than an empty menu.
        if (CurrentOffers() == Offer.None)
        {
            m_Data = null;
            return;
        }
        if (m_SquadRefreshEnabled != null)
            m_SquadRefreshEnabled.value = false;
        UpdateDropdownOptions();
        SetupDropdownVisual();
    }

    public void CloseDropdown()
    {
        DisableDropdown();
        if (m_SquadRefreshEnabled != null)
            m_SquadRefreshEnabled.value = true;
    }

    private SceneObject panelObject => m_Panel != null ? m_Panel.sceneObject : sceneObject;

    public void DisableDropdown()
    {
        panelObject.SetActive(false);
        m_CloseBackground?.SetActive(false);
    }

    public void UpdateDropdownOptions()
    {
        if (m_Data == null)
            return;
        var offers = CurrentOffers();
        int role = m_Data.role.value;
        bool promote = (offers & (Offer.Promote | Offer.HandOver)) != 0;
        bool demote = (offers & Offer.Demote) != 0;
        if (m_Options.Length > (int)MemberEditOption.Promote)
            m_Options[(int)MemberEditOption.Promote]?.SetActive(promote);
        if (m_Options.Length > (int)MemberEditOption.Demote)
            m_Options[(int)MemberEditOption.Demote]?.SetActive(demote);
        m_KickOption?.SetActive((offers & Offer.Kick) != 0);
        if (promote && m_SquadPromoteLabels.Length > 0)
            m_SquadPromoteLabels[0]?.SetIndex(role - 1);
        if (demote && m_SquadPromoteLabels.Length > 1)
            m_SquadPromoteLabels[1]?.SetIndex(role + 1);
    }

    public void SetupDropdownVisual()
    {
        panelObject.SetActive(true);
        m_CloseBackground?.SetActive(true);
        if ((m_Panel ?? transform as RectTransform) is not { } rect || m_DropdownData == null)
            return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var button = m_DropdownData.m_Position;
        // World units on both sides: the button's place and size are taken in the world too.
        float height = rect.GetWorldBox().height;
        float d = height * 0.5f + m_DropdownData.m_ButtonHalfHeight;
        // Below the button while there is room under it inside the area the drop-down may cover, else above it.
        float bottom = rect.parent is RectTransform area ? area.GetWorldBox().yMin : 0f;
        float y = button.Y - bottom > height ? button.Y - d : button.Y + d;
        rect.position = new Vector3(button.X, y, button.Z);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, m_DropdownData.m_ButtonWidth);
    }

    public void OnEditOption(int value)
    {
        CloseDropdown();
        if (m_Data == null)
            return;
        var offers = CurrentOffers();
        int role = m_Data.role.value;
        switch ((MemberEditOption)value)
        {
            case MemberEditOption.Kick when (offers & Offer.Kick) != 0:
                if (m_KickFromSquadTriggered != null)
                    m_KickFromSquadTriggered.value = m_Data.memberId!;
                break;
            case MemberEditOption.Demote when (offers & Offer.Demote) != 0:
                Promote(role + 1);
                break;
            case MemberEditOption.Promote when (offers & Offer.HandOver) != 0:
                // Handing over command waits for the confirmation.
                if (m_PromoteToMaxTriggered != null)
                    m_PromoteToMaxTriggered.value = m_Data.memberId!;
                break;
            case MemberEditOption.Promote when (offers & Offer.Promote) != 0:
                Promote(role - 1);
                break;
        }
    }

    /// <summary>Shown at once; the member answer asked for next shows what the backend made of it.</summary>
    public void Promote(int newRole)
    {
        if (m_Data == null)
            return;
        VarnexChangeRole.SendChangeRole(m_Data.memberId, newRole);
        m_Data.role.value = newRole;
        UpdateDropdownOptions();
        m_RequestSquadRefresh?.Raise();
    }

    public void PromoteToMax()
    {
        if (m_Data == null || m_PromoteToMaxTriggered == null
            || !string.Equals(m_PromoteToMaxTriggered.value, m_Data.memberId, StringComparison.Ordinal)
            || (CurrentOffers() & Offer.HandOver) == 0)
            return;
        if (m_PlayerRole != null)
            m_PlayerRole.value = playerRole + 1;
        Promote((int)MemberRole.Commander);
    }
}
