/*
 * Builds chat tables from short row lists, runs one operation on each and compares the remaining
 * ids, order numbers and recorded notifications. Rows are looked up by id through an index the
 * table maintains, so several tests call Find after a change to prove the index still agrees with
 * the rows. The Table helper attaches listeners that write each removal or range insert into
 * m_Calls as text.
 */
using Engine;
using Fennick.Table.Chats;

namespace Game.Tests.UI.Tables.Chats;

/// <summary>The operations a post table adds to the toolkit's table: ordering, updates in place, counting, muted removal, pages and the row index.</summary>
public sealed class ChatDataTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Calls = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Listeners are attached after SetData, so m_Calls holds only what the test itself causes.
    /// </summary>
    private ChatData Table(params (int Id, string Player)[] rows)
    {
        var table = ChatData.CreateEmpty();
        table.SetData(rows.Select(r => Row(r.Id, r.Player)).ToList());
        table.m_OnBeforeRemove += (i, r) => m_Calls.Add($"before {i} {r.rowId}");
        table.m_OnAfterRemove += (i, r) => m_Calls.Add($"after {i} {r.rowId}");
        table.m_OnInsertRange += (i, n) => m_Calls.Add($"range {i} {n}");
        return table;
    }

    /// <summary>
    /// The post is a JSON-style array: level, crest id, nick, message, and optionally the nick
    /// replied to. Row(5) therefore has nick "N5" and message "m5".
    /// </summary>
    private static ChatRowData Row(int id, string player = "p2", long time = 0) => new(id, player, "[1,2,\"N" + id + "\",\"m" + id + "\"]", time);

    private static int[] Ids(ChatData table) => table.data!.Select(r => r.m_RowId).ToArray();

    [Fact]
    public void RowsSortByTimestampAndAnUpdateCopiesThePostFieldsButKeepsTypeReceiverIdAndOrder()
    {
        var table = ChatData.CreateEmpty();
        table.SetData(new List<ChatRowData> { Row(1, time: 30), Row(2, time: 10), Row(3, time: 20) });
        // Timestamps 30, 10 and 20 for ids 1, 2 and 3 sort ascending to 2, 3, 1, which gives row 1
        // the order 2 checked further down.
        table.Sort();
        Assert.Equal(new[] { 2, 3, 1 }, Ids(table));

        var old = table.Find(1)!;
        old.m_Type.value = 1;
        old.m_ReceiverId.value = "r";
        var heard = new List<string>();
        old.m_Message.RegisterListener(heard.Add);
        var update = new ChatRowData(9, "p3", "[4,5,\"New\",\"edited\",\"Owl\",3]", 40);

        // The row object is updated in place so that its listeners survive. The update's id 9 is
        // not taken over, and the message listener must hear the new text exactly once.
        table.UpdateRow(old, update, false);

        Assert.Equal(("p3", "New", "5", "edited", 4, 40L, "Owl"),
            (old.m_PlayerId.value, old.m_Nick.value, old.m_CrestId.value, old.m_Message.value, old.m_Level.value, old.m_Timestamp.value, old.m_ReplyNick.value));
        Assert.Equal((1, "r", 1, 2), (old.m_Type.value, old.m_ReceiverId.value, old.m_RowId, old.m_Order.value));
        Assert.Equal(new[] { "edited" }, heard);
    }

    /// <summary>
    /// Even rows belong to "p1". The end is exclusive: 2 to 6 counts rows 2 and 4 but not 6. Bounds
    /// outside the table are cut to 0 and 10, and a reversed range or one starting at the end gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 1000, 5)]
    [InlineData(2, 6, 2)]
    [InlineData(6, 2, 0)]
    [InlineData(10, 20, 0)]
    public void CountByConditionClampsItsRangeToTheTable(int start, int end, int expected)
    {
        var table = Table(Enumerable.Range(0, 10).Select(i => (i, i % 2 == 0 ? "p1" : "p2")).ToArray());

        Assert.Equal(expected, table.CountByCondition(start, end, r => r.m_PlayerId.value == "p1"));
    }

    [Fact]
    public void MutedAuthorsLoseEveryRowWithTheRemoveNotificationsAndTheOthersKeepTheirOrder()
    {
        var table = Table((0, "a"), (1, "m1"), (2, "b"), (3, "m2"), (4, "m1"), (5, "c"));

        Assert.True(table.RemoveMutedMessages(new[] { "m1", "m2" }));

        Assert.Equal(new[] { 0, 2, 5 }, Ids(table));
        Assert.Equal(new[] { 0, 1, 2 }, table.data!.Select(r => r.m_Order.value));
        Assert.Equal(3, table.count);
        // Removal runs from the last row to the first, so the positions still to be visited do not
        // shift. Before and after carry the same position and row.
        Assert.Equal(new[] { "before 4 4", "after 4 4", "before 3 3", "after 3 3", "before 1 1", "after 1 1" }, m_Calls);
        Assert.Null(table.Find(3));
        // False means nothing was removed, whether because no row matches, the list is empty or it
        // is null.
        Assert.False(table.RemoveMutedMessages(new[] { "m1" }));
        Assert.False(table.RemoveMutedMessages(System.Array.Empty<string>()));
        Assert.False(table.RemoveMutedMessages(null));
    }

    /// <summary>
    /// The ids decide the side: page 10, 11 precedes 50 and goes in at 0, while 80, 81 goes in at
    /// 2, after both loaded rows. An empty table inserts at 0, and an empty page sends no
    /// notification.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 51 }, new[] { 10, 11 }, new[] { 10, 11, 50, 51 }, "range 0 2")]
    [InlineData(new[] { 50, 51 }, new[] { 80, 81 }, new[] { 50, 51, 80, 81 }, "range 2 2")]
    [InlineData(new int[0], new[] { 3, 4 }, new[] { 3, 4 }, "range 0 2")]
    [InlineData(new[] { 50 }, new int[0], new[] { 50 }, null)]
    public void APageGoesInFrontWhenItIsOlderAndAfterTheLastRowOtherwiseWithOneNotification(int[] loaded, int[] page, int[] expected, string? call)
    {
        var table = Table(loaded.Select(i => (i, "p2")).ToArray());

        table.InsertRange(page.Select(i => Row(i)).ToList());

        Assert.Equal(expected, Ids(table));
        Assert.Equal(call is null ? System.Array.Empty<string>() : new[] { call }, m_Calls);
        // Inserting in front moves the loaded rows, so each id is looked up again to prove the
        // index moved with them.
        Assert.All(expected, id => Assert.Equal(id, table.Find(id)!.m_RowId));
        Assert.Equal(0, ChatData.GetFirstItemId(null));
    }

    [Fact]
    public void TheRowIndexFollowsAddsRemovalsIdChangesAndReplacedRows()
    {
        var table = Table((0, "a"), (1, "b"));
        var pending = new ChatRowData(-1, "me", "[1,2,\"Me\"]", 0);
        table.Add(pending, false, false);
        Assert.Same(pending, table.Find(-1));

        // A pending row starts with id -1 and receives its real id later; the same object must
        // then be found under 2 and no longer under -1.
        table.ChangeRowId(pending, 2);
        Assert.Null(table.Find(-1));
        Assert.Same(pending, table.Find(2));

        // Removing the first row shifts the rest down, yet id 1 must still be found.
        table.Remove(0);
        Assert.Null(table.Find(0));
        Assert.NotNull(table.Find(1));

        // An id written around the index: the stale entry is noticed and the index taken anew.
        table.Find(1)!.ForceSetId(7);
        Assert.Null(table.Find(1));
        Assert.NotNull(table.Find(7));

        table.SetData(new List<ChatRowData> { Row(5) });
        Assert.Null(table.Find(2));
        Assert.NotNull(table.Find(5));
        table.Clear();
        Assert.Null(table.Find(5));

        // An id that is not in the table gives scroll position -1.
        table.ScroolToId(3);
        Assert.Equal(-1, table.m_ScrollPosition);
    }

    [Fact]
    public void FindPlayerGivesTheFirstRowOfThatPlayer()
    {
        // Player "b" owns rows 1 and 2, and the lower position wins. An unknown player gives -1 as
        // an index and null as a row.
        var table = Table((0, "a"), (1, "b"), (2, "b"));

        Assert.Equal(1, table.FindIndexOfPlayer("b"));
        Assert.Same(table[1], table.FindPlayer("b"));
        Assert.Equal(-1, table.FindIndexOfPlayer("z"));
        Assert.Null(table.FindPlayer("z"));
        table.ScroolToId(2);
        Assert.Equal(2, table.m_ScrollPosition);
    }
}
