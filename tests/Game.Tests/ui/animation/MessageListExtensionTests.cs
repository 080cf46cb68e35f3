/*
 * Checks three components that sit beside a chat list: one tracks the last seen row and marks
 * unread posts, one requests older history, and one publishes whether the room has data. Open
 * attaches them before the list is activated and connects them to event channels held in
 * Extensions. Tests then change the data or feed scroll input, and read the channels, the tracked
 * positions and the unread markers. Row ids start at 100, so id and data position differ by 100
 * until a page is inserted at the top.
 */
using System.Numerics;
using Engine;
using Fennick.Carousel;
using Fennick.TestFixtures.Chat;

namespace Game.Tests.UI.Animation;

public sealed class MessageListExtensionTests : IDisposable
{
    private const string Me = "me";

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    // 40 one-line posts with row ids 100 + position; every fifth is the local player's
    private static FakeChatData Room(int posts = 40)
    {
        var data = ConfigAsset.Create<FakeChatData>();
        // The remainder 3 puts the player's own posts at positions 3, 8, 13 and so on, which the
        // marking tests rely on.
        data.SetData(Enumerable.Range(0, posts).Select(i => new FakeChatRowData(100 + i, "post " + i, i % 5 == 3 ? Me : "other")).ToList());
        return data;
    }

    private sealed class Extensions
    {
        public FakeChatList list = null!;
        public CarouselLastSeenRow lastSeen = null!;
        public CarouselRequestData request = null!;
        public CarouselHasData hasData = null!;
        public SOEvents.IntEvent lastRead = ConfigAsset.Create<SOEvents.IntEvent>();
        public SOEvents.IntEvent history = ConfigAsset.Create<SOEvents.IntEvent>();
        public SOEvents.BoolEvent waiting = ConfigAsset.Create<SOEvents.BoolEvent>();
        public SOEvents.BoolEvent has = ConfigAsset.Create<SOEvents.BoolEvent>();
    }

    /// <summary>
    /// The last read id and the channels are assigned before activation, so the components find
    /// them when they start. The four frames afterwards let the list lay itself out before a test
    /// reads it.
    /// </summary>
    private Extensions Open(FakeChatData data, int lastReadId, SOEvents.BoolEvent? scrolling = null)
    {
        var e = new Extensions();
        e.lastRead.value = lastReadId;
        var me = ConfigAsset.Create<SOEvents.StringEvent>();
        me.value = Me;
        e.list = FakeChatScene.Build(data, isScrolling: scrolling, beforeActivation: l =>
        {
            e.lastSeen = l.sceneObject.AddComponent<CarouselLastSeenRow>();
            e.lastSeen.m_LastReadMessageId = e.lastRead;
            e.lastSeen.m_PlayerId = me;
            e.request = l.sceneObject.AddComponent<CarouselRequestData>();
            e.request.m_RequestRoomHistory = e.history;
            e.request.m_WaitingForMessage = e.waiting;
            e.hasData = l.sceneObject.AddComponent<CarouselHasData>();
            e.hasData.m_HasData = e.has;
        });
        m_Host.StepFrames(4);
        return e;
    }

    /// <summary>
    /// Returns data positions, not row ids, so the results shift when posts are inserted above.
    /// </summary>
    private static int[] Marked(FakeChatData data) =>
        Enumerable.Range(0, data.count).Where(i => data.data![i].m_UnreadMessageCount.value > 0).ToArray();

    // 40 slots, 10 fit: progress slot / 30
    private static void ScrollToSlot(FakeChatList list, float slot) => list.OnScrollChanged(new Vector2(0f, 1f - slot / 30f));

    /// <summary>
    /// Id 110 is position 10 and the bottom row is position 14, so the candidates are 11 to 14.
    /// Position 13 is skipped, and the last read id moves on to 114.
    /// </summary>
    [Fact]
    public void OpeningARoomMarksTheOtherPlayersPostsBetweenLastReadAndTheBottomRow()
    {
        var data = Room();
        data.ScrollTo(8);
        var e = Open(data, lastReadId: 110);
        Assert.Equal(14, e.list.CalculateBotRowInViewportIndex());
        Assert.Equal(114, e.lastRead.value);
        Assert.Equal(new[] { 11, 12, 14 }, Marked(data)); // 13 is the player's own post
        Assert.Equal((10, 14), (e.lastSeen.previousLastSeenDataIndex, e.lastSeen.currentLastSeenDataIndex));
    }

    [Fact]
    public void APageAtTheTopShiftsTheLastSeenPositionsAndAnAppendDoesNot()
    {
        var data = Room();
        data.ScrollTo(8);
        var e = Open(data, lastReadId: 110);
        data.InsertRange(0, Enumerable.Range(0, 20).Select(i => new FakeChatRowData(i, "old " + i)).ToList());
        // Twenty posts inserted at index 0 move 10 to 30 and 14 to 34, so the positions keep
        // pointing at the same posts.
        Assert.Equal((30, 34), (e.lastSeen.previousLastSeenDataIndex, e.lastSeen.currentLastSeenDataIndex));
        data.Add(new FakeChatRowData(900, "new"), false, false);
        Assert.Equal((30, 34), (e.lastSeen.previousLastSeenDataIndex, e.lastSeen.currentLastSeenDataIndex));
    }

    /// <summary>
    /// The data already contains the page while the list still maps the old rows, so positions
    /// taken from the list are 20 too low until the page is applied. Marking has to allow for that:
    /// post 115 sits at 35, not 15.
    /// </summary>
    [Fact]
    public void PostsScrolledIntoViewWhileAPageIsHeldAreTheOnesMarked()
    {
        var scrolling = ConfigAsset.Create<SOEvents.BoolEvent>();
        var data = Room();
        data.ScrollTo(8);
        var e = Open(data, lastReadId: 110, scrolling);
        scrolling.value = true;
        data.InsertRange(0, Enumerable.Range(0, 20).Select(i => new FakeChatRowData(i, "old " + i)).ToList());
        Assert.Equal(1, e.list.heldInserts);

        // two rows down while the page waits: posts 115 and 116 come into view, now at data positions 35 and 36
        ScrollToSlot(e.list, 5f);
        Assert.Equal(116, e.lastRead.value);
        Assert.Equal(new[] { 31, 32, 34, 35, 36 }, Marked(data));

        scrolling.value = false;
        m_Host.Step();
        // The previous position is the earlier bottom post, 14 + 20, and the current one is 16 +
        // 20. The offset must be applied once, not again when the held page is released.
        Assert.Equal((34, 36), (e.lastSeen.previousLastSeenDataIndex, e.lastSeen.currentLastSeenDataIndex));
    }

    [Fact]
    public void ScrollingUpClearsTheMarkersOfTheRevealedRows()
    {
        var data = Room();
        data.ScrollTo(20);
        var e = Open(data, lastReadId: 100);
        int first = e.list.firstDataIndex;
        foreach (var row in data.data!)
            row.m_UnreadMessageCount.value = 1;
        // The half slot keeps the target away from a slot boundary, where rounding in the
        // normalised scroll value could pick the neighbouring row.
        ScrollToSlot(e.list, first - 3 + 0.5f);
        Assert.Equal(first - 3, e.list.firstDataIndex);
        Assert.All(Enumerable.Range(first - 3, 3), i => Assert.Equal(0, data.data![i].m_UnreadMessageCount.value));
        // This row was in view before the scroll, so it is not newly revealed and keeps its
        // marker.
        Assert.Equal(1, data.data![first].m_UnreadMessageCount.value);
    }

    /// <summary>
    /// The request carries 100, the id of the oldest post. Slot 5.5 is not yet at the top, slot 0
    /// is an arrival, and slot 0.2 is still the same visit, so it adds no second request.
    /// </summary>
    [Fact]
    public void ReachingTheOldestPostRequestsHistoryOncePerArrival()
    {
        var data = Room();
        data.ScrollTo(20);
        var e = Open(data, lastReadId: 100);
        var requests = new List<int>();
        e.history.Register(() => requests.Add(e.history.value));
        ScrollToSlot(e.list, 5.5f);
        Assert.Empty(requests);
        ScrollToSlot(e.list, 0f);
        Assert.Equal(new[] { 100 }, requests);
        ScrollToSlot(e.list, 0.2f);
        Assert.Equal(new[] { 100 }, requests);

        e.waiting.value = true;
        data.InsertRange(0, new List<FakeChatRowData> { new(1, "older") });
        // Older posts arriving at the top end the wait, so the flag is cleared by the insert
        // itself.
        Assert.False(e.waiting.value);
    }

    /// <summary>
    /// Checks both sides of the change: an empty room leaves the channel false, and the first
    /// appended post turns it true without reopening the list.
    /// </summary>
    [Fact]
    public void AnEmptyRoomPublishesNoDataUntilTheFirstPost()
    {
        var data = Room(0);
        var e = Open(data, lastReadId: 0);
        Assert.False(e.has.value);
        data.Add(new FakeChatRowData(1, "first"), false, false);
        Assert.True(e.has.value);
    }
}
