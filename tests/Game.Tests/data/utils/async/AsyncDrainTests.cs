/*
 * Checks the queue's drain directly, without a scene, by calling InvokeActions by hand. The drain
 * holds a lock while closures run: posts made by a closure on the same thread join the current
 * drain, while posts from other threads wait until it ends. A closure that throws ends the drain
 * and leaves the later ones queued. The queue is static, so each test starts and ends by clearing
 * it.
 */
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class AsyncDrainTests : IDisposable
{
    public AsyncDrainTests() => Async.ClearForTests();

    public void Dispose() => Async.ClearForTests();

    [Fact]
    public void WhatWasPostedForTheWorldBeforeAResetDoesNotRunInTheNewOne()
    {
        var ran = new List<string>();
        // a backend answer posted after the last frame of a run
        Async.SendToMainThread(() => ran.Add("the last run's answer"));

        // Resetting the host must empty the static queue, or a late answer from the previous run
        // would act on the new world.
        new Engine.HeadlessHost().Reset();
        Async.SendToMainThread(() => ran.Add("this run's answer"));
        Async.InvokeActions();

        Assert.Equal(new[] { "this run's answer" }, ran);
    }

    [Fact]
    public void MainThreadPostDuringDrainRunsInSameDrainAfterQueuedOnes()
    {
        var order = new List<string>();
        Async.SendToMainThread(() =>
        {
            order.Add("a");
            // This post happens while the drain holds the lock, so the same thread must be able to
            // enter it again. The new closure goes to the end, after b.
            Async.SendToMainThread(() => order.Add("posted by a"));
        });
        Async.SendToMainThread(() => order.Add("b"));

        Async.InvokeActions();

        Assert.Equal(new[] { "a", "b", "posted by a" }, order);
        Assert.Equal(0, Async.PendingCount);
    }

    [Fact]
    public void WorkerPostDuringDrainWaitsForDrainEndAndRunsNextFrame()
    {
        var ran = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOnThread = -1;
        // Set only after the worker's post returns, so an unset event means that the post is still
        // waiting.
        var workerPosted = new ManualResetEventSlim();
        Thread? worker = null;

        Async.SendToMainThread(() =>
        {
            worker = new Thread(() =>
            {
                Async.SendToMainThread(() =>
                {
                    ranOnThread = Environment.CurrentManagedThreadId;
                    ran.Add("worker");
                });
                workerPosted.Set();
            });
            worker.Start();
            // Hold the drain until the worker is parked on the lock (or, with a faulty dispatcher, done posting).
            var spin = new SpinWait();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The loop ends when the worker has posted, when it is blocked, or after ten seconds,
            // so a broken lock cannot hang the test.
            while (!workerPosted.IsSet && (worker.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < deadline)
            {
                spin.SpinOnce();
            }
            Assert.False(workerPosted.IsSet, "the worker's post must wait while the drain holds the lock");
            ran.Add("main");
        });

        Async.InvokeActions();
        // Joining first makes sure the post has finished before the pending count is read.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)), "the worker must be released when the drain ends");
        Assert.Equal(new[] { "main" }, ran);
        Assert.Equal(1, Async.PendingCount);

        Async.InvokeActions();
        Assert.Equal(new[] { "main", "worker" }, ran);
        // The closure runs on the draining thread, not on the one that posted it.
        Assert.Equal(mainThread, ranOnThread);
    }

    [Fact]
    public void ThrowingClosureEndsDrainAndDefersTheRestToNextFrame()
    {
        var ran = new List<int>();
        Async.SendToMainThread(() => ran.Add(1));
        Async.SendToMainThread(() => throw new InvalidOperationException("boom"));
        Async.SendToMainThread(() => ran.Add(3));
        Async.SendToMainThread(() => ran.Add(4));

        var error = Assert.Throws<InvalidOperationException>(Async.InvokeActions);
        Assert.Equal("boom", error.Message);
        Assert.Equal(new[] { 1 }, ran);
        // The throwing closure has been removed and is not retried; only 3 and 4 remain.
        Assert.Equal(2, Async.PendingCount);

        // The lock was released: another thread can post without waiting for anything.
        var worker = new Thread(() => Async.SendToMainThread(() => ran.Add(5)));
        worker.Start();
        // A lock still held after the exception would keep this thread waiting, and the join would
        // time out.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Async.InvokeActions();
        Assert.Equal(new[] { 1, 3, 4, 5 }, ran);
    }

    [Fact]
    public void EmptyDrainAllocatesNothing()
    {
        // Warm-up calls keep one-time allocations, such as those of first use, out of the measured
        // loop.
        Async.InvokeActions();
        Async.InvokeActions();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Async.InvokeActions();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EachClosureRunsExactlyOnceInPostOrder()
    {
        var ran = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // Each closure needs its own copy; capturing i itself would make all of them add 5.
            int n = i;
            Async.SendToMainThread(() => ran.Add(n));
        }

        Async.InvokeActions();
        // The second drain must find nothing left to run.
        Async.InvokeActions();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran);
    }
}
