using System.Collections.Concurrent;
using System.Diagnostics;
using Desktop.Tests.UI;
using Engine;
using Newtonsoft.Json.Linq;

namespace Desktop.Twin;

/// <summary>
/// Runs the test's commands one after another, each as a menu driver of its own stepped once a frame, and answers
/// each once it is done, failed or out of time. A command is a JSON object with "id", "op" and its arguments:
/// <list type="bullet">
/// <item>"click" path [showing] [child]: clicks the first shown object at that path (of which a text reads
/// <c>showing</c>, when given), or its child of that name</item>
/// <item>"wait" / "gone" path [showing]: until such an object is shown / none is</item>
/// <item>"texts" path [showing]: the shown texts of the first such object and its children, once there is one</item>
/// <item>"type" text: the characters as key presses (letters, digits, spaces); "key" keys: X key names</item>
/// <item>"value" asset [equals]: the value of a content asset with a value (a channel such as "IsPlayerInSquad"),
/// invariant text; with <c>equals</c>, once it reads so</item>
/// <item>"shot" file: a screenshot of the next frame drawn</item>
/// <item>"quit": ends the desktop</item>
/// </list>
/// "timeout" (seconds of real time, 60 by default) bounds a command; the answer names the step it stopped at.
/// </summary>
internal sealed class TwinCommands
{
    private const double DefaultTimeoutSeconds = 60;

    private readonly ConcurrentQueue<JObject> m_Commands;
    private readonly Action<JObject> m_Answer;
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private MenuDriver? m_Current;
    private JObject m_Command = new();
    private JToken? m_Result;
    private double m_Deadline;

    public TwinCommands(ConcurrentQueue<JObject> commands, Action<JObject> answer)
    {
        m_Commands = commands;
        m_Answer = answer;
    }

    /// <summary>Once a frame; true when the desktop is to quit.</summary>
    public bool Step()
    {
        if (m_Current == null)
        {
            if (!m_Commands.TryDequeue(out var command))
                return false;
            m_Command = command;
            m_Result = null;
            if (Op == "quit")
            {
                Done(true, null);
                return true;
            }
            try
            {
                m_Current = Build(command);
            }
            catch (ArgumentException e)
            {
                Done(false, e.Message);
                return false;
            }
            m_Deadline = m_Clock.Elapsed.TotalSeconds + (command.Value<double?>("timeout") ?? DefaultTimeoutSeconds);
        }
        try
        {
            if (m_Current.Advance())
                Done(true, null);
            else if (m_Clock.Elapsed.TotalSeconds > m_Deadline)
                Done(false, $"timed out waiting for {m_Current.Waiting}");
        }
        catch (InvalidOperationException e)
        {
            // xdotool failing, or an object gone between finding and clicking: the test hears it, the desktop runs on
            Done(false, e.ToString());
        }
        return false;
    }

    private string Op => m_Command.Value<string>("op") ?? "";

    private void Done(bool ok, string? error)
    {
        var answer = new JObject { ["id"] = m_Command["id"], ["ok"] = ok };
        if (error != null)
            answer["error"] = error;
        if (ok && m_Result != null)
            answer["result"] = m_Result;
        m_Current = null;
        m_Answer(answer);
    }

    private static string? ValueOf(string asset)
    {
        var found = Engine.Content.ContentSystem.assets.Find<ConfigAsset>(asset);
        var value = found?.GetType().GetProperty("value")?.GetValue(found);
        return value == null ? null : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private MenuDriver Build(JObject command)
    {
        string path = command.Value<string>("path") ?? "";
        string? showing = command.Value<string>("showing");
        string? child = command.Value<string>("child");
        string described = showing == null ? path : $"{path} showing \"{showing}\"";
        SceneObject? Target()
        {
            var found = MenuDriver.FindAll(path, showing).FirstOrDefault();
            return child == null ? found : found?.transform.Find(child)?.sceneObject;
        }
        var driver = new MenuDriver();
        switch (Op)
        {
            case "click" when path.Length > 0:
                return driver.Click(child == null ? described : $"{described}/{child}", Target);
            case "wait" when path.Length > 0:
                return driver.Until(described, () => Target() != null);
            case "gone" when path.Length > 0:
                return driver.Until($"no {described}", () => Target() == null);
            case "texts" when path.Length > 0:
                return driver.Until(described, () =>
                {
                    if (Target() is not { } found)
                        return false;
                    m_Result = new JArray(MenuDriver.TextsOf(found));
                    return true;
                });
            case "value" when command.Value<string>("asset") is { Length: > 0 } asset:
                string? equals = command.Value<string>("equals");
                return driver.Until(equals == null ? asset : $"{asset} = {equals}", () =>
                {
                    if (ValueOf(asset) is not { } value || (equals != null && value != equals))
                        return false;
                    m_Result = value;
                    return true;
                });
            case "type" when command.Value<string>("text") is { Length: > 0 } text:
                return driver.Key(text.Select(static c => c == ' ' ? "space" : c.ToString()).ToArray());
            case "key" when command["keys"] is JArray keys:
                return driver.Key(keys.Values<string>().Select(static k => k!).ToArray());
            case "shot" when command.Value<string>("file") is { Length: > 0 } file:
                return driver.Do("ask for the screenshot", () => DesktopApp.screenshotNow = file)
                    .Until("the screenshot written", () => DesktopApp.screenshotNow == null && File.Exists(file));
            case "frames" when command.Value<int?>("count") is { } count:
                return driver.Frames(count);
            default:
                throw new ArgumentException($"unknown or incomplete command: {command.ToString(Newtonsoft.Json.Formatting.None)}");
        }
    }
}
