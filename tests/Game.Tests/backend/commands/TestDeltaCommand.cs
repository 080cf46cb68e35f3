using Fennick.Backend;
using Varnex.Context;

namespace Game.Tests.Backend.Commands;

/// <summary>The change an economy command expects: one number under one key, read back from the answer.</summary>
public sealed class GoldDelta : VarnexDelta
{
    public long gold;

    public override bool Equal(VarnexDelta? other) => other is GoldDelta delta && delta.gold == gold;
}

public sealed class GoldAnswer
{
    public GoldDelta? delta;
}

/// <summary>A command the way the economy commands use the base: expectation queued, answer compared, rollback on a mismatch.</summary>
public abstract class TestDeltaCommand : VarnexBase
{
    public static readonly List<string> Results = new();

    public static bool Rollback = true;

    public static void Send(string name, long expectedGold, object? payload = null)
        => SendNamed(nameof(TestDeltaCommand), name, payload ?? new { }, true, false, new GoldDelta { gold = expectedGold },
            static answer => (answer.GetCCRData<TrackData>(-1), answer.GetCCRData<GoldAnswer>(-1)?.delta),
            static (records, sender) =>
            {
                if (!OnSuccessInternal(records.Item1, records.Item2, false, sender))
                {
                    LogIncorrectDelta(nameof(TestDeltaCommand));
                }
                Results.Add("success");
            },
            static (error, sender) => Results.Add(OnFailInternal(error, true, Rollback, false, sender) ? "published" : "silent"));
}
