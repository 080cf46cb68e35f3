using System.Globalization;
using Engine;
using Fennick.Configs;
using SOEvents;
using Varnex.Context;

namespace Fennick.Backend;

/// <summary>
/// The shared result handling of every backend command class (classes of static members only): expected changes
/// of the player document in flight, the shared waiting flag, the error-code and reset-popups channels and the
/// achievement tracking. Main thread only; answers reach it through closures posted to the main thread.
/// </summary>
public abstract partial class VarnexBase
{
    public enum EUndefinedErrorCodes
    {
        ApplicationInvalid = 4007,
    }

    public static readonly Error.Code[] s_LockingGameErrors =
    [
        Error.Code.Timeout,
        Error.Code.CannotConnect,
        Error.Code.UnresolvedHost,
        Error.Code.GameVersionNotSupported,
        Error.Code.PlayerBanned,
        Error.Code.MultiplePlayers,
        Error.Code.ActiveOtherPlayer,
        Error.Code.VersionNotFound,
        Error.Code.GameVersionNotFound,
    ];

    public static readonly string s_PurchaseState = "pst";
    public static readonly string s_Lvl = "lvl";
    public static readonly string s_Delivery = "delivery";
    public static readonly string s_Cnt = "cnt";
    public static readonly string s_Pcnt = "pcnt";
    public static readonly string s_UnlockOrder = "unlockOrder";
    public static readonly string s_Unlocks = "unlocks";
    public static readonly string s_Claim = "claim";
    public static readonly string s_Tier = "tier";
    public static readonly string s_Auto = "auto";

    public static readonly string s_ExceptionCought = "VarnexCommand:{0} Action:{1} Exception Cought: Message:{2} CallStack:{3}";
    public static readonly string s_IncorrectDelta = "VarnexCommand:{0} Incorrect Delta";

    protected static AchievementTrackingData? s_AchievementTracking;
    protected static IntEvent? s_ErrorCode;
    protected static SOEvent? s_ResetPopups;
    protected static BoolEvent? s_WaitingResponse;

    // Expected changes in sending order. Each is keyed by the send that queued it, so an answer takes its own
    // expectation and one lost or extra answer never shifts every later comparison.
    private static readonly List<(object? Sender, VarnexDelta Delta, long Number)> m_DeltaQueue = new();
    private static long s_QueuedDeltas;

    /// <summary>The shared assets, handed over by the backend client when it is created.</summary>
    public static void SetSharedAssets(AchievementTrackingData? tracking, IntEvent? errorCode, SOEvent? resetPopups, BoolEvent? waitingResponse)
    {
        s_AchievementTracking = tracking;
        s_ErrorCode = errorCode;
        s_ResetPopups = resetPopups;
        s_WaitingResponse = waitingResponse;
    }

    public static void SetTrackingContainer(AchievementTrackingData? tracking) => s_AchievementTracking = tracking;

    /// <summary>Expected changes still in flight.</summary>
    public static int PendingDeltas => m_DeltaQueue.Count;

    /// <summary>Expected changes queued since the process started, answered or not.</summary>
    public static long QueuedDeltas => s_QueuedDeltas;

    /// <summary>Expected changes still in flight among those queued after the first <paramref name="queued"/>.</summary>
    public static int PendingSince(long queued)
    {
        int count = 0;
        foreach (var entry in m_DeltaQueue)
        {
            if (entry.Number > queued)
                count++;
        }
        return count;
    }

    public static void OnSendInternal(bool waitResponse)
    {
        if (waitResponse && s_WaitingResponse != null)
        {
            s_WaitingResponse.value = true;
        }
    }

    /// <summary>Queues the change a send expects; <paramref name="sender"/> names that send (its command object).</summary>
    public static void Enque(VarnexDelta data, object? sender = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_DeltaQueue.Add((sender, data, ++s_QueuedDeltas));
    }

    /// <summary>
    /// Takes the expectation of <paramref name="sender"/> (the oldest one when no sender is named) and compares it
    /// with the server's change. A change nobody expected is logged and counts as a mismatch.
    /// </summary>
    public static bool CheckDelta(VarnexDelta responseData, object? sender = null)
    {
        if (!TryTake(sender, out var expected))
        {
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel,
                $"{nameof(VarnexBase)}::{nameof(CheckDelta)} an answer carried a change that no send expected ({responseData.GetType().Name})");
            return false;
        }
        return expected.Equal(responseData);
    }

    /// <summary>Drops the expectation of a send that never went out or whose answer will never be compared.</summary>
    public static void Forget(object sender) => TryTake(sender, out _);

    public static bool OnSuccessInternal(TrackData? trackData, VarnexDelta? delta, bool waitResponse, object? sender = null)
    {
        bool match;
        if (delta == null)
        {
            match = true;
            // Confirmed without a change record: its expectation has nothing left to wait for.
            if (sender != null)
            {
                Forget(sender);
            }
        }
        else
        {
            match = CheckDelta(delta, sender);
        }
        if (waitResponse && s_WaitingResponse != null)
        {
            s_WaitingResponse.value = false;
        }
        if (trackData != null && match)
        {
            ParseAchievementTrackData(trackData);
        }
        if (!match)
        {
            VarnexRollback.Send();
        }
        if (s_ErrorCode != null)
        {
            s_ErrorCode.value = -1;
        }
        return match;
    }

    public static bool OnFailInternal(Error error, bool clearDelta, bool rollback, bool waitResponse, object? sender = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (waitResponse && s_WaitingResponse != null)
        {
            s_WaitingResponse.value = false;
        }
        var code = (int)error.GetCode();
        // An answered send's own expectation ends with its answer, whatever the error; only the unnamed,
        // order-paired form keeps the older rule of clearing on request.
        if (sender != null)
        {
            Forget(sender);
        }
        if (code != (int)EUndefinedErrorCodes.ApplicationInvalid && !error.IsRepeatable())
        {
            if (clearDelta && sender == null)
            {
                TryTake(null, out _);
            }
            if (!error.IsHandledInternally() && !IsLockingError(code))
            {
                if (rollback)
                {
                    VarnexRollback.Send();
                }
                return false;
            }
        }
        if (s_ErrorCode != null)
        {
            s_ErrorCode.value = code;
        }
        return true;
    }

    public static bool IsLockingError(int code) => Array.IndexOf(s_LockingGameErrors, (Error.Code)code) >= 0;

    public static void ParseAchievementTrackData(TrackData trackData)
    {
        if (trackData.achvs == null || s_AchievementTracking == null)
        {
            return;
        }
        foreach (var (achievementEvent, value) in trackData.achvs)
        {
            s_AchievementTracking.Append(achievementEvent, value);
        }
    }

    /// <summary>The command failure line, on the backend channel.</summary>
    protected static void LogException(string className, string step, Exception e)
        => Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, string.Format(CultureInfo.InvariantCulture, s_ExceptionCought, className, step, e.Message, e.StackTrace));

    protected static void LogIncorrectDelta(string className)
        => Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, string.Format(CultureInfo.InvariantCulture, s_IncorrectDelta, className));

    /// <summary>The expectation at a place of the queue, oldest first; tests only.</summary>
    internal static VarnexDelta PendingDeltaForTests(int index) => m_DeltaQueue[index].Delta;

    /// <summary>Back to the state of a fresh process; tests only.</summary>
    internal static void ResetForTests()
    {
        m_DeltaQueue.Clear();
        SetSharedAssets(null, null, null, null);
    }

    private static bool TryTake(object? sender, out VarnexDelta delta)
    {
        var index = sender == null ? (m_DeltaQueue.Count > 0 ? 0 : -1) : m_DeltaQueue.FindIndex(e => ReferenceEquals(e.Sender, sender));
        if (index < 0)
        {
            delta = null!;
            return false;
        }
        delta = m_DeltaQueue[index].Delta;
        m_DeltaQueue.RemoveAt(index);
        return true;
    }
}
