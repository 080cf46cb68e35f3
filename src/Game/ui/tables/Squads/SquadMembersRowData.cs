/*
 * Carries one squad member as observables, filled in one go by SetValues or in two halves: the
 * member's data, then the two flags the caller works out. SquadMembersData finds the row by
 * memberId and sorts by the role number, so both must be set before the row is added and sorted.
 */
using Fennick.Events;
using Fennick.VarnexData;

namespace Fennick.Table.Squads;

/// <summary>One member of a squad; the active flag marks the signed-in player's own row.</summary>
[Serializable]
public class SquadMembersRowData : RowData
{
    /// <summary>A smaller number is a higher rank; Count stands for no role and sorts last.</summary>
    public enum MemberRole
    {
        Commander = 0,
        Deputy = 1,
        Officer = 2,
        Soldier = 3,
        Recruit = 4,
        Count = 5,
    }

    public StringEvent rowName { get; private set; } = null!;
    public IntEvent role { get; private set; } = null!;
    public LongEvent score { get; private set; } = null!;
    public LongEvent weeklyScore { get; private set; } = null!;
    public IntEvent rank { get; private set; } = null!;
    public StringEvent crestId { get; private set; } = null!;
    public BoolEvent online { get; private set; } = null!;
    /// <summary>
    /// Key of the lookup in SquadMembersData. Two rows whose id is still null compare equal, so the
    /// second one added would update the first instead of joining the list.
    /// </summary>
    public string? memberId;

    public SquadMembersRowData(int id) : base(id)
    {
        rowName = new StringEvent();
        role = new IntEvent();
        score = new LongEvent();
        weeklyScore = new LongEvent();
        rank = new IntEvent();
        crestId = new StringEvent();
        online = new BoolEvent();
    }

    /// <summary>
    /// Leaves the online and active flags alone, so new member data does not reset them.
    /// </summary>
    public void SetMemberValues(SquadResponse.SquadMember member)
    {
        rowName.value = member.nick!;
        score.value = member.score;
        weeklyScore.value = member.weekly;
        rank.value = member.lvl;
        crestId.value = member.crest!;
        memberId = member.id;
        role.value = member.role;
    }

    public void SetNonMemberValues(bool isPlayer, bool isOnline)
    {
        online.value = isOnline;
        m_Active.value = isPlayer;
    }

    /// <summary>
    /// The order given here lasts until the table renumbers its rows, for instance in Sort.
    /// </summary>
    public void SetValues(SquadResponse.SquadMember member, int order, bool isPlayer, bool isOnline)
    {
        SetMemberValues(member);
        SetNonMemberValues(isPlayer, isOnline);
        m_Order.value = order;
    }

    public override void Unregister()
    {
        base.Unregister();
        rowName?.Clear();
        role?.Clear();
        score?.Clear();
        weeklyScore?.Clear();
        rank?.Clear();
        crestId?.Clear();
        online?.Clear();
    }
}
