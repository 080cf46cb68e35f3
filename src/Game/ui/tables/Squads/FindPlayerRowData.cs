/*
 * Carries one search hit as observables plus the player id as plain text. The constructors run
 * Initialize before writing a value, because the observables are null until then. FindPlayerData
 * calls CopyTo when a hit arrives under a row id it already holds, and CreateTinyPlayer turns a
 * row back into a player record.
 */
using System.Globalization;
using Fennick.Events;
using Fennick.VarnexData;

namespace Fennick.Table.Squads;

/// <summary>One player-search result.</summary>
[Serializable]
public class FindPlayerRowData : RowData
{
    public StringEvent rowName { get; private set; } = null!;
    public LongEvent score { get; private set; } = null!;

    // Holds no action when the player cannot be invited.
    public BaseEvent<Action?> inviteEvent { get; private set; } = null!;
    public string? id { get; set; }
    public IntEvent lvl { get; private set; } = null!;
    public StringEvent crest { get; private set; } = null!;

    public FindPlayerRowData()
    {
        Initialize();
    }

    public FindPlayerRowData(int id) : base(id)
    {
        Initialize();
    }

    /// <summary>
    /// The crest number is written with the invariant culture so that CreateTinyPlayer can parse it
    /// back: 12 becomes "12", then 12 again. The invite action is not set here.
    /// </summary>
    public FindPlayerRowData(int id, TinyPlayer player) : base(id)
    {
        Initialize();
        this.id = player.pid;
        rowName.value = player.nick!;
        score.value = player.score;
        lvl.value = player.lvl;
        crest.value = player.crest.ToString(CultureInfo.InvariantCulture);
    }

    private void Initialize()
    {
        rowName = new StringEvent();
        score = new LongEvent();
        inviteEvent = new BaseEvent<Action?>();
        lvl = new IntEvent();
        crest = new StringEvent();
    }

    /// <summary>
    /// Writes into the output's existing observables, so views bound to that row stay bound; its
    /// row id, order and active flag are left as they were.
    /// </summary>
    public void CopyTo(FindPlayerRowData output)
    {
        output.rowName.value = rowName.value;
        output.score.value = score.value;
        output.lvl.value = lvl.value;
        output.crest.value = crest.value;
        output.inviteEvent.value = inviteEvent.value;
        output.id = id;
    }

    /// <summary>Fails with a format error when the crest text is not a decimal integer.</summary>
    public TinyPlayer CreateTinyPlayer() => new()
    {
        pid = id,
        nick = rowName.value,
        score = score.value,
        lvl = lvl.value,
        crest = int.Parse(crest.value, NumberStyles.Integer, CultureInfo.InvariantCulture),
    };

    public override void Unregister()
    {
        base.Unregister();
        rowName.Clear();
        score.Clear();
        lvl.Clear();
        crest.Clear();
    }
}
