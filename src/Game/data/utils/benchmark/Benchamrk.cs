/*
 * Times a delegate by reading the UTC clock before and after running it on the calling thread; one
 * overload also hands back its result.
 */
namespace Fennick.Utils;

/// <summary>Wall-clock duration of one call, for debug read-outs.</summary>
public static class Benchamrk
{
    public static void Measure(Action action, out float seconds)
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        action();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The clock counts whole milliseconds: 250 gives 0.25, and a start and end in the same
        // millisecond give 0.
        seconds = (after - before) / 1000f;
    }

    public static T Measure<T>(Func<T> function, out float seconds)
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        T result = function();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        seconds = (after - before) / 1000f;
        return result;
    }
}
