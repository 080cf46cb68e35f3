/*
 * Starts a child process and talks to it in JSON, one object per line, over its standard input and
 * output. The constructor waits for the ready line; after that Step writes one request and reads
 * lines until the one marked done, adding room events to Events on the way. Ok and Pump are built
 * on Step. StartStream does not read anything, so its caller has to take the lines with ReadLine
 * before the next Step, which would otherwise read them as its own.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Tests.Social;

/// <summary>The child process in its social mode, signed in as one player over a shared data directory.</summary>
internal sealed class ChildPlayer : IDisposable
{
    private readonly Process m_process;

    public ChildPlayer(string directory, string key, string player)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnex.Local.Child.dll"));
        start.ArgumentList.Add(directory);
        start.ArgumentList.Add(key);
        start.ArgumentList.Add("social");
        start.ArgumentList.Add(player);
        m_process = Process.Start(start)!;
        // Error output is read and dropped, because a full pipe would block the child.
        m_process.ErrorDataReceived += (_, _) => { };
        m_process.BeginErrorReadLine();
        Assert.Equal(player, Next().Value<string>("ready"));
    }

    /// <summary>Room events (discovery and posts) in the order this player received them.</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// Waits without a time limit; a null line means the child closed its output, which fails the
    /// test.
    /// </summary>
    private JObject Next()
    {
        var line = m_process.StandardOutput.ReadLine();
        Assert.True(line != null, "the child ended");
        return JObject.Parse(line!);
    }

    /// <summary>Runs the step and reads its lines up to its end; the command's answer or failure, when it sent one.</summary>
    public JObject? Step(object step)
    {
        var json = step as JObject ?? JObject.FromObject(step);
        // Written without indentation, since a line break would split the request in two.
        m_process.StandardInput.WriteLine(json.ToString(Newtonsoft.Json.Formatting.None));
        m_process.StandardInput.Flush();
        JObject? result = null;
        while (true)
        {
            var line = Next();
            if (line["done"] != null)
            {
                return result;
            }
            if (line.Value<string>("discover") is { } room)
            {
                Events.Add($"discover {room} {line.Value<int>("state")}");
            }
            else if (line.Value<string>("post") is { } posted)
            {
                Events.Add($"post {posted} {line.Value<long>("index")} {line.Value<string>("author")} {JArray.Parse(line.Value<string>("body")!)[3]}");
            }
            else if (line["answer"] != null || line["fail"] != null)
            {
                // Kept and not returned at once: the done line still has to be read, or the next
                // step would end on it.
                result = line;
            }
        }
    }

    public JToken Ok(string name, object data, bool builtIn = false)
    {
        var line = Step(new JObject { ["send"] = name, ["data"] = JToken.FromObject(data), ["builtIn"] = builtIn });
        Assert.True(line?["answer"] != null, $"{name} failed: {line}");
        return line!["data"]!;
    }

    /// <summary>
    /// The result is dropped; what counts are the room events Step collects.
    /// </summary>
    public void Pump() => Step(new { pump = 1 });

    /// <summary>Starts a stream of posts and returns without waiting; the caller reads the answers.</summary>
    public void StartStream(string room, int count)
    {
        m_process.StandardInput.WriteLine(new JObject { ["stream"] = room, ["count"] = count }.ToString(Newtonsoft.Json.Formatting.None));
        m_process.StandardInput.Flush();
    }

    public string? ReadLine() => m_process.StandardOutput.ReadLine();

    /// <summary>
    /// Waits for the exit, so the child is really gone when a test goes on.
    /// </summary>
    public void Kill()
    {
        m_process.Kill();
        m_process.WaitForExit();
    }

    /// <summary>
    /// Closing the input tells the child to end by itself; it is killed only after 10 s. After Kill
    /// this part is skipped.
    /// </summary>
    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            m_process.StandardInput.Close();
            if (!m_process.WaitForExit(10_000))
            {
                m_process.Kill();
            }
        }
        m_process.Dispose();
    }
}
