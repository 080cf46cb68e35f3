/*
 * Exercises SceneObjectPool, which keeps copies of a template under a container and grows by whole
 * buffers. The active copies sit at the front of the entry list, and the tests follow how getting,
 * reserving, freeing and shrinking move that boundary. MakePool builds a configured pool, and each
 * test then drives it through its public calls and reads back capacity, active count and entries.
 * Dispose resets the headless host after each test.
 */
using System.Numerics;
using Engine;
using Fennick;

namespace Game.Tests.UI.Tables;

public sealed class SceneObjectPoolTests : IDisposable
{
    /// <summary>
    /// Counts layout switches, so a test can tell how many passes the pool made and that each
    /// disable was paired with an enable.
    /// </summary>
    private sealed class CountingOptimizer : SceneComponent, ILayoutOptimizer
    {
        public int Disabled;
        public int Enabled;

        public void DisableLayout() => Disabled++;

        public void EnableLayout() => Enabled++;
    }

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    private static SceneObjectPool MakePool(int bufferSize = 100, float templateHeight = 80f, bool optimizer = false)
    {
        var container = new SceneObject("Container", typeof(RectTransform));
        var template = new SceneObject("Row", typeof(RectTransform));
        ((RectTransform)template.transform).sizeDelta = new Vector2(300, templateHeight);
        // A scale other than one on the template lets the first test see that copies are reset to
        // a scale of one.
        template.transform.localScale = new Vector3(2, 2, 2);
        template.SetActive(false);
        var host = new SceneObject("Pool");
        // The host stays inactive until container, template and buffer size are set, so the pool
        // does not wake up half configured.
        host.SetActive(false);
        if (optimizer)
            host.AddComponent<CountingOptimizer>();
        var pool = host.AddComponent<SceneObjectPool>();
        pool.m_Container = container.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = bufferSize;
        host.SetActive(true);
        return pool;
    }

    [Fact]
    public void ANewPoolHoldsOneBufferOfInactiveCopiesAndTheNextGetGrowsIt()
    {
        var pool = MakePool();
        Assert.Equal(100, pool.capacity);
        Assert.Equal(100, pool.container.childCount);
        Assert.All(Enumerable.Range(0, 100), i => Assert.False(pool.GetEntry(i).activeSelf));
        Assert.Equal(Vector3.One, pool.GetEntry(0).transform.localScale);
        // Uses up the first buffer exactly; capacity must still be 100 here, and the 101st request
        // is the one that adds another 100.
        for (int i = 0; i < 100; i++)
            pool.GetObject();
        Assert.Equal(100, pool.capacity);
        var hundredFirst = pool.GetObject();
        Assert.Equal(200, pool.capacity);
        Assert.Same(pool.GetEntry(100), hundredFirst);
        Assert.True(hundredFirst.activeSelf);
        Assert.Equal(101, pool.activeCount);
    }

    [Fact]
    public void ReservingMoreThanOneBufferGrowsByWholeBuffers()
    {
        var pool = MakePool();
        var active = pool.ReserveObjects(250);
        // 250 objects need three buffers of 100, so 50 inactive copies are left over, starting at
        // entry 250.
        Assert.Equal(300, pool.capacity);
        Assert.Equal(250, active.Length);
        Assert.All(active, o => Assert.True(o.activeSelf));
        Assert.False(pool.GetEntry(250).activeSelf);
    }

    [Fact]
    public void FreeingMovesTheLastActiveCopyIntoTheGap()
    {
        var pool = MakePool();
        var a = pool.GetObject();
        var b = pool.GetObject();
        var c = pool.GetObject();
        var d = pool.GetObject();
        // With a, b, c, d active, d takes b's slot 1 and b goes to d's old slot 3, just past the
        // three still active. The order of active copies is therefore not kept.
        pool.FreeObject(b);
        Assert.Equal(new[] { a, d, c }, pool.activeObjects);
        Assert.Same(b, pool.GetEntry(3));
        Assert.False(b.activeSelf);

        // Freeing a copy that is already free, or an object the pool does not own, must leave the
        // active list as it is.
        pool.FreeObject(b);
        pool.FreeObject(new SceneObject("Foreign"));
        Assert.Equal(new[] { a, d, c }, pool.activeObjects);
    }

    [Fact]
    public void FreeAllThenReserveActivatesExactlyTheFirstEntries()
    {
        var pool = MakePool(optimizer: true);
        for (int i = 0; i < 6; i++)
            pool.GetObject();
        pool.FreeAll();
        Assert.Equal(0, pool.activeCount);
        var active = pool.ReserveObjects(3);
        Assert.Equal(new[] { pool.GetEntry(0), pool.GetEntry(1), pool.GetEntry(2) }, active);
        // Entries 3 to 99 are the rest of the single buffer; 3 to 5 were active before FreeAll and
        // must not come back.
        Assert.All(Enumerable.Range(3, 97), i => Assert.False(pool.GetEntry(i).activeSelf));
        var optimizer = pool.GetComponent<CountingOptimizer>()!;
        // one pass each for the first buffer, the free-all and the reserve
        Assert.Equal(3, optimizer.Disabled);
        Assert.Equal(3, optimizer.Enabled);
    }

    [Fact]
    public void ContainerHeightFollowsTheActiveCopies()
    {
        var pool = MakePool(templateHeight: 80f);
        for (int i = 0; i < 5; i++)
            pool.GetObject();
        pool.ResizeContainerHeight();
        // Five active copies of height 80 give 400; the 95 inactive ones do not count.
        Assert.Equal(400f, ((RectTransform)pool.container).sizeDelta.Y);
    }

    [Fact]
    public void ShrinkDropsTheLastBufferOnlyWhenTheActiveCopiesFit()
    {
        var pool = MakePool(bufferSize: 4);
        for (int i = 0; i < 5; i++)
            pool.GetObject();
        using (var log = Log.Capture())
        {
            // Five active copies need the second buffer, so dropping from 8 to 4 would cut off one
            // in use; the pool warns and keeps its capacity.
            pool.Shrink();
            Assert.True(log.Contains("SceneObjectPool::Shrink refused", LogLevel.Warning));
        }
        Assert.Equal(8, pool.capacity);
        // Entry 4 is the fifth active copy; freeing it leaves four, which fit in one buffer.
        pool.FreeObject(pool.GetEntry(4));
        pool.Shrink();
        Assert.Equal(4, pool.capacity);
        Assert.Equal(4, pool.activeCount);

        pool.DestroyContainer();
        Assert.Equal(0, pool.capacity);
        // After DestroyContainer the pool is empty but still usable: the next request builds a new
        // buffer of 4.
        pool.GetObject();
        Assert.Equal(4, pool.capacity);
    }
}
