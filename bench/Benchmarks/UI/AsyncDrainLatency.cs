using System.Diagnostics;
using System.Globalization;
using Engine;
using Fennick.Configs.Chats;
using Fennick.Utils;
using Varnex.Plugins.Chat;

namespace Benchmarks.UI;

/// <summary>
/// How long the backend worker waits to hand a closure to the main thread while the main thread drains a burst: the
/// worker posts bursts of watched chat posts (each delivered into a room of 10,000 posts) while the main thread drains
/// once a frame at 60 frames a second. Reports the worker's post time and the drain time (p50, p99, max) against one
/// frame. Run: dotnet Benchmarks.dll async-latency [burst] [bursts].
/// </summary>
internal static class AsyncDrainLatency
{
    private const double FrameMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        int burst = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        int bursts = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        var host = new HeadlessHost();
        var room = ChatRooms.Room(10_000);
        room.WatchRoom(true);
        var posts = new List<double>(burst * bursts);
        var drains = new List<double>();
        var message = new Message(new PlayerId("p2"), 1_767_225_700_000, ChatRooms.Body("a live post"), false);
        uint next = 10_000;
        bool done = false;
        var worker = new Thread(() =>
        {
            for (int b = 0; b < bursts; b++)
            {
                for (int i = 0; i < burst; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    Async.SendToMainThread(() => ChatRoomWatch.Deliver(room.id, next++, message));
                    posts.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                    // a pump hands over its messages one by one, a few microseconds apart
                    Thread.SpinWait(200);
                }
                Thread.Sleep(50);
            }
            Volatile.Write(ref done, true);
        }) { IsBackground = true };
        worker.Start();
        var clock = Stopwatch.StartNew();
        double frame = 0;
        while (!Volatile.Read(ref done) || Async.PendingCount > 0)
        {
            long start = Stopwatch.GetTimestamp();
            Async.InvokeActions();
            drains.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frame += FrameMs;
            var wait = frame - clock.Elapsed.TotalMilliseconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        worker.Join();
        host.Reset();
        posts.Sort();
        drains.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bursts} bursts of {burst} posts into a room of 10,000; {room.posts!.count} rows at the end"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"worker post µs: p50 {At(posts, 0.5):F2}, p99 {At(posts, 0.99):F2}, max {posts[^1]:F1} (one frame is {FrameMs * 1000:F0} µs)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main-thread drain ms: p50 {At(drains, 0.5):F3}, p99 {At(drains, 0.99):F3}, max {drains[^1]:F3}"));
        return 0;
    }

    private static double At(List<double> sorted, double share) => sorted[System.Math.Clamp((int)System.Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];
}
