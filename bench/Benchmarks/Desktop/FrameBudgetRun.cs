/*
 * Runs the desktop inside this process and steers it from a hook called once per turn of its loop.
 * FrameBudgetRun.Run seeds a temporary data folder, installs the scripted input and the hook in
 * static fields, and calls the desktop's Main, which returns only when the window is done;
 * everything it depends on must be set before that call. FrameBudgetScript.Frame first books the
 * cost of the turn just ended into the current PhaseFigures, then lets Advance move a state
 * machine that clicks, scrolls and shoots. Report prints the figures and notes after Main has
 * returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Microsoft.Data.Sqlite;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace Benchmarks.Desktop;

/// <summary>
/// The game's own frame budget: the real desktop in its window (under xvfb-run) on the real content and the embedded
/// backend, driven by a script through the window's input. From the sample player's boot it measures the main menu
/// idle and scrolling its longest list, the chat screen scrolling a room of 10,000 posts, and a bot match of 8 players
/// scoped and firing; per phase the main thread's bytes per frame after a warm-up, frame times (p50, p99, the frame
/// limiter off) and draws. Also the start-up to the first menu frame with the player's values and the resident memory
/// after boot and after the match.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- frame-budget [frames per phase]
/// </summary>
public static class FrameBudgetRun
{
    /// <summary>
    /// Read by Seed and by the name of the script's chat phase, so a change has to come before
    /// both, as it does in Run.
    /// </summary>
    public static int Posts = 10_000;
    private const int WarmUp = 120;

    /// <summary>
    /// Returns 2 without a display, 1 if the script did not reach its end, and otherwise the
    /// desktop's own exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        // The first two places after the command name are parsed as numbers, so the word "types"
        // can only follow both: frame-budget 900 10000 types.
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 900;
        if (args.Length > 2)
            Posts = int.Parse(args[2], CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame-budget: no display; run it under xvfb-run -a");
            return 2;
        }
        string folder = Directory.CreateTempSubdirectory("fennick-frame-budget-").FullName;
        try
        {
            Seed(folder);
            string rules = Path.Combine(folder, "rules.json");
            // 4 against 4; the bots never hit, so the player stays in the scope until the match ends
            File.WriteAllText(rules, """{ "duration": 50, "botHitChance": 0, "botReactionSeconds": 1, "seed": 5, "teamSize": 4 }""");
            Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", rules);
            // as in the window tests: no special offer opens by itself over the screens the script clicks
            Fennick.UI.MainMenu.SpecialOffer.s_SendNextOffer = static (_, _, _) => { };
            Fennick.UI.MainMenu.VarnexOfferOpenRequest.s_OpensByItself = false;
            Application.SetDataPath(folder);
            StoredSettings.UseDefaultFile();
            // Stays null unless asked for, and the script then skips all sampling. The listener
            // has a cost of its own, so figures taken with it are not comparable with figures
            // taken without.
            using var types = args.Contains("types") ? new AllocationTypes() : null;
            var script = new FrameBudgetScript(frames, WarmUp) { types = types };
            var input = new ScriptedWindowInput();
            DesktopInput.source = input;
            script.input = input;
            global::Desktop.DesktopApp.frameScript = script.Frame;
            long mainCalled = Stopwatch.GetTimestamp();
            script.started = mainCalled;
            // Blocks for the whole run: each call of script.Frame happens inside it, on the thread
            // that runs the window's loop.
            int rc = global::Desktop.Program.Main(["--hidden", "--width", "1280", "--height", "720"]);
            global::Desktop.DesktopApp.frameScript = null;
            script.Report(Console.Out);
            if (rc != 0)
                Console.Error.WriteLine($"frame-budget: the desktop ended with {rc}");
            // A desktop that closes cleanly before the script is through still counts as a
            // failure.
            return script.finished ? rc : 1;
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENNICK_MATCH_RULES", null);
            // Pooled connections may keep the database file open, so they go before the folder. If
            // the folder still cannot be deleted it is left behind, so that the clean-up does not
            // hide the result of the run.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The sample player, and an English global room of <see cref="Posts"/> posts that the room list will find.</summary>
    private static void Seed(string folder)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // The command line tool runs in this process, for the account the desktop will sign in
        // with. Its output is captured and its errors are shown only if it fails.
        int code = Varnex.Local.Cli.Program.Run(["seed-sample", "--account", Platform.GameServices.current.userId, "--data", folder], output, errors);
        if (code != 0)
            throw new InvalidOperationException($"seed-sample failed ({code}): {errors}");
        // Without pooling, disposing the connection really closes the file before the desktop
        // opens it.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Pooling=False");
        connection.Open();
        // One commit for the room and all its posts: a commit per row would make seeding slow, and
        // a failure halfway leaves no partial room.
        using var transaction = connection.BeginTransaction();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using (var room = connection.CreateCommand())
        {
            room.Transaction = transaction;
            room.CommandText = "INSERT INTO rooms (id, type, language, created) VALUES ('bench-en', 0, 0, $t)";
            // The same moment as the time of post 0 below, so no post is older than its room.
            room.Parameters.AddWithValue("$t", now - Posts * 1000L);
            room.ExecuteNonQuery();
        }
        // Run once for each post: every post refers to an event row of its own, whose generated
        // seq comes back through RETURNING.
        using var announce = connection.CreateCommand();
        announce.Transaction = transaction;
        announce.CommandText = "INSERT INTO social_events (kind, account, room, state) VALUES (1, NULL, 'bench-en', 0) RETURNING seq";
        using var post = connection.CreateCommand();
        post.Transaction = transaction;
        post.CommandText = "INSERT INTO posts (room, idx, author, time, body, seq) VALUES ('bench-en', $i, $a, $t, $b, $s)";
        // The parameters are created once and only their values change in the loop, so the same
        // command serves all rows.
        var index = post.Parameters.Add("$i", SqliteType.Integer);
        var author = post.Parameters.Add("$a", SqliteType.Text);
        var time = post.Parameters.Add("$t", SqliteType.Integer);
        var body = post.Parameters.Add("$b", SqliteType.Text);
        var seq = post.Parameters.Add("$s", SqliteType.Integer);
        for (int i = 0; i < Posts; i++)
        {
            index.Value = i;
            // Seven authors in turn, with the same remainder in the displayed name: post 9 is by
            // p2 and shows "Fox 2".
            author.Value = "p" + (i % 7).ToString(CultureInfo.InvariantCulture);
            // Posts lie one second apart in rising order. With 10,000 of them the first is 10,000
            // seconds old and the last one second.
            time.Value = now - (Posts - i) * 1000L;
            body.Value = string.Create(CultureInfo.InvariantCulture, $"[12,3,\"Fox {i % 7}\",\"post number {i}\",\"\",0]");
            // Has to run before the insert, which stores this number.
            seq.Value = (long)announce.ExecuteScalar()!;
            post.ExecuteNonQuery();
        }
        transaction.Commit();
    }
}

/// <summary>One frame's figures, taken between two calls of the frame script (a whole turn of the window's loop).</summary>
internal sealed class PhaseFigures(string name, int capacity)
{
    /// <summary>
    /// Allocated at full size up front, so that Add allocates nothing that would show up in the
    /// figures it records.
    /// </summary>
    private readonly long[] m_Bytes = new long[capacity];
    private readonly long[] m_AllThreads = new long[capacity];
    private readonly double[] m_Milliseconds = new double[capacity];
    private readonly int[] m_Draws = new int[capacity];

    public string name { get; } = name;
    public int count { get; private set; }
    /// <summary>
    /// Ends a phase: the script moves on when it sees this, and Add drops whatever comes later
    /// instead of running past the arrays.
    /// </summary>
    public bool full => count == m_Bytes.Length;

    public void Add(long bytes, long allThreads, double milliseconds, int draws)
    {
        if (full)
            return;
        m_Bytes[count] = bytes;
        m_AllThreads[count] = allThreads;
        m_Milliseconds[count] = milliseconds;
        m_Draws[count] = draws;
        count++;
    }

    public string Line()
    {
        // With no frames the averages would divide by zero and the medians would index an empty
        // array. A run that stopped early still gets a line for each phase.
        if (count == 0)
            return $"{name}: not reached";
        var bytes = m_Bytes.AsSpan(0, count);
        long total = 0, most = 0;
        int allocating = 0;
        foreach (long b in bytes)
        {
            total += b;
            most = Math.Max(most, b);
            if (b > 0) allocating++;
        }
        long all = 0;
        foreach (long b in m_AllThreads.AsSpan(0, count)) all += b;
        // Sorts copies, because the four arrays are parallel: index i is the same frame in each.
        var sortedBytes = bytes.ToArray();
        Array.Sort(sortedBytes);
        var times = m_Milliseconds.AsSpan(0, count).ToArray();
        Array.Sort(times);
        var draws = m_Draws.AsSpan(0, count).ToArray();
        Array.Sort(draws);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {count} frames; main thread {total / (double)count:F1} B/frame (p50 {sortedBytes[count / 2]} B, {allocating} frames allocated, most {most} B), all threads {all / (double)count:F0} B/frame; frame ms p50 {Percentile(times, 0.5):F2}, p99 {Percentile(times, 0.99):F2}; draws p50 {draws[draws.Length / 2]}, max {draws[^1]}");
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 900 times, p50 is index 449 (ceil 450, less 1) and
    /// p99 is index 890. The clamp keeps a share of 0 or a very short array in range.
    /// </summary>
    private static double Percentile(double[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>The phases of the run, one step a frame. Inside a measured phase a step allocates nothing.</summary>
internal sealed class FrameBudgetScript(int frames, int warmUp)
{
    /// <summary>
    /// Passed through in this order, except that Scoped jumps straight to Results when there is no
    /// fire button.
    /// </summary>
    private enum Step { Boot, MenuIdle, OpenBoard, BoardShown, MenuScroll, LeaveBoard, OpenChat, ChatShown, ChatScroll, LeaveChat, Play, Spawned, Scoped, Firing, Results, MenuAgain, Done }

    /// <summary>
    /// Guards against a step whose condition never comes true. A measured step must fit its warm-up
    /// and all its frames into it: 900 frames with 120 of warm-up take about 1,020.
    /// </summary>
    private const int MaxFramesPerStep = 20_000;

    public ScriptedWindowInput input = null!;
    public AllocationTypes? types;
    public long started;
    public bool finished;

    private readonly PhaseFigures m_MenuIdle = new("main menu, idle", frames);
    private readonly PhaseFigures m_MenuScroll = new("main menu, its longest list scrolled", frames);
    private readonly PhaseFigures m_Chat = new($"chat screen, a {FrameBudgetRun.Posts:N0}-post room scrolled", frames);
    /// <summary>
    /// Twice the capacity of the other phases. The match may end before it is filled, and the line
    /// then covers the frames there were.
    /// </summary>
    private readonly PhaseFigures m_Match = new("bot match of 8, scoped and firing", frames * 2);
    private readonly List<string> m_Notes = new();
    private Step m_Step;
    private int m_StepFrames;
    /// <summary>
    /// Null between phases, when frames are not booked. While it is set, m_Skip counts the warm-up
    /// frames still to be dropped.
    /// </summary>
    private PhaseFigures? m_Recording;
    private int m_Skip;
    /// <summary>
    /// The counters as they stood at the end of the previous Frame call; m_LastTicks is 0 only
    /// before the first one.
    /// </summary>
    private long m_LastTicks, m_LastBytes, m_LastAll;
    /// <summary>
    /// NaN until the menu is reached, so a run that fails in boot does not report a start-up of 0
    /// ms.
    /// </summary>
    private double m_StartupMs = double.NaN, m_StartupFromProcessMs = double.NaN;
    private long m_RssBoot, m_RssMatch;

    // the list being scrolled
    private ScrollRect? m_List;
    private float m_LastListY;
    private int m_StillFrames;
    private float m_Direction = -1f;
    /// <summary>
    /// Whether Fire holds the button down, so that the end of the match phase knows to let go of
    /// it.
    /// </summary>
    private bool m_Pressed;
    private Vector2 m_Shoot, m_Reload;
    private SOEvents.BoolEvent? m_Spawned;
    private Fennick.Configs.DataTypes.Events.AmmoEvent? m_Ammo;

    /// <summary>
    /// Called once per turn of the window's loop; false means that the script wants no more frames.
    /// The counters are read on entry and again on exit, so a measured frame runs from the end of
    /// one call to the start of the next and leaves out the script's own work.
    /// </summary>
    public bool Frame()
    {
        long ticks = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long all = GC.GetTotalAllocatedBytes(false);
        if (m_Recording != null && m_LastTicks != 0)
        {
            // With a warm-up of 120, the 120th frame brings this to 0 and starts the type samples,
            // and the 121st is the first to be booked.
            if (m_Skip > 0)
            {
                // the sampled types count from the end of the warm-up
                if (--m_Skip == 0)
                    types?.Start();
            }
            else
                m_Recording.Add(bytes - m_LastBytes, all - m_LastAll, Stopwatch.GetElapsedTime(m_LastTicks, ticks).TotalMilliseconds, SceneView.drawsLastFrame);
        }
        // the game's frame limiter would hide how long a frame takes
        Raylib.SetTargetFPS(0);
        bool go = Advance();
        // Read again after Advance, so that lookups, notes and console lines are not charged to
        // the next frame.
        m_LastTicks = Stopwatch.GetTimestamp();
        m_LastBytes = GC.GetAllocatedBytesForCurrentThread();
        m_LastAll = GC.GetTotalAllocatedBytes(false);
        return go;
    }

    /// <summary>
    /// Switches what Frame books to; null stops booking. Each switch restarts the warm-up, so no
    /// phase inherits the settling of the screen change before it.
    /// </summary>
    private void Record(PhaseFigures? phase)
    {
        if (types != null)
        {
            // Done while m_Recording still names the phase that ends. Top also empties the counts,
            // so the next phase starts from zero.
            if (m_Recording != null)
                m_Notes.Add($"{m_Recording.name}, sampled allocations: {types.Top(8)}");
            // Stays off through the next warm-up, until Frame calls Start.
            types.on = false;
        }
        m_Recording = phase;
        m_Skip = warmUp;
    }

    /// <summary>
    /// Each change of step goes through here, because the time limit and the waits in Advance count
    /// frames from this reset. The first Advance in the new step sees 1.
    /// </summary>
    private void Next(Step step)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {DateTime.Now:HH:mm:ss.fff} frame {Time.frameCount}: {m_Step} -> {step}"));
        m_Step = step;
        m_StepFrames = 0;
    }

    /// <summary>
    /// Does at most a small piece of work and returns, so the desktop can draw between pieces. A
    /// step whose condition does not hold yet falls out of the switch and is tried again next
    /// frame. False comes from a step that ran over its limit or from the end of MenuAgain.
    /// </summary>
    private bool Advance()
    {
        if (m_StepFrames % 2000 == 1999)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {DateTime.Now:HH:mm:ss.fff} frame {Time.frameCount}: {m_Step}, recorded {m_Recording?.count}"));
        if (++m_StepFrames > MaxFramesPerStep)
        {
            m_Notes.Add($"stopped: {m_Step} did not end within {MaxFramesPerStep} frames");
            return false;
        }
        switch (m_Step)
        {
            case Step.Boot:
                // The scene alone is not enough: it can be active before the player's values have
                // arrived, and the start-up time is meant to include them.
                if (SceneManager.activeScene.name == "MainMenu" && GoldShown())
                {
                    m_StartupMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    using (var process = Process.GetCurrentProcess())
                        m_StartupFromProcessMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
                    m_RssBoot = Resident();
                    Record(m_MenuIdle);
                    Next(Step.MenuIdle);
                }
                break;
            case Step.MenuIdle when m_MenuIdle.full:
                Record(null);
                Next(Step.OpenBoard);
                break;
            case Step.OpenBoard:
                // the menu's longest list: the weekly board of a hundred places
                if (Click("NavBar/Leaderboards"))
                    Next(Step.BoardShown);
                break;
            case Step.BoardShown:
                // The screen can exist before its list does. This waits for data, row objects and
                // a first placed row, and lets at least ten frames pass.
                if (SceneObject.FindObjectOfType<Fennick.Carousel.RankingCarouselDisplay>() is { count: > 0, itemCount: > 0, firstDataIndex: >= 0 } board
                    && Find("LeaderboardsScreen(Clone)/Weekly/List") != null && m_StepFrames > 10)
                {
                    m_Notes.Add($"menu list: the weekly board, {board.count} places in {board.itemCount} row objects");
                    StartScroll(board.m_Scroll);
                    Record(m_MenuScroll);
                    Next(Step.MenuScroll);
                }
                break;
            case Step.MenuScroll:
                // Runs during the warm-up too, so the list is already moving when the first frame
                // is booked.
                Scroll();
                if (m_MenuScroll.full)
                {
                    Record(null);
                    input.Tap(KeyboardKey.Escape);
                    Next(Step.LeaveBoard);
                }
                break;
            case Step.LeaveBoard:
                // Waits until the board is gone and the menu is back. If one Escape was not
                // enough, another follows every 120 frames.
                if (Find("Play") != null && Find("LeaderboardsScreen(Clone)") == null)
                    Next(Step.OpenChat);
                else if (m_StepFrames % 120 == 0)
                    input.Tap(KeyboardKey.Escape);
                break;
            case Step.OpenChat:
                if (Click("TopBar/Chat"))
                    Next(Step.ChatShown);
                break;
            case Step.ChatShown:
                if (SceneObject.FindObjectOfType<Fennick.Carousel.ChatDynamicCarouselDisplay>() is { itemCount: > 0 } list && Find("ChatScreen(Clone)/Room/Posts") != null)
                {
                    var rooms = ContentSystem.assets.Find<Fennick.Configs.Chats.ChatRoomList>("GlobalChatRooms");
                    m_Notes.Add($"chat: the list shows {list.itemCount} rows; the English room is {rooms?.m_Rooms.FirstOrDefault(r => r.language == Fennick.Configs.Language.LanguageSelection.Languages.English)?.roomLength} posts long");
                    StartScroll(list.m_Scroll);
                    // Set afresh, because turning round in the menu list may have left either
                    // sign.
                    m_Direction = 1f;
                    Record(m_Chat);
                    Next(Step.ChatScroll);
                }
                break;
            case Step.ChatScroll:
                Scroll();
                if (m_Chat.full)
                {
                    Record(null);
                    // Next to the room length noted before the scroll, this shows how much of the
                    // room the list had to load.
                    var rows = ContentSystem.assets.Find<Fennick.Configs.Chats.ChatRoomList>("GlobalChatRooms")?.m_Rooms
                        .FirstOrDefault(r => r.language == Fennick.Configs.Language.LanguageSelection.Languages.English)?.posts?.data?.Count;
                    m_Notes.Add($"chat: {rows} posts of the room loaded after the scroll");
                    input.Tap(KeyboardKey.Escape);
                    Next(Step.LeaveChat);
                }
                break;
            case Step.LeaveChat:
                if (Find("Play") != null)
                    Next(Step.Play);
                else if (m_StepFrames % 120 == 0)
                    input.Tap(KeyboardKey.Escape);
                break;
            case Step.Play:
                if (Click("Play"))
                    Next(Step.Spawned);
                break;
            case Step.Spawned:
                // Looked up again each frame until the asset is found, then kept.
                m_Spawned ??= ContentSystem.assets.Find<SOEvents.BoolEvent>("FirstSpawnReceived");
                // Click comes last on purpose: it has side effects and must not start before the
                // match scene is active and the player has spawned.
                if (SceneManager.activeScene.name == "Farmland" && m_Spawned?.value == true && Click("ScopeButton"))
                {
                    m_Ammo = ContentSystem.assets.Find<Fennick.Configs.DataTypes.Events.AmmoEvent>("HudAmmo");
                    Next(Step.Scoped);
                }
                break;
            case Step.Scoped when m_StepFrames > 30:
                // The button positions are looked up once here, before recording starts, so that
                // Fire needs no searches in measured frames.
                if (Centre(SceneObject.Find("HudCanvas")?.transform.Find("Actions/Shoot")) is not { } shoot)
                {
                    m_Notes.Add("match: no fire button");
                    Next(Step.Results);
                    break;
                }
                m_Shoot = shoot;
                m_Reload = Centre(SceneObject.Find("HudCanvas")?.transform.Find("Actions/Reload")) ?? shoot;
                Record(m_Match);
                Next(Step.Firing);
                break;
            case Step.Firing:
                Fire();
                // The end screen is looked for only every 30 frames, because Find cuts its path
                // into new strings and searches the scene. A finished match ends the phase even if
                // its figures are not full.
                if (m_Match.full || (m_StepFrames % 30 == 0 && Find("EndScreen/Panel") != null))
                {
                    Record(null);
                    // Fire is not called again after this, so a button it still holds would stay
                    // down in the screens that follow.
                    if (m_Pressed)
                        input.Release();
                    Next(Step.Results);
                }
                break;
            case Step.Results:
                if (m_StepFrames % 30 == 0 && SceneManager.activeScene.name == "MainMenu" && Find("Play") != null)
                    Next(Step.MenuAgain);
                else if (m_StepFrames % 600 == 599)
                    Console.WriteLine($"// still waiting for the menu: scene {SceneManager.activeScene.name}, Play {(SceneObject.Find("Play") is { } play ? (play.activeInHierarchy ? "shown" : "hidden") : "none")}");
                break;
            case Step.MenuAgain when m_StepFrames > 120:
                // Collects first, so that garbage left by the match weighs less in the memory
                // figure.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                m_RssMatch = Resident();
                // Set only here, so Run and Report can tell a complete run from one that stopped
                // on the way.
                finished = true;
                Next(Step.Done);
                return false;
        }
        return true;
    }

    /// <summary>
    /// Compares digits only, so a separator does not matter: "12,500" becomes "12500", the sum that
    /// marks the sample player's values as shown. A missing object or text counts as not shown.
    /// </summary>
    private static bool GoldShown()
    {
        string? gold = SceneObject.Find("PlayerGold")?.GetComponent<Text>()?.text;
        return gold != null && new string(gold.Where(char.IsAsciiDigit).ToArray()) == "12500";
    }

    private static long Resident()
    {
        // A fresh Process object for each reading, because one that is kept caches its values
        // until refreshed.
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }

    /// <summary>
    /// The part before the first slash names a scene object and the rest is a path below it:
    /// "EndScreen/Panel" finds EndScreen, then its child Panel. An object that exists but is hidden
    /// gives null, so callers can use the result as "is on screen".
    /// </summary>
    private static SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        var root = SceneObject.Find(slash < 0 ? name : name[..slash]);
        if (root == null || slash < 0)
            return root is { activeInHierarchy: true } ? root : null;
        var child = root.transform.Find(name[(slash + 1)..]);
        return child != null && child.sceneObject.activeInHierarchy ? child.sceneObject : null;
    }

    /// <summary>The centre of an element in window pixels from the top-left corner.</summary>
    private static Vector2? Centre(Transform? element)
    {
        if (element is not RectTransform rect || !rect.sceneObject.activeInHierarchy)
            return null;
        var box = rect.GetWorldBox();
        // The world box measures upwards from the bottom and the pointer downwards from the top:
        // in a window 720 high, 100 becomes 620.
        return new Vector2(box.center.X, Screen.height - box.center.Y);
    }

    // the pointer goes there in one frame, presses in the next and releases in the one after
    private int m_ClickStage;

    /// <summary>
    /// Must be called every frame until it returns true, on the third call that finds the element.
    /// All clicks share m_ClickStage, so one has to finish before another begins.
    /// </summary>
    private bool Click(string name)
    {
        switch (m_ClickStage)
        {
            case 0:
                // A missing or hidden element leaves the stage at 0, so the caller simply tries
                // again. Later stages do not look the element up any more.
                if (Centre(Find(name)?.transform) is not { } at)
                    return false;
                input.mousePosition = at;
                m_ClickStage = 1;
                return false;
            case 1:
                input.Press();
                m_ClickStage = 2;
                return false;
            default:
                input.Release();
                m_ClickStage = 0;
                return true;
        }
    }

    /// <summary>
    /// Puts the pointer over the middle of the viewport, so that the wheel turns this list. The
    /// starting position is stored for Scroll to compare with.
    /// </summary>
    private void StartScroll(ScrollRect list)
    {
        m_List = list;
        m_LastListY = list.content!.anchoredPosition.Y;
        m_StillFrames = 0;
        var box = list.viewport.GetWorldBox();
        input.mousePosition = new Vector2(box.center.X, Screen.height - box.center.Y);
    }

    // a wheel notch a frame; where the list stops moving it turns the other way
    private void Scroll()
    {
        float y = m_List!.content!.anchoredPosition.Y;
        // Counts frames in a row with almost no movement. The direction turns on the eleventh, so
        // a brief stall, such as rows being loaded, is not at once taken for the end of the list.
        m_StillFrames = MathF.Abs(y - m_LastListY) < 0.01f ? m_StillFrames + 1 : 0;
        m_LastListY = y;
        if (m_StillFrames > 10)
        {
            m_Direction = -m_Direction;
            m_StillFrames = 0;
        }
        input.Wheel(m_Direction);
    }

    // a shot every 40 frames, a reload when the magazine is empty
    private void Fire()
    {
        // Over 40 frames: frame 0 aims, 1 presses and 3 releases, so the button is down for two
        // frames and the rest is a pause.
        int phase = m_StepFrames % 40;
        if (phase == 0)
        {
            // An ammo count of 0 sends this round's click to the reload button. Without the ammo
            // asset the pattern does not match and it always shoots.
            input.mousePosition = m_Ammo is { value: 0 } ? m_Reload : m_Shoot;
        }
        else if (phase == 1)
        {
            input.Press();
            m_Pressed = true;
        }
        else if (phase == 3)
        {
            input.Release();
            m_Pressed = false;
        }
    }

    /// <summary>
    /// Also works for a run that broke off: phases not reached say so, the notes give the reason
    /// where there is one, and the last line names the step it stopped in.
    /// </summary>
    public void Report(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up: the first menu frame with the player's values {m_StartupMs:F0} ms after the desktop's Main was called ({m_StartupFromProcessMs:F0} ms after this process started, its seeding included)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident memory: {m_RssBoot / 1048576.0:F0} MiB after boot, {m_RssMatch / 1048576.0:F0} MiB back in the menu after one match"));
        foreach (var phase in new[] { m_MenuIdle, m_MenuScroll, m_Chat, m_Match })
            output.WriteLine(phase.Line());
        foreach (string note in m_Notes)
            output.WriteLine(note);
        if (!finished)
            output.WriteLine($"the run stopped at {m_Step}");
    }
}
