using Varnex.Commands;
using Varnex.Utils;

namespace Fennick.Backend;

public abstract partial class VarnexBase
{
    /// <summary>What one economy command does around its send: its flags in the order of the command tables.</summary>
    /// <param name="ClassName">The command class, named in every log line.</param>
    /// <param name="Name">The wire name.</param>
    /// <param name="Force">Sent at once rather than with the next batch.</param>
    /// <param name="WaitResponse">Raises the shared waiting flag until the answer.</param>
    /// <param name="DropDelta">A failure drops the expected change.</param>
    /// <param name="Rollback">A failure asks for the server's document.</param>
    /// <param name="ReadsTrack">The answer's achievement counts are read and added.</param>
    protected readonly record struct EconomyFrame(string ClassName, string Name, bool Force, bool WaitResponse, bool DropDelta, bool Rollback,
        bool ReadsTrack = true);

    /// <summary>
    /// The send of an economy command whose answer is read as <typeparamref name="TDelta"/>: the expected change is
    /// queued for this send, the answer's change is compared with it (a mismatch is logged and rolled back) and a
    /// failure takes the shared failure step with the frame's two flags.
    /// </summary>
    protected static BaseCommand? SendEconomy<TDelta>(EconomyFrame frame, object? request, VarnexDelta? delta)
        where TDelta : VarnexDelta
        => SendEconomy(frame, request, delta, static answer => answer.GetCCRData<TDelta>(-1));

    /// <summary>
    /// The same frame with the command's own reading of the answer's change (none: nothing to compare). The sent
    /// command, or none when the send failed. <paramref name="onMatched"/> hears of this send's answer only when its
    /// change is the expected one.
    /// </summary>
    protected static BaseCommand? SendEconomy(EconomyFrame frame, object? request, VarnexDelta? delta, Func<ResponseData, VarnexDelta?>? readDelta,
        Action? onMatched = null)
        => SendNamed(frame.ClassName, frame.Name, request, frame.Force, frame.WaitResponse, delta,
            answer => (frame.ReadsTrack ? answer.GetCCRData<TrackData>(-1) : null, readDelta?.Invoke(answer)),
            (records, sender) =>
            {
                if (!OnSuccessInternal(records.Item1, records.Item2, frame.WaitResponse, sender))
                {
                    LogIncorrectDelta(frame.ClassName);
                }
                else
                {
                    onMatched?.Invoke();
                }
            },
            (error, sender) => OnFailInternal(error, frame.DropDelta, frame.Rollback, frame.WaitResponse, sender));
}
