/*
 * Checks how a scrolling list shows many data rows through a few reused row objects. A test builds
 * a RecyclingListFixture on the headless host, moves the list with ScrollTo or with a scroll input
 * between 0 and 1, or changes the data, and then compares the first shown row, the rows on display
 * and the bind counts. The expected numbers share one geometry: a row adds 100 to the content
 * height, six objects serve six or more rows, and the highest first row is the row count minus
 * six.
 */
using Engine;
using Fennick.Table;

namespace Game.Tests.UI.Animation;

public sealed class RecyclingListTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void TwentyRowsUseSixObjectsAndSpanFirstRowsZeroToFourteen()
    {
        var f = new RecyclingListFixture(m_Host, 20);
        Assert.Equal(6, f.list.itemCount);
        Assert.Equal(6, f.list.m_Content.childCount);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, f.Shown);
        Assert.True(f.scroll.enabled);
        f.list.ScrollTo(19);
        // 20 rows less 6 objects gives 14 as the highest first row; a first row of 15 would leave
        // the sixth object without data.
        Assert.Equal(14, f.list.firstDataIndex);
        Assert.Equal(Enumerable.Range(14, 6), f.Shown);
        Assert.Equal(2000f, f.list.m_Content.sizeDelta.Y);
    }

    [Fact]
    public void FewerRowsThanFitAreAllBoundAndNeverRebound()
    {
        var f = new RecyclingListFixture(m_Host, 3);
        Assert.Equal(3, f.list.itemCount);
        Assert.False(f.scroll.enabled);
        // The binds made while the fixture was built are dropped, so the zeros below speak only of
        // the two scroll inputs.
        f.ResetBinds();
        f.ScrollInput(0.7f);
        f.ScrollInput(1f);
        Assert.Equal(new[] { 0, 0, 0 }, f.Binds);
    }

    [Fact]
    public void AScrollByTwoRowsRebindsExactlyTheTwoThatLeftAtTheTop()
    {
        var f = new RecyclingListFixture(m_Host, 20);
        f.ResetBinds();
        var indexChanges = new List<(int, int, int)>();
        f.list.onDataIndexChange += (d, n, p) => indexChanges.Add((d, n, p));
        // Twenty rows scroll over a range of 15 row heights, so 2.2f / 15f puts the top 2.2 rows
        // down and row 2 becomes the first shown.
        f.ScrollInput(2.2f / 15f);
        Assert.Equal(2, f.list.firstDataIndex);
        Assert.Equal(new[] { 1, 1, 0, 0, 0, 0 }, f.Binds);
        Assert.Equal(Enumerable.Range(2, 6), f.Shown);
        // A single call has to report the whole move from row 0 to row 2; two calls of one row
        // would fail here.
        Assert.Equal(new[] { (2, 2, 0) }, indexChanges);

        // and back up by one: only the object that left at the bottom
        f.ResetBinds();
        f.ScrollInput(1.2f / 15f);
        Assert.Equal(Enumerable.Range(1, 6), f.Shown);
        Assert.Equal(1, f.Binds.Sum());
    }

    [Fact]
    public void AJumpByMoreThanAScreenRebindsAllInOrder()
    {
        var f = new RecyclingListFixture(m_Host, 20);
        f.ScrollInput(2.2f / 15f);
        f.ResetBinds();
        // The first row goes from 2 to 12. Ten rows is more than the six on display, so no object
        // can keep its row and all six bind once.
        f.list.ScrollTo(15);
        Assert.Equal(12, f.list.firstDataIndex);
        Assert.Equal(Enumerable.Repeat(1, 6), f.Binds);
        for (int k = 0; k < 6; k++)
            Assert.Same(f.data[12 + k], f.Row(k).m_Data);
    }

    [Fact]
    public void AnAppendedRowIsFollowedOnlyAtTheEnd()
    {
        var f = new RecyclingListFixture(m_Host, 20);
        f.list.ScrollTo(19);
        // At the end the view moves along with the new row: 21 rows less 6 objects gives 15. The
        // second list below stands at row 2 and has to stay there.
        f.data.Add(new RowData(20), false, false);
        Assert.Equal(15, f.list.firstDataIndex);
        Assert.Contains(20, f.Shown);

        var g = new RecyclingListFixture(new HeadlessHost(), 20);
        g.ScrollInput(2.2f / 15f);
        g.data.Add(new RowData(20), false, false);
        Assert.Equal(2, g.list.firstDataIndex);
        Assert.Equal(Enumerable.Range(2, 6), g.Shown);
    }

    [Fact]
    public void RemovingARowAboveWhileAtTheEndKeepsEveryObjectOnTheData()
    {
        var f = new RecyclingListFixture(m_Host, 20);
        f.list.ScrollTo(19);
        f.data.RemoveAt(3);
        // 19 rows are left, so the highest first row falls from 14 to 13 and the objects must take
        // new rows although nobody scrolled.
        Assert.Equal(13, f.list.firstDataIndex);
        Assert.Equal(Enumerable.Range(13, 6), f.Shown);
        Assert.All(Enumerable.Range(0, 6), k => Assert.True(f.data.IndexOf(f.Row(k).m_Data!) >= 0));
    }

    [Fact]
    public void SortAfterTheDataShrankBehindTheListClampsIntoTheData()
    {
        // the data is replaced by a shorter list without an initialise, then sorted
        var f = new RecyclingListFixture(m_Host, 20);
        f.list.ScrollTo(19);
        f.data.SetData(Enumerable.Range(0, 8).Select(i => new RowData(i)).ToList());
        // SetData alone is not expected to move the list; the sort makes it read the data again.
        // The stored first row 14 is then cut to 8 - 6 = 2.
        f.data.Sort();
        Assert.Equal(6, f.list.itemCount);
        Assert.Equal(2, f.list.firstDataIndex);
        Assert.Equal(Enumerable.Range(2, 6), f.Shown);
        Assert.Equal(800f, f.list.m_Content.sizeDelta.Y);
    }

    [Fact]
    public void RowsAddedAfterAClearNeverShowPositionsPastTheEnd()
    {
        // a clear (which this list does not follow), then fewer rows than before added back while scrolled to the middle
        var f = new RecyclingListFixture(m_Host, 20);
        f.list.ScrollTo(10);
        Assert.Equal(7, f.list.firstDataIndex);
        f.data.Clear();
        for (int i = 0; i < 10; i++)
            f.data.Add(new RowData(i), false, false);
        Assert.Equal(6, f.list.itemCount);
        // the stored first row was brought back inside the data when it shrank: the list shows its top
        Assert.Equal(0, f.list.firstDataIndex);
        Assert.Equal(0f, f.list.progress);
        Assert.Equal(Enumerable.Range(0, 6), f.Shown);
        f.data.Sort();
        Assert.Equal(Enumerable.Range(0, 6), f.Shown);
        // With ten rows the end of the scroll range shows rows 4 to 9, which proves that the range
        // follows the new count and not the earlier 20.
        f.ScrollInput(1f);
        Assert.Equal(Enumerable.Range(4, 6), f.Shown);
    }

    [Fact]
    public void ATableClearedAndFilledAgainRebindsTheRowObjectsItHad()
    {
        // a board's every answer: cleared, then added row by row
        var f = new RecyclingListFixture(m_Host, 20);
        // The set holds the row objects themselves, so the comparison after the refill fails if
        // even one was destroyed and replaced, while their order may differ.
        var before = Enumerable.Range(0, f.list.itemCount).Select(f.list.GetItem).ToHashSet();
        f.data.Clear();
        for (int i = 0; i < 20; i++)
            f.data.Add(new RowData(i), false, false);
        m_Host.StepFrames(2);
        Assert.Equal(6, f.list.itemCount);
        Assert.Equal(6, f.list.m_Content.childCount);
        Assert.True(before.SetEquals(Enumerable.Range(0, f.list.itemCount).Select(f.list.GetItem)));
        Assert.All(before, item => Assert.True(item.activeSelf));
        Assert.Equal(Enumerable.Range(0, 6), f.Shown);
    }

    [Theory]
    [InlineData(3, 0.5f, 0, 3)]
    [InlineData(8, 1f, 2, 6)]
    [InlineData(0, 1f, 0, 0)]
    public void ScrollingAfterTheDataShrankBehindTheListStaysInsideTheData(int rows, float progress, int first, int shown)
    {
        var f = new RecyclingListFixture(m_Host, 20);
        f.list.ScrollTo(10);
        f.data.SetData(Enumerable.Range(0, rows).Select(i => new RowData(i)).ToList());
        // The scroll input comes with no sort or initialise before it, so the list has to notice
        // the new row count while scrolling. Eight rows at 1 give first row 2; three rows all fit
        // and start at 0.
        f.ScrollInput(progress);
        Assert.Equal(Enumerable.Range(first, shown), f.Shown);
        f.list.ScrollTo(19);
        Assert.Equal(shown, f.list.itemCount);
        // With no rows Shown is empty and the range check, which would run from 0 to -1, is not
        // evaluated.
        Assert.All(f.Shown, i => Assert.InRange(i, 0, rows - 1));
    }

    [Fact]
    public void AnExtensionEnabledAfterInitialisationWaitsForTheNext()
    {
        var f = new RecyclingListFixture(m_Host, 20);
        int initialised = 0;
        // The handler is added after the fixture has already initialised the list, so the count
        // stays 0 until the data raises its initialise callback again.
        f.list.onInitialize += () => initialised++;
        Assert.Equal(0, initialised);
        f.data.m_OnInitialize?.Invoke();
        Assert.Equal(1, initialised);
    }

    [Theory]
    [InlineData(10, 7, 6)]
    [InlineData(19, 13, 1)]
    public void InitialiseStartsAtTheStoredScrollPosition(int stored, int first, int bindsToTheEnd)
    {
        // near the end the count starts from the row the objects were placed from
        var f = new RecyclingListFixture(m_Host, 20);
        f.data.ScrollTo(stored);
        f.data.m_OnInitialize!.Invoke();
        Assert.Equal(first, f.list.firstDataIndex);
        Assert.Equal(Enumerable.Range(first, 6), f.Shown);

        f.ResetBinds();
        f.ScrollInput(1f);
        Assert.Equal(Enumerable.Range(14, 6), f.Shown);
        // From first row 7 to 14 is seven rows, more than a screen, so all six objects bind. From
        // 13 to 14 only one object leaves at the top, hence one bind.
        Assert.Equal(bindsToTheEnd, f.Binds.Sum());
    }
}
