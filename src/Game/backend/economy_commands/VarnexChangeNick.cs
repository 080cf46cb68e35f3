using Fennick.Backend;
using Fennick.Utils;
using Varnex.Commands;

namespace Fennick;

/// <summary>
/// Changes the player's nickname and waits for the answer. It never rolls back on failure; the caller hears of the
/// outcome through its own pair of handlers, kept per send so that each answer reaches the caller of its own send.
/// </summary>
public abstract class VarnexChangeNick : VarnexBase
{
    public static bool s_WaitResponse = true;

    private const string k_Name = "editnick";

    private static readonly PendingBySend<(Action? Success, Action? Fail)> s_Callbacks = new();

    public class ChangeNickCommandData
    {
        public string? nick;

        public ChangeNickCommandData(string? nick) => this.nick = nick;
    }

    /// <summary>"nickedit" = 1, and "diamond" = minus the price when the change is not free.</summary>
    public class Delta : VarnexDelta
    {
        public int? nickedit;
        public long? diamond;

        public Delta()
        {
        }

        public Delta(long cost)
        {
            nickedit = 1;
            diamond = cost != 0 ? -cost : null;
        }

        public override bool Equal(VarnexDelta? data)
            => data is Delta other && Common.Equal(diamond, other.diamond) && Common.Equal(nickedit, other.nickedit);
    }

    /// <summary>Sends not yet answered, each with its pair of handlers.</summary>
    public static int PendingCallbacks => s_Callbacks.Count;

    public static void Send(string nick, Delta delta, Action? success, Action? fail)
        => TrySend(nameof(VarnexChangeNick), () =>
        {
            var command = SendNamed(nameof(VarnexChangeNick), k_Name, new ChangeNickCommandData(nick), true, s_WaitResponse, delta,
                ReadAnswer, OnSuccess, OnFail);
            if (command != null)
            {
                s_Callbacks.Add(command, (success, fail));
            }
        });

    public static void ClearCallbacks() => s_Callbacks.Clear();

    // An answer that cannot be read still ends its send here, so its handlers are not left behind.
    private static (bool Read, Delta? Delta) ReadAnswer(Varnex.Utils.ResponseData answer)
    {
        try
        {
            return (true, answer.GetCCRData<Delta>(-1));
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException)
        {
            LogException(nameof(VarnexChangeNick), "OnSuccess", e);
            return (false, null);
        }
    }

    private static void OnSuccess((bool Read, Delta? Delta) received, BaseCommand sender)
    {
        var (success, _) = s_Callbacks.Take(sender);
        // Unreadable counts as a change that differs: dropped and rolled back. The outcome of a mismatch is the
        // rollback's; the caller still hears that its change went through.
        OnSuccessInternal(null, received.Read ? received.Delta : new Delta(), s_WaitResponse, sender);
        success?.Invoke();
    }

    private static void OnFail(Varnex.Context.Error error, BaseCommand sender)
    {
        var (_, fail) = s_Callbacks.Take(sender);
        if (!OnFailInternal(error, true, false, s_WaitResponse, sender))
        {
            fail?.Invoke();
        }
    }
}
