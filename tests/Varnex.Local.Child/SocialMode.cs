/*
 * Drives the embedded library through its exported C entry points, as one player in a process of
 * its own, so that another process can script it over standard input and output. Run configures
 * the settings, starts the manager, opens the room subscriptions and then handles one script line
 * at a time. Send registers a command under a fresh id and pumps until OnSuccess or OnFail takes
 * that id out of the open set. The callbacks reach the script's state only through static fields,
 * and what they learn is printed as JSON lines.
 */
using System.Runtime.InteropServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnex.Local;
using Varnex.Local.Server;

namespace Varnex.Local.Child;

/// <summary>
/// Signs in as the given player and runs a script of social commands read from standard input, one JSON object a
/// line; every answer, failure and room event goes to standard output as one JSON line. Script lines:
/// {"send": NAME, "data": {...}, "builtIn": bool} sends a command (forced) and pumps until it is answered;
/// {"watch": ROOM} / {"unwatch": ROOM} change the watched rooms; {"pump": N} pumps N times;
/// {"stream": ROOM, "count": N} posts N messages one after another, printing each answer. Each step ends with {"done": true}.
/// </summary>
internal static unsafe class SocialMode
{
    /// <summary>
    /// Maps a command id to the name it was sent under, since a callback receives only the id;
    /// entries stay after the answer.
    /// </summary>
    private static readonly Dictionary<ulong, string> s_names = new();
    /// <summary>
    /// Ids still waiting for an answer. Send loops on this set and the two answer callbacks remove
    /// from it; there is no lock because answers are delivered inside the pump, on the pumping
    /// thread.
    /// </summary>
    private static readonly HashSet<ulong> s_open = new();
    private static ulong s_next;
    /// <summary>
    /// Handle of the room watch instance, made once by Run before the script starts and used by
    /// each later watch or unwatch step.
    /// </summary>
    private static nint s_watch;

    /// <summary>
    /// Returns 0 when standard input ends. Secret key, nick and player identifier are set before
    /// the manager is created and started.
    /// </summary>
    public static int Run(string directory, string key, string player)
    {
        LocalExports.Restart(new BackendOptions { DataDirectory = directory });
        var settings = Call<nint>("Varnex_Object_GetSettings");
        SetText("Varnex_Settings_SetSecretKey", settings, key);
        // The nick is the player's name in upper case, so "anna" shows as "ANNA" and the two can
        // be told apart in the output.
        SetText("Varnex_Settings_SetNick", settings, player.ToUpperInvariant());
        var social = Text(player);
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_Settings_SetGooglePlayIdentifier"))(settings, social, 1);
        // Texts made by Text come from the COM task allocator and must go back to it; buffers the
        // library returns are freed with NativeMemory instead.
        Marshal.FreeCoTaskMem((nint)social);
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
            delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)
            LocalExports.GetExport("Varnex_Manager_Manager"))(null, null, null, null, null, null);
        var host = Text("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        Marshal.FreeCoTaskMem((nint)host);
        ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server);
        // One pump after the start comes before the subscriptions are made and before the ready
        // line tells the parent to begin.
        Pump();

        // The discovery handle can stay local, as it is used only here: the callback is registered
        // first and WatchSelf called after it, so no discovered room can precede its handler.
        var discover = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create"))(
            Call<nint>("Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription"));
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, byte*, int, void>, int, void>)
            LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_OnRoomDiscovered_Register"))(discover, 1, &OnDiscovered, 0);
        ((delegate* unmanaged<nint, void>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_WatchSelf"))(discover);
        s_watch = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create"))(
            Call<nint>("Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription"));
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, byte*, uint, byte*, double, byte*, int, void>, int, void>)
            LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_OnRoomMessageChange_Register"))(s_watch, 2, &OnMessage, 0);
        // The parent can wait for this line before it writes its first step.
        Print(new JObject { ["ready"] = player });

        while (Console.In.ReadLine() is { } line)
        {
            JObject step;
            try
            {
                step = JObject.Parse(line);
            }
            catch (JsonReaderException e)
            {
                // A line that is not valid JSON gets only this error line, with no done line after
                // it, and the script goes on.
                Print(new JObject { ["error"] = e.Message });
                continue;
            }
            // Only the first of send, watch, unwatch and stream found in this order is carried
            // out; a pump count is handled separately below and may accompany any of them.
            if (step.Value<string>("send") is { } name)
            {
                Send(name, step["data"], step.Value<bool?>("builtIn") ?? false);
            }
            else if (step.Value<string>("watch") is { } watched)
            {
                Watch("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom", watched);
            }
            else if (step.Value<string>("unwatch") is { } unwatched)
            {
                Watch("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_UnwatchRoom", unwatched);
            }
            else if (step.Value<string>("stream") is { } room)
            {
                // A missing count means one message. With a count of 3 the texts are "stream 0",
                // "stream 1" and "stream 2", each answered before the next is sent.
                for (var n = 0; n < (step.Value<int?>("count") ?? 1); n++)
                {
                    Send("posttochat", new JObject { ["rid"] = room, ["msg"] = $"stream {n}" }, false);
                }
            }
            // Without a pump key this runs zero times. Extra pumps let room events arrive that no
            // command of this player is waiting for.
            for (var n = 0; n < (step.Value<int?>("pump") ?? 0); n++)
            {
                Pump();
            }
            // Every step ends with this line: what the step printed comes before it.
            Print(new JObject { ["done"] = true });
        }
        return 0;
    }

    /// <summary>
    /// Blocks until the command is answered, so its answer line is printed before the step's done
    /// line.
    /// </summary>
    private static void Send(string name, JToken? data, bool builtIn)
    {
        // Ids start at 1 and are not reused, so a callback can be matched to exactly one command.
        var id = ++s_next;
        nint command;
        if (builtIn)
        {
            // For a built-in command the name only chooses between two ready-made ones: "roomlist"
            // gives the room list, any other name the friends command. The answer is still printed
            // under the name given.
            command = Call<nint>(name == "roomlist" ? "Varnex_Manager_Plugins_Chat_GetRoomListCommand" : "Varnex_Manager_GetGetFriendsCommand");
        }
        else
        {
            var text = Text(name);
            command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(text, 1);
            Marshal.FreeCoTaskMem((nint)text);
        }
        // Both records are made before sending, so the callbacks find the id whenever the answer
        // comes.
        s_names[id] = name;
        s_open.Add(id);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, id, &OnSuccess, 1);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, id, &OnFail, 1);
        // A step without data passes a null pointer, while an explicit JSON null is sent as the
        // text "null".
        var payload = Text(data?.ToString(Formatting.None));
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, payload, 1);
        Marshal.FreeCoTaskMem((nint)payload);
        // Each pump may also deliver room events, whose lines then come out ahead of this
        // command's answer.
        while (s_open.Contains(id))
        {
            Pump();
        }
    }

    private static void Watch(string entryPoint, string room)
    {
        var text = Text(room);
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport(entryPoint))(s_watch, text);
        Marshal.FreeCoTaskMem((nint)text);
    }

    private static void Pump() => ((delegate* unmanaged<float, void>)LocalExports.GetExport("Varnex_Manager_OnUpdate"))(0.01f);

    /// <summary>
    /// Serves the exports that take no arguments; T must match the native return type, as nothing
    /// checks the cast.
    /// </summary>
    private static T Call<T>(string name) where T : unmanaged => ((delegate* unmanaged<T>)LocalExports.GetExport(name))();

    private static void SetText(string entryPoint, nint settings, string value)
    {
        var text = Text(value);
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport(entryPoint))(settings, text);
        Marshal.FreeCoTaskMem((nint)text);
    }

    /// <summary>
    /// Null stays null, and freeing a null pointer does nothing, so callers need no special case.
    /// </summary>
    private static byte* Text(string? text) => text == null ? null : (byte*)Marshal.StringToCoTaskMemUTF8(text);

    private static string? Read(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);

    /// <summary>
    /// Flushes after each line, because the reader at the other end of a pipe would otherwise wait
    /// on buffered output.
    /// </summary>
    private static void Print(JObject line)
    {
        Console.Out.WriteLine(line.ToString(Formatting.None));
        Console.Out.Flush();
    }

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint response)
    {
        var text = ((delegate* unmanaged<nint, int, byte*>)LocalExports.GetExport("Varnex_ResponseData_GetCCRData"))(response, -1);
        var json = Read(text);
        // The library hands over a fresh buffer, so it is freed here once its text has been copied
        // into a managed string.
        NativeMemory.Free(text);
        s_open.Remove(id);
        // An answer without data is printed as JSON null, so the data key is present in each
        // answer line.
        Print(new JObject { ["answer"] = s_names[id], ["data"] = JToken.Parse(json ?? "null") });
    }

    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint response, nint error)
    {
        // Removing the id ends the loop in Send, so a failure completes a step just as a success
        // does.
        s_open.Remove(id);
        Print(new JObject { ["fail"] = s_names[id], ["code"] = ((delegate* unmanaged<nint, uint>)LocalExports.GetExport("Varnex_Error_GetCode"))(error) });
    }

    /// <summary>
    /// The texts are only read here and not freed, unlike the buffer that OnSuccess asks for
    /// itself.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnDiscovered(ulong id, byte* player, byte* room, int state)
        => Print(new JObject { ["discover"] = Read(room), ["player"] = Read(player), ["state"] = state });

    [UnmanagedCallersOnly]
    private static void OnMessage(ulong id, byte* room, uint index, byte* author, double time, byte* content, int edited)
        => Print(new JObject { ["post"] = Read(room), ["index"] = index, ["author"] = Read(author), ["body"] = Read(content) });
}
