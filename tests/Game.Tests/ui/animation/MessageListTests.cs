/*
 * Tests how a chat list maps posts of varying line counts to rows, and how it keeps that map right
 * through inserts, scrolling and room changes. The central state is rowDataMap, with one entry per
 * text line holding the data index of the post on that line. Data creates posts with given line
 * counts, and Start builds the list and steps the host until it is laid out. Tests then change the
 * data or the scroll position and compare the map, row positions and recycled row objects. Pages
 * inserted at the top while scrolling are held back, so those tests need a frame step after
 * scrolling ends.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.TestFixtures.Chat;

namespace Game.Tests.UI.Animation;

public sealed class MessageListTests : IDisposable
{
    private const float Line = FakeChatScene.LineHeight;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Joins numbered lines with newlines, so a post's measured line count equals the argument.
    /// </summary>
    private static string Lines(int count) => string.Join("\n", Enumerable.Range(1, count).Select(i => "line " + i));

    private static FakeChatData Data(params int[] lines)
    {
        var data = ConfigAsset.Create<FakeChatData>();
        data.SetData(lines.Select((n, i) => new FakeChatRowData(100 + i, n == 0 ? "" : Lines(n))).ToList());
        return data;
    }

    /// <summary>
    /// Layout needs frames to run; without these steps the map and row positions would be read too
    /// early.
    /// </summary>
    private FakeChatList Start(FakeChatData data, SOEvents.BoolEvent? scrolling = null)
    {
        var list = FakeChatScene.Build(data, isScrolling: scrolling);
        m_Host.StepFrames(4);
        return list;
    }

    /// <summary>
    /// Works only for a post that currently has a row object; one scrolled out of view may have
    /// none to read.
    /// </summary>
    private static float Y(FakeChatList list, int dataIndex)
    {
        var row = list.m_Data!.data![dataIndex];
        return row.m_Object!.transform.localPosition.Y;
    }

    private static float H(FakeChatList list, int dataIndex) => ((RectTransform)list.m_Data!.data![dataIndex].m_Object!.transform).sizeDelta.Y;

    /// <summary>
    /// Line counts 1, 3 and 2 give six map entries and a content height of six lines. Y runs
    /// downwards as negative values: the third post starts below 1 + 3 lines, at -4.
    /// </summary>
    [Fact]
    public void PostsOfOneThreeAndTwoLinesMapAndStackWithoutGaps()
    {
        var list = Start(Data(1, 3, 2));
        Assert.Equal(new[] { 0, 1, 1, 1, 2, 2 }, list.rowDataMap);
        Assert.Equal(6 * Line, list.m_Content.sizeDelta.Y);
        Assert.Equal(new[] { Line, 3 * Line, 2 * Line }, Enumerable.Range(0, 3).Select(i => H(list, i)));
        Assert.Equal(new[] { 0f, -Line, -4 * Line }, Enumerable.Range(0, 3).Select(i => Y(list, i)));
        Assert.Equal(3, list.itemCount);
    }

    /// <summary>
    /// The new posts take one and two lines, and the old indices 0, 1, 2 become 2, 3, 4. The six
    /// old lines plus three make nine.
    /// </summary>
    [Fact]
    public void APageAtTheTopShiftsTheMap()
    {
        var data = Data(1, 3, 2);
        var list = Start(data);
        data.InsertRange(0, new List<FakeChatRowData> { new(98, Lines(1)), new(99, Lines(2)) });
        Assert.Equal(new[] { 0, 1, 1, 2, 3, 3, 3, 4, 4 }, list.rowDataMap);
        Assert.Equal(9 * Line, list.m_Content.sizeDelta.Y);
    }

    /// <summary>
    /// Data index 1 corresponds to line slot 3 here. Using the data index as a slot would split the
    /// three-line post.
    /// </summary>
    [Fact]
    public void APostInsertedAfterALongPostKeepsThatPostWhole()
    {
        var data = Data(3, 1);
        var list = Start(data);
        data.Insert(1, new FakeChatRowData(7, Lines(2)), false);
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 2 }, list.rowDataMap);
    }

    /// <summary>
    /// A post with no text still needs a slot, otherwise it would vanish from the map and have no
    /// row.
    /// </summary>
    [Fact]
    public void AnEmptyMessageTakesOneLine()
    {
        var list = Start(Data(0, 2));
        Assert.Equal(new[] { 0, 1, 1 }, list.rowDataMap);
        Assert.Equal(1, list.m_Data!.data![0].m_LineCount);
    }

    [Fact]
    public void AnEmptyRoomInitialisesWithoutRowObjects()
    {
        var data = Data();
        int initialised = 0;
        // Subscribed before activation so that the single initialisation cannot be missed.
        var list = FakeChatScene.Build(data, beforeActivation: l => l.onInitialize += () => initialised++);
        m_Host.StepFrames(4);
        Assert.Equal(1, initialised);
        Assert.Equal(0, list.itemCount);
        Assert.Equal(0, list.m_Content.childCount);

        // The first post has to create and measure its row, since the empty layout left no row
        // objects behind.
        data.Add(new FakeChatRowData(1, Lines(2)), false, false);
        Assert.Equal(new[] { 0, 0 }, list.rowDataMap);
        Assert.Equal(2 * Line, H(list, 0));
    }

    /// <summary>
    /// Covers the insert path into an empty room, as opposed to a single append: the line counts
    /// must be measured although the first layout had no row to measure with.
    /// </summary>
    [Fact]
    public void APageIntoARoomEmptyAtItsFirstLayoutIsMeasured()
    {
        var data = Data();
        var list = Start(data);
        data.InsertRange(0, new List<FakeChatRowData> { new(1, Lines(2)), new(2, Lines(1)) });
        Assert.Equal(new[] { 0, 0, 1 }, list.rowDataMap);
        Assert.Equal(new[] { 2 * Line, Line }, new[] { H(list, 0), H(list, 1) });
        Assert.Equal(new[] { 0f, -2 * Line }, new[] { Y(list, 0), Y(list, 1) });
    }

    [Fact]
    public void AnotherRoomReplacesTheFirstWhileEnabledAndIsOnlyStoredWhileDisabled()
    {
        var first = Data(1, 1);
        var list = Start(first);
        var second = Data(2);
        list.SetData(second);
        Assert.Equal(new[] { 0, 0 }, list.rowDataMap);
        // The replaced room must no longer drive the list, so adding to it leaves the map alone.
        first.Add(new FakeChatRowData(7, Lines(1)), false, false);
        Assert.Equal(new[] { 0, 0 }, list.rowDataMap);

        list.enabled = false;
        var third = Data(1, 1, 1);
        list.SetData(third);
        Assert.Same(third, list.m_Data);
        // While disabled only the data reference changes; the map still describes the second room
        // and is rebuilt on enabling.
        Assert.Equal(new[] { 0, 0 }, list.rowDataMap);
        list.enabled = true;
        Assert.Equal(new[] { 0, 1, 2 }, list.rowDataMap);
    }

    /// <summary>
    /// Adds the content's scroll offset to the row's place inside it, giving a position that stays
    /// equal when the row does not move on screen.
    /// </summary>
    private static float ScreenY(FakeChatList list, int dataIndex) =>
        list.m_Content.anchoredPosition.Y + Y(list, dataIndex);

    /// <summary>
    /// Four two-line posts add eight lines above the view. The content offset has to grow by the
    /// same amount, or the posts being read would jump down. The comparison allows for rounding to
    /// one decimal place.
    /// </summary>
    [Fact]
    public void APageAtTheTopLeavesThePostsInViewWhereTheyWere()
    {
        var data = Data(Enumerable.Range(0, 30).Select(i => 1 + i % 3).ToArray());
        data.ScrollTo(15);
        var list = Start(data);
        int first = list.firstDataIndex;
        var post = data.data![first + 2];
        float before = ScreenY(list, first + 2);

        data.InsertRange(0, Enumerable.Range(0, 4).Select(i => new FakeChatRowData(50 + i, Lines(2))).ToList());
        m_Host.StepFrames(2);
        Assert.Same(post, data.data![first + 2 + 4]);
        Assert.Equal(first + 4, list.firstDataIndex);
        Assert.Equal(before, ScreenY(list, first + 2 + 4), 1);
    }

    [Fact]
    public void AnAppendedPostIsFollowedOnlyAtTheEnd()
    {
        var data = Data(Enumerable.Range(0, 30).Select(_ => 1).ToArray());
        var list = Start(data);
        Assert.Equal(0, list.firstDataIndex);
        data.Add(new FakeChatRowData(500, Lines(1)), false, false);
        Assert.Equal(0, list.firstDataIndex);

        // A normalised scroll position of 0 is the bottom of the content, and 1 is the top.
        list.OnScrollChanged(new Vector2(0f, 0f));
        Assert.Equal(20, list.firstDataIndex);
        data.Add(new FakeChatRowData(501, Lines(2)), false, false);
        // The first index advances by one although the new post has two lines, because it counts
        // posts, not line slots.
        Assert.Equal(21, list.firstDataIndex);
        // Row objects are recycled, so their order need not follow the data; the newest post's row
        // is found by reference.
        Assert.Same(data.data![^1], list.GetRowDisplay(System.Array.FindIndex(Enumerable.Range(0, list.itemCount).ToArray(),
            i => ReferenceEquals(list.GetRowDisplay(i).m_Data, data.data![^1]))).m_Data);
    }

    [Fact]
    public void TwoPagesHeldWhileScrollingAreBothAppliedInOrderOnTheFirstStillFrame()
    {
        var scrolling = ConfigAsset.Create<SOEvents.BoolEvent>();
        var data = Data(Enumerable.Range(0, 20).Select(i => 1 + i % 2).ToArray());
        var list = Start(data, scrolling);
        var counts = new List<(int, int)>();
        list.onDataCountChange += (i, c) => counts.Add((i, c));
        // Copied to an array, so a change made to the map in place would still be noticed.
        var mapBefore = list.rowDataMap.ToArray();

        scrolling.value = true;
        data.InsertRange(0, new List<FakeChatRowData> { new(80, Lines(2)), new(81, Lines(1)) });
        data.InsertRange(0, new List<FakeChatRowData> { new(70, Lines(3)) });
        m_Host.StepFrames(2);
        Assert.Equal(mapBefore, list.rowDataMap);
        Assert.Equal(2, list.heldInserts);

        scrolling.value = false;
        m_Host.Step();
        Assert.Equal(0, list.heldInserts);
        // Tuples are insert index and count. The two-post page comes first and the single post
        // second, the order in which they were inserted.
        Assert.Equal(new[] { (0, 2), (0, 1) }, counts);
        // Rebuilds the expected map from the data: each index repeated by its post's line count.
        // The last page ends up on top, so the map begins with three lines for id 70, two for 80
        // and one for 81.
        var expected = new List<int>();
        for (int i = 0; i < data.count; i++)
            expected.AddRange(Enumerable.Repeat(i, data.data![i].m_LineCount));
        Assert.Equal(expected, list.rowDataMap);
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 2 }, list.rowDataMap.Take(6));
    }

    /// <summary>
    /// With a three-post page held at the top, index 7 is the old post position 4 in the list's
    /// outdated map, while index 1 splits the page itself. Both must end in the map that the final
    /// data order gives.
    /// </summary>
    [Theory]
    [InlineData(7)] // among the mapped posts
    [InlineData(1)] // inside the held page
    public void APostInsertedWhileAPageIsHeldIsMappedWhereItIs(int index)
    {
        var scrolling = ConfigAsset.Create<SOEvents.BoolEvent>();
        var data = Data(Enumerable.Range(0, 20).Select(i => 1 + i % 2).ToArray());
        var list = Start(data, scrolling);
        scrolling.value = true;
        data.InsertRange(0, new List<FakeChatRowData> { new(80, Lines(2)), new(81, Lines(1)), new(82, Lines(1)) });
        data.Insert(index, new FakeChatRowData(90, Lines(3)), false);

        scrolling.value = false;
        m_Host.Step();
        var expected = new List<int>();
        for (int i = 0; i < data.count; i++)
            expected.AddRange(Enumerable.Repeat(i, data.data![i].m_LineCount));
        Assert.Equal(expected, list.rowDataMap);
    }

    /// <summary>
    /// Clearing removes the posts the held pages refer to. Applying those pages afterwards would
    /// map rows without data, so they have to be discarded with the room.
    /// </summary>
    [Fact]
    public void PagesHeldWhenTheRoomIsClearedAreDropped()
    {
        var scrolling = ConfigAsset.Create<SOEvents.BoolEvent>();
        var data = Data(Enumerable.Range(0, 20).Select(_ => 1).ToArray());
        var list = Start(data, scrolling);
        scrolling.value = true;
        data.InsertRange(0, new List<FakeChatRowData> { new(80, Lines(2)) });
        data.InsertRange(0, new List<FakeChatRowData> { new(70, Lines(1)), new(71, Lines(1)) });
        data.Clear();

        // Capture starts before scrolling ends, since that is when held pages would be applied and
        // errors could appear.
        using var log = Log.Capture();
        scrolling.value = false;
        m_Host.StepFrames(2);
        Assert.Empty(log.Errors);
        Assert.Equal(0, list.heldInserts);
        Assert.Empty(list.rowDataMap);
        Assert.Equal(0, list.itemCount);
    }

    [Fact]
    public void ScrollingRebindsOnlyRowsThatCrossAnEdge()
    {
        var data = Data(Enumerable.Range(0, 40).Select(_ => 1).ToArray());
        var list = Start(data);
        // Clears the binds counted during the first layout, so only those caused by the scroll
        // remain.
        for (int i = 0; i < list.itemCount; i++)
            list.GetRowDisplay(i).binds = 0;
        // 40 slots, 10 fit: 30 slots scroll; two rows down
        list.OnScrollChanged(new Vector2(0f, 1f - 2.5f / 30f));
        Assert.Equal(2, list.firstDataIndex);
        // Two rows leave at the top and are reused at the bottom, so two binds in total; rows that
        // stay in view are not given their data again.
        Assert.Equal(2, Enumerable.Range(0, list.itemCount).Sum(i => list.GetRowDisplay(i).binds));
        var shown = Enumerable.Range(0, list.itemCount).Select(i => data.IndexOf(list.GetRowDisplay(i).m_Data!)).OrderBy(i => i);
        // The shown positions must be an unbroken run starting at 2, with no post missing or shown
        // twice.
        Assert.Equal(Enumerable.Range(2, list.itemCount), shown);
        for (int k = 0; k < list.itemCount - 1; k++)
            Assert.Equal(Y(list, 2 + k) - Line, Y(list, 3 + k), 3);
    }
}
