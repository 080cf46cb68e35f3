using Varnex.Commands;
using Varnex.Context;
using Varnex.Utils;

namespace Fennick.Backend;

public abstract partial class VarnexBase
{
    /// <summary>What one social command does around its send.</summary>
    /// <param name="ClassName">The command class, named in every log line.</param>
    /// <param name="Name">The wire name.</param>
    /// <param name="Force">Sent at once rather than with the next batch.</param>
    /// <param name="WaitResponse">Raises the shared waiting flag until the answer.</param>
    /// <param name="DropDelta">A failure drops the expected change.</param>
    /// <param name="Rollback">A failure asks for the server's document.</param>
    /// <param name="Channel">The outstanding-send counter the send counts in (none: not counted).</param>
    protected readonly record struct SocialFrame(string ClassName, string Name, bool Force, bool WaitResponse, bool DropDelta = false,
        bool Rollback = false, string? Channel = null);

    /// <summary>The flags each social failure hands to the shared failure step: class, drop, rollback. Tests only.</summary>
    internal static Action<string, bool, bool>? s_SocialFailSpy;

    // Sends of a channel still waiting for their answer; a channel that refuses a refresh while busy reads it.
    private static readonly Dictionary<string, int> s_Outstanding = new(StringComparer.Ordinal);

    /// <summary>Sends of <paramref name="channel"/> not yet answered.</summary>
    public static int Outstanding(string channel) => s_Outstanding.GetValueOrDefault(channel);

    /// <summary>
    /// The send of a social command. The caller's handlers live in this send's closures, so each answer reaches
    /// the caller of its own send, once, on the main thread. An answer that cannot be read is logged and ends
    /// like a failure: the waiting flag comes down and <paramref name="onFail"/> runs. <paramref name="onFailCode"/>
    /// hears the failure's code (0 for an answer that could not be read) before <paramref name="onFail"/>.
    /// </summary>
    protected static BaseCommand? SendSocial<T>(SocialFrame frame, object? request, VarnexDelta? delta,
        Func<ResponseData, T> readAnswer, Action<T, BaseCommand> onSuccess, Action? onFail, Action<uint>? onFailCode = null)
    {
        var command = SendNamed<(bool Read, T Value)>(frame.ClassName, frame.Name, request, frame.Force, frame.WaitResponse, delta,
            answer =>
            {
                try
                {
                    return (true, readAnswer(answer));
                }
                catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException
                    or ArgumentException)
                {
                    LogException(frame.ClassName, "OnSuccess", e);
                    return (false, default!);
                }
            },
            (received, sender) =>
            {
                Settle(frame);
                if (!received.Read)
                {
                    OnUnreadableAnswer(delta != null, frame.WaitResponse, sender);
                    onFailCode?.Invoke(0);
                    onFail?.Invoke();
                    return;
                }
                onSuccess(received.Value, sender);
            },
            (error, sender) =>
            {
                Settle(frame);
                s_SocialFailSpy?.Invoke(frame.ClassName, frame.DropDelta, frame.Rollback);
                uint code = onFailCode == null ? 0 : error.GetCode();
                OnFailInternal(error, frame.DropDelta, frame.Rollback, frame.WaitResponse, sender);
                onFailCode?.Invoke(code);
                onFail?.Invoke();
            });
        if (command != null && frame.Channel != null)
        {
            s_Outstanding[frame.Channel] = Outstanding(frame.Channel) + 1;
        }
        return command;
    }

    /// <summary>The shared success step of a social answer; a mismatch of the expected change is logged.</summary>
    protected static bool SocialSuccess(SocialFrame frame, TrackData? track, VarnexDelta? delta, BaseCommand sender)
    {
        bool match = OnSuccessInternal(track, delta, frame.WaitResponse, sender);
        if (!match)
        {
            LogIncorrectDelta(frame.ClassName);
        }
        return match;
    }

    /// <summary>The answer's tracking record, or none when the answer has no "achvs".</summary>
    protected static TrackData? ReadTrack(ResponseData answer) => answer.GetCCRData<TrackData>(-1);

    private static void Settle(SocialFrame frame)
    {
        if (frame.Channel != null && s_Outstanding.TryGetValue(frame.Channel, out int count))
        {
            if (count <= 1)
            {
                s_Outstanding.Remove(frame.Channel);
            }
            else
            {
                s_Outstanding[frame.Channel] = count - 1;
            }
        }
    }

    /// <summary>Forgets every outstanding social send; tests only.</summary>
    internal static void ResetSocialForTests()
    {
        s_Outstanding.Clear();
        s_SocialFailSpy = null;
    }
}
