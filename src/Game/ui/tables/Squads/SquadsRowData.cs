/*
 * Carries one squad as observables plus two plain fields. Both constructors go through Initialize,
 * since the observables are null before it. SquadsData reads rowName for its filter and
 * joinButtonState for its order, with the row id breaking ties, and uses CopyTo to refresh a
 * stored row under views that are already bound.
 */
using Engine;
using Fennick.Events;

namespace Fennick.Table.Squads;

/// <summary>One squad of the squad list; every shown field is an observable a row view binds to.</summary>
[Serializable]
public class SquadsRowData : RowData
{
    /// <summary>
    /// Must hold the name in upper case: the filter text is upper-cased and compared ordinally, so
    /// a typed "wolf" becomes "WOLF" and would miss a stored "Wolf".
    /// </summary>
    public StringEvent rowName { get; private set; } = null!;
    public StringEvent memberCountText { get; private set; } = null!;
    public LongEvent totalScore { get; private set; } = null!;
    public StringEvent avatarId { get; private set; } = null!;
    public IntEvent type { get; private set; } = null!;
    /// <summary>
    /// Sorted descending, so a row with state 3 stands above one with state 1.
    /// </summary>
    public IntEvent joinButtonState { get; private set; } = null!;

    // No action: the join button is not interactable.
    public BaseEvent<Action?> joinEvent { get; private set; } = null!;

    // No action: the deny button is hidden.
    public BaseEvent<Action?> denyEvent { get; private set; } = null!;
    public Color rowColor;
    public StringEvent id { get; private set; } = null!;
    public int size;

    public SquadsRowData()
    {
        Initialize();
    }

    public SquadsRowData(int id) : base(id)
    {
        Initialize();
    }

    private void Initialize()
    {
        rowName = new StringEvent();
        memberCountText = new StringEvent();
        totalScore = new LongEvent();
        avatarId = new StringEvent();
        type = new IntEvent();
        joinButtonState = new IntEvent();
        joinEvent = new BaseEvent<Action?>();
        denyEvent = new BaseEvent<Action?>();
        id = new StringEvent();
    }

    /// <summary>
    /// Row id, order and active flag stay the output's own, so the row keeps its place until the
    /// next sort.
    /// </summary>
    public void CopyTo(SquadsRowData output)
    {
        output.rowName.value = rowName.value;
        output.memberCountText.value = memberCountText.value;
        output.totalScore.value = totalScore.value;
        output.avatarId.value = avatarId.value;
        output.type.value = type.value;
        output.joinButtonState.value = joinButtonState.value;
        output.joinEvent.value = joinEvent.value;
        output.denyEvent.value = denyEvent.value;
        output.rowColor = rowColor;
        output.id.value = id.value;
        output.size = size;
    }

    public override void Unregister()
    {
        base.Unregister();
        rowName.Clear();
        memberCountText.Clear();
        totalScore.Clear();
        avatarId.Clear();
        type.Clear();
        joinButtonState.Clear();
        joinEvent.Clear();
        denyEvent.Clear();
        id.Clear();
    }
}
