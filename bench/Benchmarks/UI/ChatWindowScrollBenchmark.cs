using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Carousel;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.UI.MainMenu;

namespace Benchmarks.UI;

/// <summary>
/// The chat screen of the content (its global window, post list and row template) over a room of 10,000 posts: the wheel scrolls its list one notch a frame from the newest post to the
/// oldest and back. The set-up runs the whole way once and reports bytes allocated per frame, the row objects made,
/// the text measurements per frame and the frame times; the benchmarks are one wheel frame and one idle frame.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ChatWindowScrollBenchmark
{
    private const int Posts = 10_000;
    // One notch as the desktop reports it; the screen's scroll sensitivity makes it one line of posts.
    private const float Notch = 1f;

    private HeadlessHost m_Host = null!;
    private ChatRoom m_Room = null!;
    private ChatDynamicCarouselDisplay m_List = null!;
    private ScrollRect m_Scroll = null!;
    private PointerEventData m_Wheel = null!;
    private int m_Direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        ContentTypeRegistry.AddAssembly(typeof(ChatRoomWindow).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-chat") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        assets.Find<SOEvents.StringEvent>("PlayerId")!.value = "me";
        m_Room = ChatRooms.Room(Posts);
        assets.Find<ChatRoomList>("GlobalChatRooms")!.Add(m_Room);
        // The chat screen as the menu shows it, in a panel of the menu's size.
        var panel = new SceneObject("ChatPanel", typeof(RectTransform));
        ((RectTransform)panel.transform).sizeDelta = new Vector2(1280f, 540f);
        var load = ContentKeys.LoadAssetAsync<SceneObject>("Chat/ChatScreen");
        m_Host.StepFrames(3);
        SceneObject.Instantiate(load.Result!, panel.transform);
        m_Host.StepFrames(5);
        m_List = panel.GetComponentInChildren<ChatDynamicCarouselDisplay>()!;
        m_Scroll = m_List.m_Scroll;
        m_Wheel = new PointerEventData(null!) { scrollDelta = new Vector2(0f, Notch) };

        // The whole way up and down once, measured frame by frame.
        var rows = m_Room.posts!.data!;
        var bytes = new List<long>();
        var times = new List<double>();
        var measured = new List<int>();
        int rowObjectsAtStart = RowObjects(), mostRowObjects = rowObjectsAtStart;
        int before = Measured(rows);
        int measuredAtBind = before;
        bool reachedOldest = false;
        for (int frame = 0; frame < 4 * Posts && !(reachedOldest && m_List.firstDataIndex + m_List.itemCount >= Posts); frame++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            WheelFrame();
            times.Add(Stopwatch.GetElapsedTime(ticks).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - start);
            int now = Measured(rows);
            measured.Add(now - before);
            before = now;
            mostRowObjects = Math.Max(mostRowObjects, RowObjects());
            reachedOldest |= m_Direction < 0;
        }
        int half = bytes.Count / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Posts} posts, {bytes.Count} wheel frames up to the oldest post and back: row objects {rowObjectsAtStart} at the start, at most {mostRowObjects}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// bytes per frame: mean {bytes.Take(half).Average():F1} on the way up, {bytes.Skip(half).Average():F1} on the way down (warm), p50 {Percentile(bytes.Select(b => (double)b).ToList(), 0.5)}, max {bytes.Max()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// text measurements: {measuredAtBind} when the room was bound, {measured.Take(half).Sum()} on the way up (most in one frame {measured.Max()}), {measured.Skip(half).Sum()} on the way down"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// frame time µs: p50 {Percentile(times, 0.5):F1}, p99 {Percentile(times, 0.99):F1}"));
        int idleBefore = Measured(rows);
        long idleStart = GC.GetAllocatedBytesForCurrentThread();
        m_Host.StepFrames(100);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// idle, 100 frames: {GC.GetAllocatedBytesForCurrentThread() - idleStart} bytes, {Measured(rows) - idleBefore} text measurements"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Reset();
        ContentSystem.Shutdown();
    }

    /// <summary>One notch of the wheel and the frame after it; at either end the wheel turns the other way.</summary>
    [Benchmark]
    public void WheelFrame()
    {
        float before = m_Scroll.content!.anchoredPosition.Y;
        m_Wheel.scrollDelta = new Vector2(0f, Notch * m_Direction);
        m_Scroll.OnScroll(m_Wheel);
        m_Host.Step();
        if (MathF.Abs(m_Scroll.content.anchoredPosition.Y - before) < 0.5f && AtEnd())
            m_Direction = -m_Direction;
    }

    [Benchmark]
    public void IdleFrame() => m_Host.Step();

    private bool AtEnd() => m_Direction > 0 ? m_List.firstDataIndex == 0 : m_List.firstDataIndex + m_List.itemCount >= Posts;

    private int RowObjects() => m_List.m_Content.childCount;

    private static int Measured(List<ChatRowData> rows)
    {
        int count = 0;
        foreach (var row in rows)
            if (row.m_LineCount != -1)
                count++;
        return count;
    }

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
