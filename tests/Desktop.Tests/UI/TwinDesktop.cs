using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// A second desktop in a child process (tests/Desktop.Twin) with a window of its own on the same virtual screen,
/// signed in as another player on this test's data folder. The test's menu driver waits on its steps
/// (<c>driver.Until("p2 …", twin.Click(…))</c>); each sends one command, waits for its answer and fails the test with
/// the child's output and log when the command fails, times out or the child ends. Disposing quits the child, or kills it.
/// </summary>
internal sealed class TwinDesktop : IDisposable
{
    /// <summary>Both windows at this size: 16:9, so the menus lay out as at 1280x720, one above the other on 1280x1024.</summary>
    public const int Width = 896, Height = 504;

    /// <summary>Where this process's window stands.</summary>
    public static readonly (int X, int Y) HostAt = (0, 0);

    /// <summary>Where the second window stands: below and right of the first, never over it.</summary>
    public static readonly (int X, int Y) TwinAt = (1280 - Width, 1024 - Height);

    // more than the child's own time-out, which answers first when the child still runs its frames
    private static readonly TimeSpan s_AnswerMargin = TimeSpan.FromSeconds(60);

    private readonly Process m_Process;
    private readonly string m_Folder;
    private readonly ConcurrentDictionary<int, JObject> m_Answers = new();
    private readonly ConcurrentQueue<string> m_Output = new();
    private int m_NextId;

    public string Player { get; }

    private TwinDesktop(Process process, string folder, string player)
    {
        m_Process = process;
        m_Folder = folder;
        Player = player;
    }

    /// <summary>Starts the second desktop as <paramref name="player"/>; its window opens while the test's own desktop starts.</summary>
    public static TwinDesktop Start(string folder, string player)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Desktop.Twin.dll"), "--data", folder, "--player", player,
                     "--at", Num(TwinAt.X), Num(TwinAt.Y), "--size", Num(Width), Num(Height) })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the second desktop did not start");
        var twin = new TwinDesktop(process, folder, player);
        process.OutputDataReceived += (_, e) => twin.Received(e.Data, false);
        process.ErrorDataReceived += (_, e) => twin.Received(e.Data, true);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return twin;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Received(string? line, bool error)
    {
        if (line == null)
            return;
        if (!error && line.StartsWith("twin ", StringComparison.Ordinal))
        {
            try
            {
                var answer = JObject.Parse(line["twin ".Length..]);
                if (answer.Value<int?>("id") is { } id)
                    m_Answers[id] = answer;
            }
            catch (Newtonsoft.Json.JsonReaderException)
            {
                // kept below for the failure message; the step waiting for it times out
            }
        }
        m_Output.Enqueue((error ? "err: " : "out: ") + line);
        while (m_Output.Count > 400 && m_Output.TryDequeue(out _))
        {
        }
    }

    /// <summary>The child's output, its exit and the end of its log file, for a failure message.</summary>
    public string Log()
    {
        var log = Path.Combine(m_Folder, "players", Player, Engine.Log.DefaultFileName);
        string tail = "";
        try
        {
            if (File.Exists(log))
            {
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                tail = string.Join('\n', reader.ReadToEnd().Split('\n').TakeLast(80));
            }
        }
        catch (IOException e)
        {
            tail = $"(the log could not be read: {e.Message})";
        }
        string exit = m_Process.HasExited ? $"ended with {m_Process.ExitCode}" : "running";
        return $"--- the second desktop ({Player}, {exit}) ---\n{string.Join('\n', m_Output)}\n--- its log {log} ---\n{tail}";
    }

    /// <summary>A step that waits for the second desktop's window at its place, with its game started.</summary>
    public Func<bool> Ready() => Await(0, "show its window", TimeSpan.FromSeconds(120));

    /// <summary>A step that sends the command once and is done when the second desktop has carried it out.</summary>
    public Func<bool> Do(string op, object? arguments = null, Action<JToken?>? result = null, int timeoutSeconds = 90)
    {
        var command = arguments == null ? new JObject() : JObject.FromObject(arguments);
        command["op"] = op;
        command["timeout"] = timeoutSeconds;
        int id = 0;
        Func<bool>? awaiting = null;
        return () =>
        {
            if (awaiting == null)
            {
                id = Interlocked.Increment(ref m_NextId);
                command["id"] = id;
                Send(command);
                awaiting = Await(id, command.ToString(Newtonsoft.Json.Formatting.None), TimeSpan.FromSeconds(timeoutSeconds) + s_AnswerMargin, result);
            }
            return awaiting();
        };
    }

    public Func<bool> Click(string path, string? showing = null, string? child = null) => Do("click", new { path, showing, child });

    public Func<bool> Wait(string path, string? showing = null, int timeoutSeconds = 120) => Do("wait", new { path, showing }, timeoutSeconds: timeoutSeconds);

    public Func<bool> Gone(string path, string? showing = null, int timeoutSeconds = 120) => Do("gone", new { path, showing }, timeoutSeconds: timeoutSeconds);

    public Func<bool> Texts(string path, Action<List<string>> into, string? showing = null)
        => Do("texts", new { path, showing }, r => into(r!.Values<string>().Select(static t => t ?? "").ToList()));

    /// <summary>Until the content asset's value (invariant text, "True" for a set flag) reads so.</summary>
    public Func<bool> Value(string asset, string equals, int timeoutSeconds = 120) => Do("value", new { asset, equals }, timeoutSeconds: timeoutSeconds);

    public Func<bool> Key(params string[] keys) => Do("key", new { keys });

    public Func<bool> Type(string text) => Do("type", new { text });

    public Func<bool> Shot(string file) => Do("shot", new { file });

    private Func<bool> Await(int id, string what, TimeSpan timeout, Action<JToken?>? result = null)
    {
        var clock = Stopwatch.StartNew();
        return () =>
        {
            if (!m_Answers.TryRemove(id, out var answer))
            {
                if (m_Process.HasExited)
                    Assert.Fail($"the second desktop ended before it could {what}\n{Log()}");
                if (clock.Elapsed > timeout)
                    Assert.Fail($"the second desktop did not answer {what} within {timeout}\n{Log()}");
                return false;
            }
            if (answer.Value<bool?>("ok") != true)
                Assert.Fail($"the second desktop could not {what}: {answer.Value<string>("error")}\n{Log()}");
            result?.Invoke(answer["result"]);
            return true;
        };
    }

    private void Send(JObject command)
    {
        try
        {
            m_Process.StandardInput.WriteLine(command.ToString(Newtonsoft.Json.Formatting.None));
            m_Process.StandardInput.Flush();
        }
        catch (IOException e)
        {
            Assert.Fail($"the second desktop took no command ({e.Message})\n{Log()}");
        }
    }

    /// <summary>Quits the second desktop (the end of its input), killing it when it does not end soon.</summary>
    public void Dispose()
    {
        try
        {
            if (!m_Process.HasExited)
                m_Process.StandardInput.Close();
            if (!m_Process.WaitForExit(20_000))
                m_Process.Kill(entireProcessTree: true);
            m_Process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        m_Process.Dispose();
    }
}
